# The window host on the real game: window, letterbox, script screenshots, exit statuses, closing.
# Sourced by run.sh after lib.sh; each check_* runs with its own virtual screen (see lib.sh for the helpers).

# Wide, and within the 800 x 1400 screen (a wider one is capped to the screen).
check_wide_window_is_pillarboxed() {
    e2e_start --size 780x600 --data-dir "$E2E_OUT/data" --seed 1
    [ "$(e2e_window_size)" = "780 600" ] || e2e_fail "the window is $(e2e_window_size), not 780 600"
    e2e_screenshot "$E2E_OUT/wide.png"
    e2e_expect_letterbox "$E2E_OUT/wide.png"
    _host_expect_drawn "$E2E_OUT/wide.png"
}

check_tall_window_is_letterboxed() {
    e2e_start --size 400x1000 --data-dir "$E2E_OUT/data" --seed 1
    e2e_screenshot "$E2E_OUT/tall.png"
    e2e_expect_letterbox "$E2E_OUT/tall.png"
    _host_expect_drawn "$E2E_OUT/tall.png"
}

check_script_screenshot_shows_the_window_and_quit_exits_0() {
    cat > "$E2E_OUT/shot.txt" <<STEPS
frames 20
screenshot $E2E_OUT/shots/first.png
frames 2
quit
STEPS
    e2e_start --size 700x700 --data-dir "$E2E_OUT/data" --seed 1 --fixed-frame 0.0166667 --script "$E2E_OUT/shot.txt"
    local status=0
    e2e_wait_exit 60 || status=$?
    [ "$status" = 0 ] || e2e_fail "a script that quits ended with status $status"
    local shot="$E2E_OUT/shots/first.png"
    [ -f "$shot" ] || e2e_fail "the screenshot step wrote no $shot"
    [ "$(identify -format '%w %h' "$shot")" = "700 700" ] || e2e_fail "the screenshot is $(identify -format '%wx%h' "$shot"), not the window's 700x700"
    # 700 x 700 shows the 9:16 canvas 393 wide in the middle: the sides are border, the middle is the game.
    e2e_expect_region "$shot" 0 0 150 700 "$E2E_BORDER" 6
    e2e_expect_region "$shot" 550 0 150 700 "$E2E_BORDER" 6
    _host_expect_drawn "$shot" 700 700
}

# A small window draws far faster than the display refreshes, and vsync does not pace frames under Xvfb: from the
# very first frames, only the frame cap keeps 60 frames from taking much less than a second.
check_frames_are_capped_at_the_display_rate_from_the_first_frame() {
    printf 'frames 10\nscreenshot %s\nframes 60\nscreenshot %s\nquit\n' "$E2E_OUT/a.png" "$E2E_OUT/b.png" > "$E2E_OUT/cap.txt"
    local cmd first="" second="" i
    read -r -a cmd <<< "$E2E_GAME"
    "${cmd[@]}" --size 180x320 --data-dir "$E2E_OUT/data" --seed 1 --script "$E2E_OUT/cap.txt" >"$E2E_OUT/game.out" 2>"$E2E_OUT/game.log" &
    E2E_PID=$!
    # The time each screenshot's line reaches the log, watched closely.
    for i in $(seq 3000); do
        local n
        n=$(grep -c 'Screenshot written' "$E2E_OUT/game.log" 2>/dev/null)
        [ -z "$first" ] && [ "${n:-0}" -ge 1 ] && first=$(date +%s.%N)
        [ -z "$second" ] && [ "${n:-0}" -ge 2 ] && { second=$(date +%s.%N); break; }
        kill -0 "$E2E_PID" 2>/dev/null || break
        sleep 0.01
    done
    e2e_wait_exit 30 || e2e_fail "the game did not quit after its script"
    [ -n "$first" ] && [ -n "$second" ] || e2e_fail "the two screenshots were not written"
    e2e_expect_log 'Frames capped at'
    awk -v s="$first" -v e="$second" 'BEGIN { exit !(e - s >= 0.85) }' \
        || e2e_fail "60 frames took $(awk -v s="$first" -v e="$second" 'BEGIN { printf "%.2f", e - s }') s: they are not capped at 60 per second"
}

check_failing_script_exits_1_naming_the_step() {
    printf 'frames 5\nclick No_Such_Panel/No_Button\nquit\n' > "$E2E_OUT/bad.txt"
    e2e_start --data-dir "$E2E_OUT/data" --fixed-frame 0.0166667 --script "$E2E_OUT/bad.txt"
    local status=0
    e2e_wait_exit 60 || status=$?
    [ "$status" = 1 ] || e2e_fail "a failing script ended with status $status, not 1"
    grep -q 'bad.txt:2' "$E2E_OUT/game.log" || e2e_fail "the log does not name the failing line (bad.txt:2)"
    grep -q 'No_Such_Panel/No_Button' "$E2E_OUT/game.log" || e2e_fail "the log does not name the missing widget"
}

check_screenshot_into_a_folder_that_cannot_exist_exits_1_naming_the_step() {
    # /proc takes no new folders, whoever asks; a plain file stands where the second one's folder would go.
    : > "$E2E_OUT/a-file"
    for target in /proc/no-such-folder/shot.png "$E2E_OUT/a-file/shot.png"; do
        printf 'frames 20\nscreenshot %s\nframes 5\nquit\n' "$target" > "$E2E_OUT/shot.txt"
        e2e_start --data-dir "$E2E_OUT/data" --fixed-frame 0.0166667 --script "$E2E_OUT/shot.txt"
        local status=0
        e2e_wait_exit 60 || status=$?
        [ "$status" = 1 ] || e2e_fail "a screenshot into $target ended with status $status, not 1"
        grep -q "shot.txt:2: step 'screenshot $target' failed: cannot write a screenshot" "$E2E_OUT/game.log" \
            || e2e_fail "the log does not name the screenshot step: $(tail -n 3 "$E2E_OUT/game.log")"
        e2e_expect_no_exception
    done
}

check_sigterm_closes_the_game_with_status_0_with_sound_on() {
    e2e_audio_null
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    if grep -q 'stays silent' "$E2E_OUT/game.log"; then e2e_fail "no sound device opened on the null ALSA device"; fi
    local status=0
    e2e_stop 15 || status=$?
    [ "$status" = 0 ] || e2e_fail "SIGTERM ended the game with status $status, not 0"
}

# The sound device opens beside the window, not after it: the menu's music must still reach it. ALSA's file
# plugin pipes what the game plays into a count of its non-zero bytes (the null device is not paced, so a file
# would grow by hundreds of megabytes a second; the count is all that is kept).
check_the_main_menus_music_reaches_the_sound_device() {
    local count="$E2E_OUT/sounding-bytes"
    printf '</usr/share/alsa/alsa.conf>\npcm.!default { type file; slave.pcm "null"; file "|tr -d \\"\\\\000\\" | wc -c > %s"; format "raw" }\n' "$count" > "$E2E_OUT/alsa-pipe.conf"
    export ALSA_CONFIG_PATH="$E2E_OUT/alsa-pipe.conf"
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    if grep -q 'stays silent' "$E2E_OUT/game.log"; then e2e_fail "no sound device opened on the recording ALSA device"; fi
    sleep 1
    e2e_stop 15 || e2e_fail "the game did not close cleanly with sound on"
    local i
    for i in $(seq 50); do [ -s "$count" ] && break; sleep 0.1; done
    [ -s "$count" ] || e2e_fail "nothing was played to the sound device"
    [ "$(cat "$count")" -ge 100000 ] || e2e_fail "the sound device heard (next to) silence: $(cat "$count") non-zero bytes"
}

check_without_a_display_the_game_says_so_and_exits_1() {
    local cmd status=0
    read -r -a cmd <<< "$E2E_GAME"
    env -u DISPLAY -u WAYLAND_DISPLAY "${cmd[@]}" --data-dir "$E2E_OUT/data" >"$E2E_OUT/game.out" 2>"$E2E_OUT/game.log" || status=$?
    [ "$status" = 1 ] || e2e_fail "without a display the game ended with status $status, not 1"
    grep -q 'no display' "$E2E_OUT/game.log" || e2e_fail "the log does not say that there is no display"
}

# A second copy started from the desktop vanished with its reason on standard error, which nobody sees there: it
# says why in a small window of its own, which a key or a click closes; the copy still ends with status 1.
check_a_second_copy_says_why_in_a_window_and_exits_1() {
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    e2e_expect_log 'Cur_FishIndex:' 30
    local cmd how
    read -r -a cmd <<< "$E2E_GAME"
    for how in key click; do
        "${cmd[@]}" --data-dir "$E2E_OUT/data" >"$E2E_OUT/second.out" 2>"$E2E_OUT/second.log" &
        local second=$! wid="" i
        for i in $(seq 300); do
            wid="$(xdotool search --name '^Shoal: already running$' 2>/dev/null | tail -n 1)"
            [ -n "$wid" ] && break
            kill -0 "$second" 2>/dev/null || e2e_fail "the second copy ended without a window: $(cat "$E2E_OUT/second.log")"
            sleep 0.1
        done
        [ -n "$wid" ] || e2e_fail "the second copy showed no window in 30 s"
        grep -q 'Another copy of the game is running' "$E2E_OUT/second.log" || e2e_fail "the second copy's log does not say why"
        sleep 0.5
        import -window "$wid" "$E2E_OUT/notice-$how.png" || e2e_fail "the notice could not be captured"
        # Light text on the border's dark blue: the top half, where the message is, is no longer plain border.
        if (e2e_expect_region "$E2E_OUT/notice-$how.png" 20 20 480 90 "$E2E_BORDER" 6) >/dev/null 2>&1; then
            e2e_fail "the notice shows no text ($E2E_OUT/notice-$how.png)"
        fi
        if [ "$how" = key ]; then xdotool key --window "$wid" space
        else xdotool mousemove --window "$wid" 100 100; sleep 0.1; xdotool mousedown 1; sleep 0.2; xdotool mouseup 1
        fi
        local status=0 ended=""
        for i in $(seq 100); do
            if ! kill -0 "$second" 2>/dev/null; then ended=1; break; fi
            sleep 0.1
        done
        [ -n "$ended" ] || { kill "$second"; e2e_fail "a $how did not close the notice"; }
        wait "$second" || status=$?
        [ "$status" = 1 ] || e2e_fail "the second copy ended with status $status, not 1"
    done
    kill -0 "$E2E_PID" 2>/dev/null || e2e_fail "the first copy ended"
}

# Start-up waited for the sound device without a limit: ALSA reading /dev/zero as its configuration (and eating memory
# as it went), or a configuration that includes a pipe nobody writes to, kept the window empty for ever. The first
# is refused before the device is opened; the second is waited for a moment, then the game goes on silent.
check_a_sound_system_that_never_answers_leaves_the_game_silent_and_going() {
    mkfifo "$E2E_OUT/nobody-writes" || e2e_fail "no pipe could be made"
    printf '<%s>\n' "$E2E_OUT/nobody-writes" > "$E2E_OUT/alsa-pipe.conf"
    local conf says
    for conf in "/dev/zero|is not a plain file; the game stays silent" "$E2E_OUT/alsa-pipe.conf|did not answer within [0-9]+ seconds; the game stays silent"; do
        says="${conf#*|}"
        export ALSA_CONFIG_PATH="${conf%%|*}"
        e2e_start --data-dir "$E2E_OUT/data" --seed 1
        e2e_expect_log 'Cur_FishIndex:' 30
        # The game does not wait for the device: it gives it 2 s from its first frame, playing meanwhile.
        e2e_expect_log "$says" 4
        [ "$(e2e_log_count 'sound')" = 1 ] || e2e_fail "$ALSA_CONFIG_PATH: not one log line about the sound: $(grep sound "$E2E_OUT/game.log")"
        sleep 0.5
        e2e_screenshot "$E2E_OUT/silent.png"
        _host_expect_drawn "$E2E_OUT/silent.png"
        local status=0
        e2e_stop 15 || status=$?
        [ "$status" = 0 ] || e2e_fail "$ALSA_CONFIG_PATH: closing the silent game ended with status $status"
    done
}

# A window larger than the screen cost its whole frame buffer before the window manager shrank it (16384 x 16384
# took 2.2 GB): the command line's size and a remembered one are capped to the 800 x 1400 screen.
check_a_size_beyond_the_screen_opens_the_window_at_the_screens_size() {
    e2e_start --size 16384x16384 --data-dir "$E2E_OUT/data" --seed 1
    [ "$(e2e_window_size)" = "800 1400" ] || e2e_fail "--size 16384x16384 opened a window of $(e2e_window_size), not the screen's 800 1400"
    local peak
    peak="$(awk '/^VmHWM:/ { print $2 }' "/proc/$E2E_PID/status")"
    echo "e2e: memory peak ${peak} KiB"
    [ "${peak:-0}" -lt 1048576 ] || e2e_fail "the game's memory peaked at ${peak} KiB with --size 16384x16384"
    e2e_screenshot "$E2E_OUT/capped.png"
    _host_expect_drawn "$E2E_OUT/capped.png"
    e2e_stop 15 || e2e_fail "the game did not close cleanly"

    # 1500 x 2000 is within twice the screen, so it is no damaged file's doing: it is kept, capped to the screen.
    printf '{"x":0,"y":0,"width":1500,"height":2000,"fullscreen":false}' > "$E2E_OUT/data/DataJson/window.txt"
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    [ "$(e2e_window_size)" = "800 1400" ] || e2e_fail "a remembered 1500x2000 opened a window of $(e2e_window_size), not the screen's 800 1400"
}

# raylib crashed (status 139) inside InitWindow on each of these: a display that does not answer, a Wayland session
# without X, and an OpenGL older than the 3.3 the window asks for (Mesa told to offer 2.1, on this virtual screen).
check_a_display_that_cannot_be_opened_or_an_old_opengl_gives_one_line_and_exit_1() {
    local cmd status case out
    read -r -a cmd <<< "$E2E_GAME"
    local cases=(
        "DISPLAY=garbage|cannot be opened"
        "DISPLAY=localhost:99.0|cannot be opened"
        "-u DISPLAY WAYLAND_DISPLAY=wayland-0|needs an X display"
        "MESA_GL_VERSION_OVERRIDE=2.1|OpenGL is older than 3.3"
    )
    for case in "${cases[@]}"; do
        local settings="${case%%|*}" says="${case#*|}" env_args
        read -r -a env_args <<< "$settings"
        status=0
        timeout 60 env "${env_args[@]}" "${cmd[@]}" --data-dir "$E2E_OUT/data" >"$E2E_OUT/game.out" 2>"$E2E_OUT/game.log" || status=$?
        if [ "$settings" = MESA_GL_VERSION_OVERRIDE=2.1 ] && [ "$status" = 124 ]; then
            echo "e2e: the OpenGL here ignores MESA_GL_VERSION_OVERRIDE (not Mesa): that case is not tried"
            continue
        fi
        [ "$status" = 1 ] || e2e_fail "$settings: the game ended with status $status, not 1"
        out="$(cat "$E2E_OUT/game.out" "$E2E_OUT/game.log")"
        [ "$(printf '%s\n' "$out" | grep -c .)" = 1 ] || e2e_fail "$settings: not one line but: $out"
        grep -q "$says" "$E2E_OUT/game.log" || e2e_fail "$settings: the line does not say '$says': $out"
    done
}

# bench/Startup's trace: the run ends by itself once its first frame is on the screen, and the trace holds the
# phases in the order they happen, the swap last, with the memory read at each.
check_a_traced_start_up_ends_after_its_first_swap_and_records_its_phases() {
    local cmd status=0 trace="$E2E_OUT/trace.txt"
    read -r -a cmd <<< "$E2E_GAME"
    # The script would play for a minute: only the trace's end of the run stops it after one frame.
    printf 'frames 3600\nquit\n' > "$E2E_OUT/long.txt"
    SHOAL_STARTUP_TRACE="$trace" timeout 30 "${cmd[@]}" --data-dir "$E2E_OUT/data" --fixed-frame 0.0166667 \
        --script "$E2E_OUT/long.txt" >"$E2E_OUT/game.out" 2>"$E2E_OUT/game.log" || status=$?
    [ "$status" = 0 ] || e2e_fail "a traced start-up ended with status $status, not 0"
    [ -s "$trace" ] || e2e_fail "a traced start-up wrote no trace"
    awk -F'\t' '
        $1 == "peak-kib" { peak = $2 }
        NF == 5 { n++; name[n] = $1; start[n] = $2; end[n] = $3; rss[n] = $5; if ($3 > last) last = $3 }
        END {
            for (i = 1; i <= n; i++) { seen[name[i]] = i; if (start[i] > end[i]) { print "e2e: FAIL: " name[i] " ends before it begins"; exit 1 } }
            split("main,window open,scene build,picture decode,texture upload,render (uploads included),first swap", want, ",")
            for (w in want) if (!(want[w] in seen)) { print "e2e: FAIL: the trace has no " want[w]; exit 1 }
            if (start[seen["main"]] > start[seen["window open"]]) { print "e2e: FAIL: the window opened before main"; exit 1 }
            if (end[seen["first swap"]] != last) { print "e2e: FAIL: something was recorded after the first swap"; exit 1 }
            if (peak < rss[seen["first swap"]] || rss[seen["first swap"]] <= rss[seen["main"]]) { print "e2e: FAIL: memory not read (peak " peak ")"; exit 1 }
        }' "$trace" || exit 1
    [ -f "$E2E_OUT/data/DataJson/user.txt" ] || e2e_fail "the traced run did not make the record a first start makes"
}

# The canvas area is not all border or all black: the game drew something there.
_host_expect_drawn() {
    local file="$1" size w h mean
    if [ $# -ge 3 ]; then w="$2"; h="$3"; else size="$(e2e_window_size)"; w="${size% *}"; h="${size#* }"; fi
    mean="$(e2e_region_mean "$file" $((w / 2 - 40)) $((h / 2 - 40)) 80 80)"
    if _e2e_close "$mean" "$E2E_BORDER" 6 || _e2e_close "$mean" 000000 6; then
        e2e_fail "$file: nothing drawn in the middle of the canvas (mean $mean)"
    fi
}
