# Leaving the game from the keyboard and the settings' fullscreen switch, in the real window with real keys.
# Sourced by run.sh after lib.sh; positions are canvas units (origin at the centre, y up).

_QUIT_FRAME=eaf8ff        # inside the question's frame, left of its words
_QUIT_BUTTON=f56e60       # the red quit button, left of its label
_QUIT_PLAY=62cd62         # the main menu's green play button, left of its label
_QUIT_SCREEN="800 1400"   # the virtual screen e2e_setup makes

_quit_start() {
    e2e_start "$@"
    e2e_expect_log 'Cur_FishIndex:' 30
    sleep 0.5
}

_quit_asked() {
    e2e_expect_canvas_region "$1" -230 65 30 20 "$_QUIT_FRAME" 16
    e2e_expect_canvas_region "$1" -225 -70 10 20 "$_QUIT_BUTTON" 30
}

_quit_menu_shown() {
    e2e_expect_canvas_region "$1" -130 -300 40 20 "$_QUIT_PLAY" 24
    ! (e2e_expect_canvas_region "$1" -230 65 30 20 "$_QUIT_FRAME" 30) >/dev/null 2>&1 || e2e_fail "$1: the question is still there"
}

_quit_expect_size() {
    local i
    for i in $(seq 50); do
        [ "$(e2e_window_size)" = "$1" ] && return 0
        sleep 0.1
    done
    e2e_fail "the window is $(e2e_window_size), not $1"
}

check_escape_then_return_on_the_menu_quits_with_status_0_and_the_record_saved() {
    e2e_player 150
    _quit_start --data-dir "$E2E_OUT/data" --seed 1
    # Whatever is on disk now goes: the record found after the quit is the one written on the way out.
    local record="$E2E_OUT/data/DataJson/user.txt"
    rm "$record"
    e2e_key Escape
    e2e_screenshot_until "$E2E_OUT/asked.png" _quit_asked
    e2e_key Return
    local status=0
    e2e_wait_exit 20 || status=$?
    [ "$status" = 0 ] || e2e_fail "quitting from the menu ended the game with status $status, not 0"
    [ -f "$record" ] || e2e_fail "quitting saved no record"
    [ "$(e2e_record HaveGold)" = 150 ] || e2e_fail "the saved gold is $(e2e_record HaveGold), not 150"
    [ "$(e2e_record UserName)" = Ada ] || e2e_fail "the saved name is $(e2e_record UserName), not Ada"
    grep -q '退出游戏' "$E2E_OUT/game.log" || e2e_fail "the game did not log its quit"
    e2e_expect_no_exception
}

check_escape_twice_cancels_the_question_and_the_game_plays_on() {
    e2e_player 0
    _quit_start --data-dir "$E2E_OUT/data" --seed 1
    e2e_key Escape
    e2e_screenshot_until "$E2E_OUT/asked.png" _quit_asked
    e2e_key Escape
    e2e_screenshot_until "$E2E_OUT/cancelled.png" _quit_menu_shown
    # The quit button asks the same question; its cancel closes it.
    e2e_click -290 310
    e2e_screenshot_until "$E2E_OUT/asked-again.png" _quit_asked
    e2e_click 135 -70
    e2e_screenshot_until "$E2E_OUT/cancelled-again.png" _quit_menu_shown
    kill -0 "$E2E_PID" 2>/dev/null || e2e_fail "the game ended on a cancelled question"
    e2e_click 0 -300
    e2e_expect_log '初始化战斗场景' 10
    e2e_expect_no_exception
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_the_settings_switch_fills_the_screen_and_a_quit_from_the_menu_remembers_it() {
    e2e_player 0
    e2e_window_manager
    _quit_start --data-dir "$E2E_OUT/data" --seed 1
    local windowed; windowed="$(e2e_window_size)"
    e2e_click -290 570                    # settings
    sleep 0.5
    e2e_screenshot "$E2E_OUT/off.png"
    local off; off="$(e2e_canvas_pixel "$E2E_OUT/off.png" 110 -80)"
    e2e_click 150 -80                     # the fullscreen switch
    _quit_expect_size "$_QUIT_SCREEN"
    e2e_expect_log '^Fullscreen$' 5
    e2e_screenshot "$E2E_OUT/on.png"
    local on; on="$(e2e_canvas_pixel "$E2E_OUT/on.png" 110 -80)"
    [ "$on" != "$off" ] || e2e_fail "the fullscreen switch looks the same on and off ($on)"
    # Escape closes the settings, asks, and Return quits: the window remembers that it filled the screen.
    e2e_key Escape Escape Return
    local status=0
    e2e_wait_exit 20 || status=$?
    [ "$status" = 0 ] || e2e_fail "quitting ended the game with status $status, not 0"
    python3 -c 'import json,sys; sys.exit(0 if json.load(open(sys.argv[1]))["fullscreen"] is True else 1)' "$E2E_OUT/data/DataJson/window.txt" \
        || e2e_fail "window.txt does not remember fullscreen: $(cat "$E2E_OUT/data/DataJson/window.txt")"

    # The next start fills the screen, and the switch says so and turns it off.
    _quit_start --data-dir "$E2E_OUT/data" --seed 1
    _quit_expect_size "$_QUIT_SCREEN"
    e2e_click -290 570
    sleep 0.5
    e2e_screenshot "$E2E_OUT/again.png"
    local again; again="$(e2e_canvas_pixel "$E2E_OUT/again.png" 110 -80)"
    _e2e_close "$again" "$(echo "$on" | awk '{ printf "%02x%02x%02x", $1, $2, $3 }')" 12 || e2e_fail "after a restart in fullscreen the switch shows $again, not on ($on)"
    e2e_click 150 -80
    _quit_expect_size "$windowed"
    e2e_expect_no_exception
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}
