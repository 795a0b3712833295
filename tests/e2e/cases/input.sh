# Quick clicks and taps with real input: a press and its release that reach the game between two of its frames
# still act, once each and in order, as a touchpad tap or a fast click does.
# Sourced by run.sh after lib.sh; positions are canvas units (origin at the centre, y up).
#
# Also a measuring tool: bash tests/e2e/cases/input.sh OUT HOLD... (HOLD in seconds between press and release;
# E2E_GAME picks the build) prints, for each HOLD, how many of 20 clicks opened the settings dialog and how many of
# them closed it again.

# The main menu writes this line each time its settings gear opens the dialog.
_INPUT_OPENED='打开设置面板'
_INPUT_GEAR_X=-290; _INPUT_GEAR_Y=570
_INPUT_BACK_X=262; _INPUT_BACK_Y=420
_INPUT_ROUNDS="${_INPUT_ROUNDS:-20}"
# A point the settings dialog's frame covers (the menu's water shows there when it is closed).
_INPUT_PROBE_X=0; _INPUT_PROBE_Y=-100

_input_start() {
    e2e_player 0
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    e2e_expect_log 'Cur_FishIndex:' 30
    sleep 0.5
}

# Moves the pointer to a canvas point and lets the game see it there in a frame of its own.
_input_point_at() {
    local xy
    read -r -a xy <<< "$(e2e_to_window "$1" "$2")"
    xdotool mousemove --window "$E2E_WID" "${xy[0]}" "${xy[1]}"
    sleep 0.15
}

# A press and a release HOLD seconds apart, from one xdotool command (0: back to back, as fast as X delivers them).
_input_quick_click() {
    if [ "$1" = 0 ]; then xdotool mousedown 1 mouseup 1
    else xdotool mousedown 1 sleep "$1" mouseup 1
    fi
}

# Prints open or closed: whether the settings dialog's frame covers the probe point in FILE.
_input_dialog_state() {
    local got
    got="$(e2e_canvas_pixel "$1" "$_INPUT_PROBE_X" "$_INPUT_PROBE_Y")"
    if _e2e_close "$got" "$_INPUT_OPEN_COLOUR" 24; then echo open
    elif _e2e_close "$got" "$_INPUT_CLOSED_COLOUR" 24; then echo closed
    else echo "unknown ($got)"
    fi
}

# Waits (up to 2 s) until a fresh capture of the window shows the dialog in STATE; fails if it never does.
_input_expect_dialog() {
    local i state
    for i in $(seq 10); do
        e2e_screenshot "$E2E_OUT/state.png"
        state="$(_input_dialog_state "$E2E_OUT/state.png")"
        [ "$state" = "$1" ] && return 0
        sleep 0.2
    done
    e2e_fail "the settings dialog is $state, expected $1"
}

_input_hex() { awk '{ printf "%02x%02x%02x", $1, $2, $3 }'; }

# Learns what the probe point looks like with the dialog closed and open, through slow clicks that always act.
_input_calibrate() {
    e2e_screenshot "$E2E_OUT/closed.png"
    _INPUT_CLOSED_COLOUR="$(e2e_canvas_pixel "$E2E_OUT/closed.png" "$_INPUT_PROBE_X" "$_INPUT_PROBE_Y" | _input_hex)"
    local before; before="$(e2e_log_count "$_INPUT_OPENED")"
    e2e_click "$_INPUT_GEAR_X" "$_INPUT_GEAR_Y"
    e2e_expect_log_count "$_INPUT_OPENED" $((before + 1)) 5
    sleep 0.5
    e2e_screenshot "$E2E_OUT/open.png"
    _INPUT_OPEN_COLOUR="$(e2e_canvas_pixel "$E2E_OUT/open.png" "$_INPUT_PROBE_X" "$_INPUT_PROBE_Y" | _input_hex)"
    _e2e_close "$(e2e_canvas_pixel "$E2E_OUT/closed.png" "$_INPUT_PROBE_X" "$_INPUT_PROBE_Y")" "$_INPUT_OPEN_COLOUR" 60 \
        && e2e_fail "the probe point looks alike with the dialog open (#$_INPUT_OPEN_COLOUR) and closed (#$_INPUT_CLOSED_COLOUR)"
    e2e_click "$_INPUT_BACK_X" "$_INPUT_BACK_Y"
    _input_expect_dialog closed
}

# Opens the settings dialog with a quick click on the gear and closes it with a quick click on its back button,
# _INPUT_ROUNDS times, HOLD seconds between each press and release. A lost click is made good with a slow one, so
# that every round starts from the closed menu. Sets _INPUT_OPENS and _INPUT_CLOSES to the quick clicks that acted.
_input_rounds() {
    local hold="$1" round before i state
    _INPUT_OPENS=0; _INPUT_CLOSES=0
    for round in $(seq "$_INPUT_ROUNDS"); do
        before="$(e2e_log_count "$_INPUT_OPENED")"
        _input_point_at "$_INPUT_GEAR_X" "$_INPUT_GEAR_Y"
        _input_quick_click "$hold"
        # One log line per opening: a click that acted twice would show as two.
        for i in $(seq 10); do
            [ "$(e2e_log_count "$_INPUT_OPENED")" -gt "$before" ] && break
            sleep 0.1
        done
        case $(( $(e2e_log_count "$_INPUT_OPENED") - before )) in
            0) e2e_click "$_INPUT_GEAR_X" "$_INPUT_GEAR_Y"
               e2e_expect_log_count "$_INPUT_OPENED" $((before + 1)) 5 ;;
            1) _INPUT_OPENS=$((_INPUT_OPENS + 1)) ;;
            *) e2e_fail "one click on the gear opened the dialog $(( $(e2e_log_count "$_INPUT_OPENED") - before )) times" ;;
        esac
        sleep 0.3
        _input_point_at "$_INPUT_BACK_X" "$_INPUT_BACK_Y"
        _input_quick_click "$hold"
        sleep 0.3
        e2e_screenshot "$E2E_OUT/state.png"
        state="$(_input_dialog_state "$E2E_OUT/state.png")"
        if [ "$state" = closed ]; then _INPUT_CLOSES=$((_INPUT_CLOSES + 1))
        else
            e2e_click "$_INPUT_BACK_X" "$_INPUT_BACK_Y"
            _input_expect_dialog closed
        fi
    done
}

_input_expect_every_click_acts() {
    _input_rounds "$1"
    [ "$_INPUT_OPENS" = "$_INPUT_ROUNDS" ] && [ "$_INPUT_CLOSES" = "$_INPUT_ROUNDS" ] \
        || e2e_fail "with $1 s between press and release, $_INPUT_OPENS of $_INPUT_ROUNDS clicks opened the dialog and $_INPUT_CLOSES closed it"
}

check_a_click_acts_however_short_it_is() {
    _input_start
    _input_calibrate
    _input_expect_every_click_acts 0
    _input_expect_every_click_acts 0.003
    e2e_expect_no_exception
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_two_clicks_that_arrive_together_act_in_order() {
    _input_start
    _input_calibrate
    local gear back before
    read -r -a gear <<< "$(e2e_to_window "$_INPUT_GEAR_X" "$_INPUT_GEAR_Y")"
    read -r -a back <<< "$(e2e_to_window "$_INPUT_BACK_X" "$_INPUT_BACK_Y")"
    # Open then close, all in one burst: the dialog opened once and is closed.
    before="$(e2e_log_count "$_INPUT_OPENED")"
    xdotool mousemove --window "$E2E_WID" "${gear[0]}" "${gear[1]}" mousedown 1 mouseup 1 \
            mousemove --window "$E2E_WID" "${back[0]}" "${back[1]}" mousedown 1 mouseup 1
    e2e_expect_log_count "$_INPUT_OPENED" $((before + 1)) 5
    sleep 0.5
    [ "$(e2e_log_count "$_INPUT_OPENED")" = $((before + 1)) ] || e2e_fail "the burst opened the dialog more than once"
    _input_expect_dialog closed
    # Open, close, open: twice opened, and left open.
    before="$(e2e_log_count "$_INPUT_OPENED")"
    xdotool mousemove --window "$E2E_WID" "${gear[0]}" "${gear[1]}" mousedown 1 mouseup 1 \
            mousemove --window "$E2E_WID" "${back[0]}" "${back[1]}" mousedown 1 mouseup 1 \
            mousemove --window "$E2E_WID" "${gear[0]}" "${gear[1]}" mousedown 1 mouseup 1
    e2e_expect_log_count "$_INPUT_OPENED" $((before + 2)) 5
    sleep 0.5
    [ "$(e2e_log_count "$_INPUT_OPENED")" = $((before + 2)) ] || e2e_fail "the burst opened the dialog $(( $(e2e_log_count "$_INPUT_OPENED") - before )) times, not twice"
    _input_expect_dialog open
    e2e_screenshot "$E2E_OUT/burst-open.png"
    e2e_expect_no_exception
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_a_key_tapped_between_two_frames_acts() {
    _input_start
    _input_calibrate
    xdotool windowfocus --sync "$E2E_WID"
    local round
    for round in $(seq "$_INPUT_ROUNDS"); do
        e2e_click "$_INPUT_GEAR_X" "$_INPUT_GEAR_Y"
        _input_expect_dialog open
        # Escape closes the open dialog; down and up back to back.
        xdotool keydown Escape keyup Escape
        sleep 0.3
        e2e_screenshot "$E2E_OUT/state.png"
        [ "$(_input_dialog_state "$E2E_OUT/state.png")" = closed ] || e2e_fail "round $round: a quick Escape left the settings dialog open"
    done
    e2e_expect_no_exception
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_without_glfws_symbols_the_game_says_so_and_reads_the_mouse_each_frame() {
    # A copy of the game whose raylib library has lost its full symbol table, as strip leaves it.
    local cmd game
    read -r -a cmd <<< "$E2E_GAME"
    game="${cmd[${#cmd[@]}-1]}"
    cp -r "$(dirname "$game")" "$E2E_OUT/game"
    # Every copy in the folder: which one is loaded depends on the build (a publish leaves one in a subfolder).
    local libs; libs="$(find "$E2E_OUT/game" -name libraylib.so)"
    [ -n "$libs" ] || e2e_fail "the game's folder holds no libraylib.so"
    # shellcheck disable=SC2086
    python3 - $libs <<'PY' || e2e_fail "could not strip $libs"
import struct, sys
for path in sys.argv[1:]:
    data = bytearray(open(path, "rb").read())
    at, = struct.unpack_from("<Q", data, 40)
    count, = struct.unpack_from("<H", data, 60)
    stripped = 0
    for i in range(count):
        if struct.unpack_from("<I", data, at + i * 64 + 4)[0] == 2:
            struct.pack_into("<I", data, at + i * 64 + 4, 0)
            stripped += 1
    if not stripped: sys.exit(f"{path} has no full symbol table")
    open(path, "wb").write(data)
PY
    cmd[${#cmd[@]}-1]="$E2E_OUT/game/$(basename "$game")"
    local E2E_GAME="${cmd[*]}"
    _input_start
    e2e_expect_log 'Quick clicks between two frames are not seen \(.*glfwSetMouseButtonCallback' 5
    [ "$(e2e_log_count 'Quick clicks between two frames')" = 1 ] || e2e_fail "the fallback is logged more than once"
    _input_calibrate                      # slow clicks open and close the dialog as before
    e2e_expect_no_exception
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

# Run as a program: measure how many quick clicks act, for each hold given.
if [ "${BASH_SOURCE[0]}" = "$0" ]; then
    E2E_OUT="${1:?usage: input.sh OUT HOLD...}"
    shift
    . "$(dirname "$0")/../lib.sh"
    e2e_setup
    _input_start
    _input_calibrate
    for hold in "$@"; do
        _input_rounds "$hold"
        echo "hold $hold s: $_INPUT_OPENS/$_INPUT_ROUNDS opened, $_INPUT_CLOSES/$_INPUT_ROUNDS closed"
    done
    e2e_stop 15
fi
