# The window under a player's hands in the middle of a game: resizing it, minimising and restoring it, losing the
# focus to another window, and closing it from the title bar.
# Sourced by run.sh after lib.sh; positions are canvas units (origin at the centre, y up).

# The pause panel writes its task row into the log each time it opens; the game writes no other line for a pause.
_WINDOW_PAUSED='切换得任务是'
_WINDOW_RESUMED='游戏继续'
# The inside of the pause panel's frame, between its task row and its button; the pause button at the top left,
# lit while playing and dimmed behind the pause panel.
_WINDOW_PANEL=eaf8ff
_WINDOW_BUTTON_LIT=6ca7d5
_WINDOW_BUTTON_DIM=355a78

# Start the game and a first game in it: the menu has loaded the lead fish, play is clicked, the game is set up.
_window_start_game() {
    e2e_start --data-dir "$E2E_OUT/data" --seed "${1:-1}"
    e2e_expect_log 'Cur_FishIndex:' 30
    sleep 0.5
    e2e_click 0 -300
    e2e_expect_log '初始化战斗场景' 10
}

# The pause button, top left; the pause panel opens.
_window_pause_with_button() {
    local before; before="$(e2e_log_count "$_WINDOW_PAUSED")"
    e2e_click -290 570
    e2e_expect_log_count "$_WINDOW_PAUSED" $((before + 1)) 10
}

# Keep swimming: the resume countdown runs (four seconds) and play goes on.
_window_resume() {
    local before; before="$(e2e_log_count "$_WINDOW_RESUMED")"
    e2e_click 0 -190
    e2e_expect_log_count "$_WINDOW_RESUMED" $((before + 1)) 15
}

_window_paused() {
    e2e_expect_canvas_region "$1" 0 -70 200 60 "$_WINDOW_PANEL" 14
    e2e_expect_canvas_region "$1" -290 570 80 80 "$_WINDOW_BUTTON_DIM" 14
}

_window_playing() {
    e2e_expect_canvas_region "$1" -290 570 80 80 "$_WINDOW_BUTTON_LIT" 14
    ! (e2e_expect_canvas_region "$1" 0 -70 200 60 "$_WINDOW_PANEL" 40) >/dev/null 2>&1 \
        || e2e_fail "$1: the pause panel is still there"
}

_window_letterboxed() {
    e2e_expect_letterbox "$1"
    # The canvas is drawn, not left black: the ocean or a panel is there.
    if (e2e_expect_canvas_region "$1" 0 0 300 300 000000 8) >/dev/null 2>&1; then e2e_fail "$1: the canvas is black"; fi
}

_window_expect_size() {
    local i
    for i in $(seq 30); do
        [ "$(e2e_window_size)" = "$1 $2" ] && return 0
        sleep 0.1
    done
    e2e_fail "the window is $(e2e_window_size), not $1 $2"
}

# True while the game's window is mapped (a minimised window is not).
_window_viewable() { xdotool search --onlyvisible --name '^Shoal$' 2>/dev/null | grep -qx "$E2E_WID"; }

check_resizing_mid_game_keeps_the_letterbox_and_the_pointer_right() {
    e2e_player 0
    # The sea is full from the start and an unsteered school lives some seconds: the window is resized while the
    # game is paused, and each size plays only between its keep-swimming and its pause click. Seed 5's school lives
    # longest of the first five.
    _window_start_game 5
    _window_pause_with_button
    local size w h
    # Wide (pillarboxed), tall (letterboxed), small, and back to the start size, at scales that are no round
    # numbers; at each the keep-swimming button and the pause button are clicked where the canvas puts them, one
    # below the centre, one far from it.
    for size in 1003x577 361x1111 271x401 540x960; do
        w="${size%x*}"; h="${size#*x}"
        e2e_resize "$w" "$h"
        _window_expect_size "$w" "$h"
        e2e_screenshot_until "$E2E_OUT/$size-paused.png" _window_letterboxed
        _window_paused "$E2E_OUT/$size-paused.png"
        _window_resume
        e2e_screenshot_until "$E2E_OUT/$size-playing.png" _window_playing
        e2e_expect_letterbox "$E2E_OUT/$size-playing.png"
        _window_pause_with_button
    done
    e2e_expect_no_exception
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_minimising_mid_game_pauses_it_and_restoring_draws_it_again() {
    e2e_player 0
    e2e_window_manager
    _window_start_game
    xdotool windowfocus --sync "$E2E_WID"
    e2e_screenshot_until "$E2E_OUT/before.png" _window_playing
    local before; before="$(e2e_log_count "$_WINDOW_PAUSED")"
    e2e_minimise
    ! _window_viewable || e2e_fail "the window manager did not minimise the window"
    # Minimising takes the focus away, and a game nobody sees must not go on without its player.
    e2e_expect_log_count "$_WINDOW_PAUSED" $((before + 1)) 10
    sleep 1 # the game runs minimised for a while: it skips drawing then
    kill -0 "$E2E_PID" 2>/dev/null || e2e_fail "the game ended while minimised"
    e2e_restore
    _window_viewable || e2e_fail "the window was not restored"
    e2e_screenshot_until "$E2E_OUT/restored.png" _window_paused
    e2e_expect_letterbox "$E2E_OUT/restored.png"
    # It takes clicks again and draws what they change.
    _window_resume
    e2e_screenshot_until "$E2E_OUT/resumed.png" _window_playing
    e2e_expect_no_exception
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_losing_the_focus_to_another_window_pauses_the_game() {
    e2e_player 0
    _window_start_game
    xdotool windowfocus --sync "$E2E_WID"
    e2e_screenshot_until "$E2E_OUT/focused.png" _window_playing
    local before; before="$(e2e_log_count "$_WINDOW_PAUSED")"

    # Another program's window beside the game's (which sits at the top left): ImageMagick's viewer on a picture.
    convert -size 220x80 xc:'#c04040' "$E2E_OUT/other.png"
    display -title shoal-other -geometry +580+20 "$E2E_OUT/other.png" >/dev/null 2>&1 &
    local other_pid=$! other="" i
    for i in $(seq 100); do
        other="$(xdotool search --onlyvisible --name '^shoal-other$' 2>/dev/null | head -n 1)"
        [ -n "$other" ] && break
        sleep 0.1
    done
    [ -n "$other" ] || { kill "$other_pid"; e2e_fail "the other window did not appear"; }
    xdotool windowfocus --sync "$other"
    e2e_expect_log_count "$_WINDOW_PAUSED" $((before + 1)) 10
    e2e_screenshot_until "$E2E_OUT/unfocused.png" _window_paused
    # Staying in the other window does not pause it again.
    sleep 0.5
    [ "$(e2e_log_count "$_WINDOW_PAUSED")" = $((before + 1)) ] || e2e_fail "the game paused more than once"

    xdotool windowfocus --sync "$E2E_WID"
    kill "$other_pid"; wait "$other_pid" 2>/dev/null
    _window_resume
    e2e_screenshot_until "$E2E_OUT/refocused.png" _window_playing
    e2e_expect_no_exception
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_closing_the_window_mid_game_saves_the_record_as_it_stood_and_exits_0() {
    e2e_player 150
    e2e_window_manager
    _window_start_game
    e2e_drag 0 -100 150 -100 6
    # Whatever is on disk now goes: the record found after the close is the one the game wrote as it closed.
    local record="$E2E_OUT/data/DataJson/user.txt"
    rm "$record"
    e2e_close
    local status=0
    e2e_wait_exit 20 || status=$?
    [ "$status" = 0 ] || e2e_fail "closing the window ended the game with status $status, not 0"
    [ -f "$record" ] || e2e_fail "closing the window saved no record"
    # An unfinished game is not counted (GameNum grows when a game ends), and the gold it found is not banked
    # (it is added to HaveGold when the school is gone); the rest is the record as it was.
    python3 - "$record" <<'PY' || e2e_fail "the record saved on closing is not the record as it stood"
import json, sys
d = json.load(open(sys.argv[1], encoding="utf-8"))
want = dict(HaveGold=150, GameNum=0, isFirst=True, Isregister=True, UserName="Ada", Cur_FishIndex=0, TaskIndex=0)
bad = {k: d.get(k) for k, v in want.items() if d.get(k) != v}
if len(d["ShopItem"]) != 12 or not d["ShopItem"][0]["IsLock"] or any(s["IsLock"] for s in d["ShopItem"][1:]):
    bad["ShopItem"] = [s["IsLock"] for s in d["ShopItem"]]
if d["TaskItem"][0]["IsFinish"]:
    bad["TaskItem[0].IsFinish"] = True
for k, v in bad.items():
    print(f"{k} is {v!r}, expected {want.get(k, 'the default')!r}", file=sys.stderr)
sys.exit(1 if bad else 0)
PY
    grep -q '初始化战斗场景' "$E2E_OUT/game.log" || e2e_fail "no game was running when the window closed"
    e2e_expect_no_exception
}
