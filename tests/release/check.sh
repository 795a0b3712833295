#!/usr/bin/env bash
# The release build as a player gets it: publishes linux-x64 with the README's command, then runs the native
# executable copied away from the checkout, from another folder, with no .NET in its environment: once headless
# through a seeded script (its record and log must be those of `dotnet run` with the same script) and once in the
# window under a virtual screen (the main menu must be drawn); and builds the other systems' self-contained folders.
# Prints "PASS release/name" or "FAIL release/name: why" for each check, then "release: N passed, N failed".
#   bash tests/release/check.sh [OUT]
set -u
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="${1:-$(mktemp -d /tmp/shoal-release.XXXXXX)}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
script="$repo/tests/scripts/circles.txt"
# A copy of the published folder elsewhere: the program must find its assets beside itself, not in the checkout.
game="$out/player/Shoal/Shoal"
# What a player's shell has: no dotnet on the PATH, no DOTNET_* variables, a home of its own.
bare_env=(env -i PATH=/usr/bin:/bin HOME="$out/home" LANG=C.UTF-8)
# The seeded headless play both builds run; DIR is the data folder and the log goes beside it.
play_args() { echo --headless --data-dir "$1" --seed 1 --fixed-frame 0.0166667 --script "$script" --log "$1.log"; }

# Each check: its output goes to OUT/NAME.log; a failing one prints its last "release: FAIL:" line as the reason.
checks_kind=release
source "$repo/tests/checks.sh"

publish() {
    # As on a fresh clone: the native compiler runs (and prints its warnings) only when its output is not there yet.
    rm -rf "$repo/dist/linux-x64" "$out/player" "$repo/src/Shoal/obj/Release/net10.0/linux-x64"
    (cd "$repo" && dotnet publish src/Shoal -c Release -r linux-x64 -o dist/linux-x64) >"$out/publish.out" 2>&1 \
        || fail "dotnet publish failed (see $out/publish.out)"
    cat "$out/publish.out"
    [ -x "$repo/dist/linux-x64/Shoal" ] || fail "no dist/linux-x64/Shoal"
    [ -d "$repo/dist/linux-x64/assets" ] || fail "no assets beside the executable"
    file -b "$repo/dist/linux-x64/Shoal" | grep -q '^ELF 64-bit' || fail "dist/linux-x64/Shoal is not a native executable"
    if readelf -d "$repo/dist/linux-x64/Shoal" | grep -E 'NEEDED.*(hostfxr|coreclr)'; then fail "the executable links the .NET runtime"; fi
    mkdir -p "$out/player"
    cp -r "$repo/dist/linux-x64" "$out/player/Shoal"
}

# Every trimming or AOT warning is fixed at its cause; none may come back unnoticed.
publish_gives_no_trimming_or_aot_warning() {
    [ -s "$out/publish.out" ] || fail "nothing was published"
    if grep -q 'warning IL[0-9]' "$out/publish.out"; then
        fail "$(grep -o 'warning IL[0-9]*' "$out/publish.out" | sort | uniq -c | tr -s ' \n' ' ')(see $out/publish.out)"
    fi
}

headless_without_dotnet() {
    [ -x "$game" ] || fail "nothing was published"
    rm -rf "$out/native" "$out/native.log"; mkdir -p "$out/home" "$out/elsewhere"
    local status=0
    # shellcheck disable=SC2046
    (cd "$out/elsewhere" && "${bare_env[@]}" "$game" $(play_args "$out/native")) >"$out/native.out" 2>&1 || status=$?
    [ "$status" = 0 ] || fail "the seeded script ended with status $status (see $out/native.out)"
    [ -s "$out/native/DataJson/user.txt" ] || fail "no DataJson/user.txt was written"
    if grep -q 'Exception' "$out/native.log"; then fail "the log reports an exception: $(grep -m1 'Exception' "$out/native.log" | cut -c1-200)"; fi
}

same_as_dotnet_run() {
    [ -s "$out/native/DataJson/user.txt" ] || fail "the published executable wrote no record to compare"
    rm -rf "$out/jit" "$out/jit.log"
    local status=0
    # shellcheck disable=SC2046
    (cd "$out/elsewhere" && dotnet run --project "$repo/src/Shoal" -- $(play_args "$out/jit")) >"$out/jit.out" 2>&1 || status=$?
    [ "$status" = 0 ] || fail "dotnet run ended with status $status (see $out/jit.out)"
    local f
    for f in $(cd "$out/jit/DataJson" && ls); do
        [ -f "$out/native/DataJson/$f" ] || fail "dotnet run wrote $f, the published executable did not"
        cmp "$out/jit/DataJson/$f" "$out/native/DataJson/$f" || fail "$f differs between dotnet run and the published executable"
    done
    for f in $(cd "$out/native/DataJson" && ls); do
        [ -f "$out/jit/DataJson/$f" ] || fail "the published executable wrote $f, dotnet run did not"
    done
    # The logs name their own data folders; apart from that they must be the same line for line.
    diff <(sed "s#$out/jit#DATA#g" "$out/jit.log") <(sed "s#$out/native#DATA#g" "$out/native.log") >"$out/log.diff" \
        || fail "the logs differ (see $out/log.diff): $(grep -m1 '^[<>]' "$out/log.diff" | cut -c1-160)"
    [ -s "$out/jit.log" ] || fail "the logs are empty"
}

# The command line's answers without a game: help, a bad option, a script with a bad line.
command_line_answers_as_dotnet_run_does() {
    [ -x "$game" ] || fail "nothing was published"
    printf 'frames 2\nfly to the moon\n' > "$out/bad-script.txt"
    local i args status native jit
    local cases=("--help" "--version" "--no-such-option" "--seed" "--headless --data-dir $out/cli --script $out/bad-script.txt")
    for i in "${!cases[@]}"; do
        read -r -a args <<< "${cases[$i]}"
        status=0; (cd "$out/elsewhere" && "${bare_env[@]}" "$game" "${args[@]}") >"$out/cli-native.txt" 2>&1 || status=$?
        native="$status"
        status=0; (cd "$out/elsewhere" && dotnet run --no-build --project "$repo/src/Shoal" -- "${args[@]}") >"$out/cli-jit.txt" 2>&1 || status=$?
        jit="$status"
        [ "$native" = "$jit" ] || fail "'${cases[$i]}': the published executable ends with status $native, dotnet run with $jit"
        cmp -s "$out/cli-native.txt" "$out/cli-jit.txt" || fail "'${cases[$i]}': the output differs ($(diff "$out/cli-jit.txt" "$out/cli-native.txt" | grep -m1 '^[<>]' | cut -c1-120))"
    done
}

# What a Linux desktop needs to list the game: a valid desktop entry that starts the executable beside it and names
# the icon beside it.
desktop_entry_and_icon_beside_the_executable() {
    local dist="$out/player/Shoal"
    [ -x "$dist/Shoal" ] || fail "nothing was published"
    command -v desktop-file-validate >/dev/null || fail "'desktop-file-validate' is missing (apt-get install -y desktop-file-utils)"
    local entry="$dist/Shoal.desktop"
    [ -f "$entry" ] || fail "no Shoal.desktop beside the executable"
    desktop-file-validate "$entry" >"$out/desktop-validate.txt" 2>&1 || fail "Shoal.desktop is not valid: $(head -n 3 "$out/desktop-validate.txt")"
    [ ! -s "$out/desktop-validate.txt" ] || fail "desktop-file-validate has remarks: $(head -n 3 "$out/desktop-validate.txt")"
    local exec icon
    exec="$(sed -n 's/^Exec=//p' "$entry")"; icon="$(sed -n 's/^Icon=//p' "$entry")"
    [ -x "$dist/$exec" ] || fail "the entry starts '$exec', which is not the executable beside it"
    [ -f "$dist/$icon.png" ] || fail "the entry's icon '$icon' has no $icon.png beside it"
    cmp -s "$dist/$icon.png" "$repo/assets/Icon/shoal.png" || fail "$icon.png is not the game's icon"
}

window_shows_the_main_menu() {
    [ -x "$game" ] || fail "nothing was published"
    rm -rf "$out/window"; mkdir -p "$out/window"
    cd "$out/elsewhere" || fail "no folder to start from"
    E2E_OUT="$out/window" E2E_GAME="${bare_env[*]} $game"
    # shellcheck source=../e2e/lib.sh
    . "$repo/tests/e2e/lib.sh"
    e2e_setup
    # The display is the one thing the window needs from the environment.
    E2E_GAME="${bare_env[*]} DISPLAY=$DISPLAY $game"
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    e2e_expect_log 'Cur_FishIndex:' 30
    sleep 1
    local shot="$E2E_OUT/main-menu.png"
    e2e_screenshot "$shot"
    # A new player's main menu: the title, the blue sign-up button and the green play button over the water.
    e2e_expect_canvas_region "$shot" 0 173 330 80 b9a96b 30
    e2e_expect_canvas_region "$shot" 100 -125 60 30 60aade 20
    e2e_expect_canvas_region "$shot" -113 -300 60 40 67cf64 20
    e2e_expect_canvas_region "$shot" -280 -480 80 80 4dcce0 40
    # Its icon is read from the assets beside it.
    e2e_window_icon "$E2E_OUT/icon.png"
    [ "$(compare -metric AE "$E2E_OUT/icon.png" "$repo/assets/Icon/shoal.png" null: 2>&1)" = 0 ] \
        || e2e_fail "the window's icon is not assets/Icon/shoal.png"
    e2e_expect_no_exception
    local status=0
    e2e_stop 15 || status=$?
    [ "$status" = 0 ] || e2e_fail "closing the window ended the game with status $status"
    [ -s "$E2E_OUT/data/DataJson/user.txt" ] || e2e_fail "closing the window wrote no record"
}

# Other systems cannot be compiled for natively from here: a self-contained build, never run here, checked for its
# parts: the program for that system, the .NET runtime, raylib's library for that system and the assets.
self_contained_builds_for_windows_and_macos() {
    local rid exe lib kind
    for rid in win-x64 osx-arm64; do
        case "$rid" in
            win-x64) exe=Shoal.exe; lib=raylib.dll; kind='PE32\+ executable.*x86-64' ;;
            osx-arm64) exe=Shoal; lib=libraylib.dylib; kind='Mach-O 64-bit.*arm64' ;;
        esac
        rm -rf "$repo/dist/$rid"
        (cd "$repo" && dotnet publish src/Shoal -c Release -r "$rid" -o "dist/$rid") >"$out/publish-$rid.out" 2>&1 \
            || fail "dotnet publish -r $rid failed (see $out/publish-$rid.out)"
        file -b "$repo/dist/$rid/$exe" | grep -Eq "$kind" || fail "$rid: $exe is $(file -b "$repo/dist/$rid/$exe" | cut -c1-60)"
        # A window program on Windows, so that no console opens beside the game.
        if [ "$rid" = win-x64 ]; then
            file -b "$repo/dist/$rid/$exe" | grep -q '(GUI)' || fail "$rid: $exe is a console program: $(file -b "$repo/dist/$rid/$exe" | cut -c1-60)"
        fi
        file -b "$repo/dist/$rid/$lib" | grep -Eq "$kind" || fail "$rid: no raylib library for that system ($lib)"
        [ -f "$repo/dist/$rid/System.Private.CoreLib.dll" ] || fail "$rid: the .NET runtime is not beside the program"
        [ -s "$repo/dist/$rid/THIRD-PARTY-NOTICES.txt" ] || fail "$rid: no notices file beside the program"
        ! ls "$repo/dist/$rid"/*.pdb >/dev/null 2>&1 || fail "$rid: .pdb files in the player's folder"
        [ "$(cd "$repo/dist/$rid/assets" 2>/dev/null && find . -type f | wc -l)" = "$(cd "$repo/assets" && find . -type f | wc -l)" ] \
            || fail "$rid: the assets beside the program are not all of assets/"
    done
}

# The player's folder holds what a player runs: the symbols beside it in a folder of their own, one notices file.
players_folder_holds_no_symbols_and_the_notices() {
    local dist="$repo/dist/linux-x64"
    [ -x "$dist/Shoal" ] || fail "nothing was published"
    local symbols; symbols=$(cd "$dist" && find . -name '*.pdb' -o -name '*.dbg' | tr '\n' ' ')
    [ -z "$symbols" ] || fail "debugging symbols in the player's folder: $symbols"
    [ -s "$repo/dist/linux-x64-symbols/Shoal.dbg" ] || fail "no Shoal.dbg in dist/linux-x64-symbols"
    local notices="$dist/THIRD-PARTY-NOTICES.txt" part
    [ -s "$notices" ] || fail "no THIRD-PARTY-NOTICES.txt beside the executable"
    for part in "raylib (libraylib.so" "Raylib-cs (the C# binding" ".NET runtime (compiled into the game" \
                "What the .NET runtime carries" "WenQuanYi Micro Hei"; do
        grep -qF "$part" "$notices" || fail "the notices lack: $part"
    done
}

run_check publish
run_check publish_gives_no_trimming_or_aot_warning
run_check players_folder_holds_no_symbols_and_the_notices
run_check headless_without_dotnet
run_check same_as_dotnet_run
run_check command_line_answers_as_dotnet_run_does
run_check desktop_entry_and_icon_beside_the_executable
run_check window_shows_the_main_menu
run_check self_contained_builds_for_windows_and_macos
echo "release: $passed passed, $failed failed"
[ "$failed" -eq 0 ]
