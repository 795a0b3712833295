#!/usr/bin/env bash
# The Windows build (win-x64, self-contained) run under Wine on this Linux machine. Wine is not Windows: what passes
# here is what Wine's Windows does, which is close to Windows but not the same (no real console, no Explorer, its
# own file locks and code pages). The Linux build is the reference: the same arguments must give the same answers,
# the same record and the same log.
# Prints "PASS windows/name" or "FAIL windows/name: why" for each check, then "windows: N passed, N failed".
#   bash tests/windows/check.sh [OUT [CHECK...]]
set -u
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="${1:-$(mktemp -d /tmp/shoal-windows.XXXXXX)}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
exe="$out/win-x64/Shoal.exe"
# The Linux build that dotnet run -c Release runs.
linux_dll="$repo/src/Shoal/bin/Release/net10.0/Shoal.dll"
prefix="$out/wine-prefix"
# Wine's own notes (fixme:, err:) would be mixed into the game's standard error.
wine_env=(env WINEPREFIX="$prefix" WINEDEBUG=-all)
circles="$repo/tests/scripts/circles.txt"
cases="$repo/tests/Shoal.Tests/Recorded/Cases"

checks_kind=windows
source "$repo/tests/checks.sh"

# A Linux path as the Windows program sees it: Wine's drive Z: is the root.
win() { printf 'Z:%s' "${1//\//\\}"; }
# The Windows build, from a folder, with a time limit: a hung Wine must fail the check, not the run.
on_windows() { local dir="$1"; shift; (cd "$dir" && timeout 180 "${wine_env[@]}" wine "$exe" "$@"); }
on_linux() { local dir="$1"; shift; (cd "$dir" && timeout 180 dotnet "$linux_dll" "$@"); }
# Console text ends its lines with CR LF on Windows (WriteLine's line end there); the text itself must be the same.
lf() { sed 's/\r$//' "$1"; }

if ! command -v wine >/dev/null; then
    echo "FAIL windows/wine: wine is not installed (apt-get install -y wine64), so the Windows build was not run"
    echo "windows: 0 passed, 1 failed"
    exit 1
fi

publish() {
    rm -rf "$out/win-x64"
    (cd "$repo" && dotnet publish src/Shoal -c Release -r win-x64 -o "$out/win-x64") >"$out/publish.out" 2>&1 \
        || fail "dotnet publish -r win-x64 failed (see $out/publish.out)"
    file -b "$exe" | grep -Eq 'PE32\+ executable.*x86-64' || fail "Shoal.exe is $(file -b "$exe" | cut -c1-60)"
    (cd "$repo" && dotnet build src/Shoal -c Release -nologo -v q) >"$out/build-linux.out" 2>&1 \
        || fail "the Linux build failed (see $out/build-linux.out)"
    [ -f "$linux_dll" ] || fail "no Linux build at $linux_dll"
}

# One prefix for the whole run, in the run's own folder: a first start makes it (a few seconds, ~700 MB).
wine_prefix() {
    rm -rf "$prefix"
    # No Mono or Gecko: the game brings its own runtime, and nothing may be fetched.
    timeout 300 "${wine_env[@]}" WINEDLLOVERRIDES='mscoree,mshtml=' wineboot -i >"$out/wineboot.out" 2>&1 \
        || fail "wineboot could not make the prefix (see $out/wineboot.out)"
    timeout 60 "${wine_env[@]}" wineserver -w
    [ -d "$prefix/drive_c/users" ] || fail "the prefix has no drive_c/users"
}

# --version, --help, a bad option, an option without its value, a script with a bad line: the same text on the
# same stream and the same exit status as the Linux build.
command_line_answers_as_on_linux() {
    [ -f "$exe" ] || fail "nothing was published"
    mkdir -p "$out/cli"
    printf 'frames 2\nfly to the moon\n' > "$out/cli/bad-script.txt"
    local i status_w status_l stream
    local cases_w=("--version" "--help" "--no-such-option" "--seed" "--size 9" "--headless --data-dir $(win "$out/cli/data") --script $(win "$out/cli/bad-script.txt")")
    local cases_l=("--version" "--help" "--no-such-option" "--seed" "--size 9" "--headless --data-dir $out/cli/data --script $out/cli/bad-script.txt")
    for i in "${!cases_w[@]}"; do
        local args_w args_l
        read -r -a args_w <<< "${cases_w[$i]}"; read -r -a args_l <<< "${cases_l[$i]}"
        status_w=0; on_windows "$out/cli" "${args_w[@]}" >"$out/cli/w.out" 2>"$out/cli/w.err" || status_w=$?
        status_l=0; on_linux "$out/cli" "${args_l[@]}" >"$out/cli/l.out" 2>"$out/cli/l.err" || status_l=$?
        [ "$status_w" = "$status_l" ] || fail "'${cases_l[$i]}': Windows ends with status $status_w, Linux with $status_l"
        for stream in out err; do
            # The bad script is named by its path, which each system writes its own way.
            diff <(lf "$out/cli/w.$stream" | sed "s#$(win "$out/cli/bad-script.txt" | sed 's/\\/\\\\/g')#SCRIPT#g") \
                 <(sed "s#$out/cli/bad-script.txt#SCRIPT#g" "$out/cli/l.$stream") >"$out/cli/diff.txt" \
                || fail "'${cases_l[$i]}': std$stream differs from Linux: $(grep -m1 '^[<>]' "$out/cli/diff.txt" | cut -c1-120)"
        done
        [ -s "$out/cli/l.out" ] || [ -s "$out/cli/l.err" ] || fail "'${cases_l[$i]}' printed nothing on Linux"
    done
}

# A seeded headless play on both builds; NAME's folders are OUT/NAME/{windows,linux}/ with data/ and log.txt, and
# standard error in err.txt. START, if given, is the user.txt the player starts from.
play_both() {
    local name="$1" script="$2" seed="$3" start="${4:-}" side status
    for side in windows linux; do
        rm -rf "$out/$name/$side"; mkdir -p "$out/$name/$side/data/DataJson"
        [ -z "$start" ] || cp "$start" "$out/$name/$side/data/DataJson/user.txt"
        cp "$script" "$out/$name/script.txt"
    done
    local d="$out/$name/windows"
    status=0
    on_windows "$d" --headless --data-dir "$(win "$d/data")" --seed "$seed" --fixed-frame 0.0166667 \
        --script "$(win "$out/$name/script.txt")" --log "$(win "$d/log.txt")" >"$d/out.txt" 2>"$d/err.txt" || status=$?
    [ "$status" = 0 ] || fail "$name: the Windows build ended with status $status (see $d/err.txt)"
    d="$out/$name/linux"
    status=0
    on_linux "$d" --headless --data-dir "$d/data" --seed "$seed" --fixed-frame 0.0166667 \
        --script "$out/$name/script.txt" --log "$d/log.txt" >"$d/out.txt" 2>"$d/err.txt" || status=$?
    [ "$status" = 0 ] || fail "$name: the Linux build ended with status $status (see $d/err.txt)"
}

# The record byte for byte; the log (file and standard error) line for line once each names its data folder alike.
same_on_both() {
    local name="$1" w="$out/$1/windows" l="$out/$1/linux" f read_side
    for f in user.txt state.txt; do
        [ -s "$l/data/DataJson/$f" ] || fail "$name: the Linux build wrote no $f"
        [ -f "$w/data/DataJson/$f" ] || fail "$name: the Windows build wrote no $f"
        cmp "$l/data/DataJson/$f" "$w/data/DataJson/$f" || fail "$name: $f differs between the Windows and the Linux build"
    done
    local wdata; wdata="$(win "$w/data" | sed 's/\\/\\\\/g')"
    for f in log.txt err.txt; do
        [ -s "$l/$f" ] || fail "$name: the Linux build's $f is empty"
        # The log file ends its lines as on Linux; standard error is the console's, with CR LF on Windows.
        if [ "$f" = log.txt ]; then read_side=cat; else read_side=lf; fi
        diff <(sed "s#$l/data#DATA#g" "$l/$f") <("$read_side" "$w/$f" | sed "s#$wdata#DATA#g") >"$out/$name/$f.diff" \
            || fail "$name: $f differs (see $out/$name/$f.diff): $(grep -m1 '^[<>]' "$out/$name/$f.diff" | cut -c1-160)"
    done
    if grep -q 'Exception' "$w/log.txt"; then fail "$name: the log reports an exception: $(grep -m1 'Exception' "$w/log.txt" | cut -c1-200)"; fi
}

# The circles script plays a whole game: sign-up, joins, coins, the school eaten.
headless_game_as_on_linux() {
    [ -f "$exe" ] || fail "nothing was published"
    play_both circles "$circles" 1
    same_on_both circles
}

# Recorded games: a task changed on the pause panel and a game quit in its middle; a task changed on the game-over
# panel and a fish bought there; two fish bought in the shop and the lead chosen.
headless_recorded_games_as_on_linux() {
    [ -f "$exe" ] || fail "nothing was published"
    local c seed
    for c in pause-changes-task-then-quits-mid-game:1 game-over-changes-task-then-buys-the-offer:22 shop-buys-two-and-chooses-the-lead:3; do
        seed="${c#*:}"; c="${c%:*}"
        [ -f "$cases/$c/script.txt" ] || fail "no recorded case $c"
        play_both "$c" "$cases/$c/script.txt" "$seed" "$([ -f "$cases/$c/user.txt" ] && echo "$cases/$c/user.txt")"
        same_on_both "$c"
    done
}

# The console speaks UTF-8: the Chinese log lines and a Chinese file name reach standard error as UTF-8 bytes.
chinese_text_reaches_standard_error_as_utf8() {
    local err="$out/circles/windows/err.txt"
    [ -s "$err" ] || fail "the headless game left no standard error to read"
    grep -qF '初始化战斗场景' "$err" || fail "standard error lacks the game start's line '初始化战斗场景': $(grep -m1 '\?\?\?' "$err" | cut -c1-80)"
    mkdir -p "$out/utf8"
    local status=0
    on_windows "$out/utf8" --headless --data-dir "$(win "$out/utf8/data")" --script "$(win "$out/utf8/没有这个脚本.txt")" \
        >"$out/utf8/out.txt" 2>"$out/utf8/err.txt" || status=$?
    [ "$status" = 2 ] || fail "a missing script ended with status $status, not 2"
    grep -qF '没有这个脚本.txt' "$out/utf8/err.txt" || fail "the missing script's name is not in its message: $(head -c 120 "$out/utf8/err.txt")"
}

# With no --data-dir the record goes where Windows keeps a user's roaming data.
default_data_folder_is_appdata() {
    [ -f "$exe" ] || fail "nothing was published"
    local user; user="$(cd "$prefix/drive_c/users" && ls | grep -vx Public | head -n 1)"
    [ -n "$user" ] || fail "the prefix has no user folder"
    local folder="$prefix/drive_c/users/$user/AppData/Roaming/Shoal/DataJson"
    rm -rf "$prefix/drive_c/users/$user/AppData/Roaming/Shoal"
    mkdir -p "$out/appdata"
    printf 'wait 1\nquit\n' > "$out/appdata/script.txt"
    local status=0
    on_windows "$out/appdata" --headless --seed 1 --script "$(win "$out/appdata/script.txt")" >"$out/appdata/out.txt" 2>"$out/appdata/err.txt" || status=$?
    [ "$status" = 0 ] || fail "the run ended with status $status (see $out/appdata/err.txt)"
    [ -s "$folder/user.txt" ] || fail "no user.txt in $folder: $(find "$prefix/drive_c/users" -name user.txt | head -n 3 | tr '\n' ' ')"
    [ -s "$folder/state.txt" ] || fail "no state.txt in $folder"
    [ -z "$(ls "$out/appdata" | grep -v '^\(script\|out\|err\)\.txt$')" ] || fail "the run left files in its working folder: $(ls "$out/appdata")"
}

# One copy of the game on a data folder: a second is refused while the first runs, and a third may start once it
# has gone (the lock goes with its holder).
second_copy_is_refused() {
    [ -f "$exe" ] || fail "nothing was published"
    local d="$out/lock"
    rm -rf "$d"; mkdir -p "$d"
    # Headless with no script: it runs until it is ended.
    (cd "$d" && exec "${wine_env[@]}" wine "$exe" --headless --data-dir "$(win "$d/data")" --seed 1 >"$d/first.out" 2>"$d/first.err") &
    local first=$! i
    for i in $(seq 300); do
        grep -q 'Cur_FishIndex:' "$d/first.err" 2>/dev/null && break
        kill -0 "$first" 2>/dev/null || fail "the first copy ended at start (see $d/first.err)"
        sleep 0.1
    done
    grep -q 'Cur_FishIndex:' "$d/first.err" || { kill "$first"; fail "the first copy did not start in 30 s"; }
    local status=0
    on_windows "$d" --headless --data-dir "$(win "$d/data")" --seed 1 >"$d/second.out" 2>"$d/second.err" || status=$?
    kill -0 "$first" 2>/dev/null || fail "the first copy ended when the second started"
    kill "$first"; wait "$first" 2>/dev/null
    [ "$status" = 1 ] || fail "the second copy ended with status $status, not 1 (see $d/second.err)"
    grep -q 'Another copy of the game is running on the data folder' "$d/second.err" || fail "the second copy did not say why: $(head -c 160 "$d/second.err")"
    printf 'wait 0.5\nquit\n' > "$d/script.txt"
    status=0
    on_windows "$d" --headless --data-dir "$(win "$d/data")" --seed 1 --script "$(win "$d/script.txt")" >"$d/third.out" 2>"$d/third.err" || status=$?
    [ "$status" = 0 ] || fail "a copy started after the first had gone ended with status $status (see $d/third.err)"
}

# Paths as Windows players write them: forward slashes after the drive letter, a relative path from the working
# folder, a folder named in Chinese, and folders deeper than the old 260-character limit. Each plays the circles
# game, whose record must be the Linux build's.
windows_paths_are_taken() {
    [ -f "$exe" ] || fail "nothing was published"
    local d="$out/paths" deep status
    local game="$out/circles/linux/data/DataJson/user.txt"
    [ -s "$game" ] || fail "the Linux build's circles game left no record to compare with"
    rm -rf "$d"; mkdir -p "$d/work" "$d/scripts 脚本"
    cp "$circles" "$d/scripts 脚本/play.txt"
    deep="$d/$(printf 'a-folder-deep-in-the-tree-%02d/' $(seq 1 12))"
    mkdir -p "$deep"
    [ "${#deep}" -gt 300 ] || fail "the deep folder is only ${#deep} characters long"
    local runs=(
        "slashes|$(win "$d" | tr '\\' /)/slashes|$(win "$d/scripts 脚本/play.txt" | tr '\\' /)|$(win "$d" | tr '\\' /)/slashes.log"
        "relative|..\\relative|..\\scripts 脚本\\play.txt|..\\relative.log"
        "chinese|$(win "$d/存档")|$(win "$d/scripts 脚本/play.txt")|$(win "$d/日志.log")"
        "deep|$(win "${deep}data")|$(win "$d/scripts 脚本/play.txt")|$(win "${deep}log.txt")"
    )
    local run name data script log folder logfile
    for run in "${runs[@]}"; do
        IFS='|' read -r name data script log <<< "$run"
        status=0
        on_windows "$d/work" --headless --data-dir "$data" --seed 1 --fixed-frame 0.0166667 --script "$script" --log "$log" \
            >"$d/$name.out" 2>"$d/$name.err" || status=$?
        [ "$status" = 0 ] || fail "$name paths: the run ended with status $status: $(grep -m1 -i 'error\|exception\|Shoal:' "$d/$name.err" | cut -c1-160)"
        case "$name" in
            slashes) folder="$d/slashes"; logfile="$d/slashes.log" ;;
            relative) folder="$d/relative"; logfile="$d/relative.log" ;;
            chinese) folder="$d/存档"; logfile="$d/日志.log" ;;
            deep) folder="${deep}data"; logfile="${deep}log.txt" ;;
        esac
        [ -s "$folder/DataJson/user.txt" ] || fail "$name paths: no user.txt in $folder/DataJson"
        cmp "$game" "$folder/DataJson/user.txt" || fail "$name paths: the circles game left another record than on Linux"
        [ -s "$logfile" ] || fail "$name paths: no log at $logfile"
        grep -qF '初始化战斗场景' "$logfile" || fail "$name paths: the log at $logfile does not show the game started"
        [ -z "$(ls "$d/work")" ] || fail "$name paths: files were left in the working folder: $(ls "$d/work" | head -n 3)"
    done
}

# The game itself installed deeper than 260 characters: Windows then gives its folder as \\?\Z:\..., which takes only
# backslashes, and every resource must still be found (fonts, pictures, the built-in records).
a_game_installed_deep_in_the_tree_finds_its_assets() {
    [ -f "$exe" ] || fail "nothing was published"
    local d="$out/deep-install" game="$out/circles/linux/data/DataJson/user.txt" home status=0
    [ -s "$game" ] || fail "the Linux build's circles game left no record to compare with"
    rm -rf "$d"; home="$d/$(printf 'an-installed-game-deep-in-the-tree-%02d/' $(seq 1 9))Shoal"
    mkdir -p "$home" "$d/work"
    [ "${#home}" -gt 280 ] || fail "the install folder is only ${#home} characters long"
    cp -r "$(dirname "$exe")/." "$home/"
    (cd "$d/work" && timeout 180 "${wine_env[@]}" wine "$home/Shoal.exe" --headless --data-dir "$(win "$d/data")" --seed 1 \
        --fixed-frame 0.0166667 --script "$(win "$circles")" --log "$(win "$d/log.txt")") >"$d/out" 2>"$d/err" || status=$?
    [ "$status" = 0 ] || fail "the run ended with status $status: $(grep -a -m1 -i 'error\|exception' "$d/err" | cut -c1-160)"
    if grep -a -q '^\[warn\]\|^\[error\]' "$d/log.txt"; then fail "the game warned: $(grep -a -m1 '^\[warn\]\|^\[error\]' "$d/log.txt" | cut -c1-200)"; fi
    cmp "$game" "$d/data/DataJson/user.txt" || fail "the circles game left another record than on Linux"
}

# Windows paths ignore case and take either slash: a log that names the record however it is written is refused
# before it could truncate it, and the record is left as it was.
a_log_onto_the_record_is_refused_however_it_is_written() {
    [ -f "$exe" ] || fail "nothing was published"
    local d="$out/guard" game="$out/circles/linux/data/DataJson/user.txt"
    [ -s "$game" ] || fail "the Linux build's circles game left no record to start from"
    rm -rf "$d"; mkdir -p "$d/data/DataJson"
    cp "$game" "$d/data/DataJson/user.txt"
    local upper; upper="$(win "$d" | tr '[:lower:]' '[:upper:]')"
    local logs=(
        "$upper\\DATA\\DATAJSON\\USER.TXT"
        "$(win "$d" | tr '\\' / | tr Z z)/data/DataJson/user.txt"
        "$(win "$d/data/DataJson")\\..\\DataJson\\user.txt"
        "DataJson\\User.Txt"
    )
    local log status
    for log in "${logs[@]}"; do
        status=0
        on_windows "$d/data" --headless --data-dir "$(win "$d/data")" --seed 1 --log "$log" >"$d/out.txt" 2>"$d/err.txt" || status=$?
        [ "$status" = 2 ] || fail "--log '$log' ended with status $status, not 2: $(head -c 160 "$d/err.txt")"
        grep -q 'lies in the data folder' "$d/err.txt" || fail "--log '$log' was not refused for lying in the data folder: $(head -c 160 "$d/err.txt")"
        cmp -s "$game" "$d/data/DataJson/user.txt" || fail "--log '$log' changed the record"
    done
}

# The window: drawn under a virtual screen, closed by a script's quit and by the window manager's close.
_windows_e2e() {
    cd "$out" || fail "no output folder"
    # Wine draws every window of a session on the display its first program found: the headless runs had none,
    # and an earlier check's virtual screen is gone. A new session takes this check's.
    timeout 30 "${wine_env[@]}" wineserver -k 2>/dev/null
    timeout 30 "${wine_env[@]}" wineserver -w
    E2E_OUT="$1" E2E_GAME="${wine_env[*]} wine $exe"
    rm -rf "$E2E_OUT"; mkdir -p "$E2E_OUT"
    # shellcheck source=../e2e/lib.sh
    . "$repo/tests/e2e/lib.sh"
    e2e_setup
    # Wine's sound driver opens ALSA's null device: the game's sounds and music are loaded and played.
    e2e_audio_null
}

# Everything the window needs from beside the program was read (pictures, fonts, sounds, the icon), and a sound
# device was opened.
_nothing_missing() {
    local missing
    missing="$(grep -a '^\[warn\]\|^\[error\]' "$E2E_OUT/game.log" | head -n 1)"
    [ -z "$missing" ] || e2e_fail "the game warned: $(echo "$missing" | cut -c1-200)"
}

# The mean colour of a canvas rectangle in a picture of the whole canvas (the script's screenshot), as
# e2e_expect_canvas_region reads one of the window: CX CY CW CH in canvas units, RRGGBB, tolerance.
_picture_region() {
    local file="$1" size w h got
    size="$(identify -format '%w %h' "$file")" || e2e_fail "$file is not a picture"
    read -r w h <<< "$size"
    read -r x y cw ch <<< "$(awk -v w="$w" -v h="$h" -v cx="$2" -v cy="$3" -v cw="$4" -v ch="$5" 'BEGIN {
        s = w / 720; if (h / 1280 < s) s = h / 1280
        ox = int((w - 720 * s) / 2 + 0.001); oy = int((h - 1280 * s) / 2 + 0.001)
        printf "%d %d %d %d\n", ox + (cx - cw / 2 + 360) * s, oy + (640 - cy - ch / 2) * s, cw * s, ch * s }')"
    got="$(e2e_region_mean "$file" "$x" "$y" "$cw" "$ch")"
    _e2e_close "$got" "$6" "$7" || e2e_fail "$file: canvas rectangle $4x$5 at ($2, $3) averages '$got', expected #$6 (tolerance $7)"
}

# A new player's main menu: the title, the blue sign-up button, the green play button, the water.
_main_menu_in() {
    "$1" "$2" 0 173 330 80 b9a96b 30
    "$1" "$2" 100 -125 60 30 60aade 20
    "$1" "$2" -113 -300 60 40 67cf64 20
    "$1" "$2" -280 -480 80 80 4dcce0 40
}

_play_button_in() { e2e_expect_canvas_region "$1" -113 -300 60 40 67cf64 20; }

window_draws_the_main_menu_and_quits_on_the_scripts_quit() {
    [ -f "$exe" ] || fail "nothing was published"
    _windows_e2e "$out/window-script"
    local shot="$E2E_OUT/menu.png"
    printf 'wait 2\nscreenshot %s\nwait 0.5\nquit\n' "$(win "$shot")" > "$E2E_OUT/script.txt"
    e2e_start --data-dir "$(win "$E2E_OUT/data")" --seed 1 --script "$(win "$E2E_OUT/script.txt")"
    # The window as the screen shows it, while the script waits.
    e2e_expect_log 'Cur_FishIndex:' 30
    e2e_screenshot "$E2E_OUT/window.png"
    _main_menu_in e2e_expect_canvas_region "$E2E_OUT/window.png"
    local status=0
    e2e_wait_exit 60 || status=$?
    [ "$status" = 0 ] || e2e_fail "the script's quit ended the game with status $status"
    [ -s "$shot" ] || e2e_fail "the script's screenshot wrote no $shot"
    _main_menu_in _picture_region "$shot"
    [ -s "$E2E_OUT/data/DataJson/user.txt" ] || e2e_fail "the script's quit wrote no record"
    e2e_expect_no_exception
    _nothing_missing
}

# Closed through the window manager, as the title bar's close button does: the game saves, ends with status 0 and
# keeps the window's place and size, where the next start puts it again. Its icon is the game's.
window_closes_on_the_window_managers_close_and_comes_back_where_it_was() {
    [ -f "$exe" ] || fail "nothing was published"
    _windows_e2e "$out/window-close"
    e2e_window_manager
    e2e_start --data-dir "$(win "$E2E_OUT/data")" --seed 1
    e2e_expect_log 'Cur_FishIndex:' 30
    e2e_window_icon "$E2E_OUT/icon.png"
    local icon="$repo/assets/Icon/shoal.png" diff
    [ "$(identify -format '%wx%h' "$E2E_OUT/icon.png")" = "$(identify -format '%wx%h' "$icon")" ] \
        || e2e_fail "the window's icon is $(identify -format '%wx%h' "$E2E_OUT/icon.png"), not the size of $icon"
    diff="$(compare -metric AE -fuzz 1% "$E2E_OUT/icon.png" "$icon" null: 2>&1)" || true
    [ "$diff" = 0 ] || e2e_fail "the window's icon differs from $icon in $diff pixels"
    xdotool windowsize "$E2E_WID" 450 800
    xdotool windowmove "$E2E_WID" 70 90
    sleep 0.5
    local left; left="$(e2e_window_geometry)"
    [ "${left#* * }" = "450 800" ] || e2e_fail "the window did not take the size 450x800 ($left)"
    e2e_screenshot_until "$E2E_OUT/moved.png" _play_button_in
    e2e_close
    local status=0
    e2e_wait_exit 30 || status=$?
    [ "$status" = 0 ] || e2e_fail "closing the window ended the game with status $status"
    [ -s "$E2E_OUT/data/DataJson/user.txt" ] || e2e_fail "closing the window wrote no record"
    [ -s "$E2E_OUT/data/DataJson/window.txt" ] || e2e_fail "closing the window wrote no window.txt"

    e2e_start --data-dir "$(win "$E2E_OUT/data")" --seed 1
    # shellcheck disable=SC2086
    e2e_expect_geometry $left 10
    e2e_screenshot_until "$E2E_OUT/again.png" _play_button_in
    e2e_close
    status=0
    e2e_wait_exit 30 || status=$?
    [ "$status" = 0 ] || e2e_fail "closing the window the second time ended the game with status $status"
    e2e_expect_no_exception
    _nothing_missing
}

# A remembered place off every screen (a monitor unplugged since) is ignored, said in the log, and replaced: the
# window opens at its default size on the screen.
a_window_left_off_every_screen_opens_on_the_screen() {
    [ -f "$exe" ] || fail "nothing was published"
    _windows_e2e "$out/window-offscreen"
    e2e_window_manager
    local file="$E2E_OUT/data/DataJson/window.txt"
    mkdir -p "$E2E_OUT/data/DataJson"
    printf '{"x":5000,"y":-4000,"width":540,"height":960,"fullscreen":false}' > "$file"
    e2e_start --data-dir "$(win "$E2E_OUT/data")" --seed 1
    e2e_expect_log "Window settings .*window.txt ignored: " 30
    [ "$(e2e_window_size)" = "540 960" ] || e2e_fail "the window is $(e2e_window_size), not the default 540 960"
    local x y w h
    read -r x y w h <<< "$(e2e_window_geometry)"
    [ "$x" -ge 0 ] && [ "$y" -ge 0 ] && [ $((x + w)) -le 800 ] && [ $((y + h)) -le 1400 ] \
        || e2e_fail "the window stands at $x $y $w $h, not on the 800x1400 screen"
    e2e_screenshot_until "$E2E_OUT/menu.png" _play_button_in
    e2e_close
    local status=0
    e2e_wait_exit 30 || status=$?
    [ "$status" = 0 ] || e2e_fail "closing the window ended the game with status $status"
    python3 -c 'import json,sys; d=json.load(open(sys.argv[1])); sys.exit(0 if (d["x"],d["y"],d["width"],d["height"]) != (5000,-4000,540,960) and d["x"] >= 0 and d["x"] < 800 else 1)' "$file" \
        || e2e_fail "window.txt was not replaced by the window's place on the screen: $(cat "$file")"
}

start=$(date +%s)
checks=(command_line_answers_as_on_linux headless_game_as_on_linux headless_recorded_games_as_on_linux
    chinese_text_reaches_standard_error_as_utf8 default_data_folder_is_appdata second_copy_is_refused
    windows_paths_are_taken a_game_installed_deep_in_the_tree_finds_its_assets a_log_onto_the_record_is_refused_however_it_is_written
    window_draws_the_main_menu_and_quits_on_the_scripts_quit
    window_closes_on_the_window_managers_close_and_comes_back_where_it_was
    a_window_left_off_every_screen_opens_on_the_screen)
# After OUT, the names of some checks run only those (the publish and the prefix always come first).
[ $# -gt 1 ] && checks=("${@:2}")
run_check publish
run_check wine_prefix
for c in "${checks[@]}"; do run_check "$c"; done
# The prefix's server lingers a few seconds after its last program; it is this run's, so it goes now.
timeout 30 "${wine_env[@]}" wineserver -k 2>/dev/null || true
echo "windows: $passed passed, $failed failed ($(($(date +%s) - start)) s)"
[ "$failed" -eq 0 ]
