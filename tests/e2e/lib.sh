#!/usr/bin/env bash
# Helpers for tests that drive the real game window under a virtual screen (Xvfb) with real input (xdotool)
# and check screenshots with ImageMagick. Source this file from a test script:
#
#   . "$(dirname "$0")/lib.sh"
#   e2e_setup                          # a virtual screen and an output folder; cleans up on exit
#   e2e_start --data-dir "$E2E_OUT/data" --seed 1
#   e2e_click 0 -470                   # canvas units: origin at the centre, y up, 720 x 1280
#   e2e_expect_log 'button clicked'
#   e2e_screenshot "$E2E_OUT/after.png"
#   e2e_expect_canvas_color "$E2E_OUT/after.png" 0 0 1f6f9f 24
#   e2e_stop                           # SIGTERM: the game saves and closes; returns its exit status
#
# Setup and teardown
#   e2e_setup [WxH]             start Xvfb (default 800x1400) on a free display, export DISPLAY, make $E2E_OUT,
#                               and stop everything when the script exits. Checks that the tools are there.
#   e2e_audio_null              point ALSA at a null device (export ALSA_CONFIG_PATH), so the game's sound path
#                               runs without a sound card; call it before e2e_start.
#   e2e_build                   dotnet build -c Release of src/Shoal (the default game command needs it).
#   e2e_window_manager          start openbox on this display (only for checks that need one: minimising and
#                               closing through the window manager); it is stopped with the virtual screen.
#   e2e_start [ARGS...]         start the game with ARGS in the background, wait for its window (E2E_WID) and
#                               let it draw (E2E_SETTLE seconds, default 1). Output: $E2E_OUT/game.log (stderr,
#                               the game's log) and $E2E_OUT/game.out (stdout).
#   e2e_wait_window [SECONDS]   wait until a window titled Shoal exists; sets E2E_WID.
#   e2e_wait_exit [SECONDS]     wait for the game to end by itself (a script with quit); returns its exit status
#                               (124 when it did not end in time).
#   e2e_stop [SECONDS]          SIGTERM, which closes the game as the window's close button does (it saves);
#                               SIGKILL if it is still there after SECONDS (default 10). Returns its exit status.
# Input (all positions in canvas units unless said otherwise; there is a pause between steps so that
# the game sees each one in its own frame)
#   e2e_move CX CY | e2e_press CX CY | e2e_release | e2e_click CX CY
#   e2e_drag CX1 CY1 CX2 CY2 [STEPS]   press, move in STEPS small steps (default 12), release
#   e2e_key NAME...             xdotool key names: Escape Return BackSpace Left ctrl+v ...
#   e2e_type TEXT
#   e2e_shortcut KEYS...        xdotool key names sent through the real keyboard to the focused game window:
#                               chords with a modifier (alt+Return) need it, as e2e_key's events carry no modifier press
#   e2e_resize W H              resize the window (window pixels)
# Window manager (after e2e_window_manager)
#   e2e_minimise                iconify the window, as its title bar's minimise button does; waits until it is unmapped
#   e2e_restore                 map it again and give it the focus, as a click on its task bar entry does
#   e2e_close                   ask the window to close (WM_DELETE_WINDOW through the window manager), as the
#                               title bar's close button does; the game should then save and end with status 0
# Geometry
#   e2e_window_size             prints "W H" of the game's window
#   e2e_window_geometry         prints "X Y W H" of the game's window (its drawing area, as xdotool reports it)
#   e2e_expect_geometry X Y W H [SECONDS]   wait (default 5 s) until the window has this geometry; fail if it never does
#   e2e_to_window CX CY         prints the window pixel "X Y" of a canvas point: the canvas is kept at 9:16, as
#                               large as fits, centred (the same rule as the host's letterbox)
# Pictures
#   e2e_screenshot FILE         capture the game's window from outside (import -window)
#   e2e_window_icon FILE        write the icon the window gave the window manager (_NET_WM_ICON) to FILE as a PNG
#   e2e_pixel FILE X Y          prints "R G B" (0..255) of a window pixel
#   e2e_canvas_pixel FILE CX CY prints "R G B" of the window pixel under a canvas point (FILE of the window now)
#   e2e_region_mean FILE X Y W H          prints the mean "R G B" of a window rectangle
#   e2e_expect_pixel FILE X Y RRGGBB [TOL]            fail unless each channel is within TOL (default 16)
#   e2e_expect_canvas_color FILE CX CY RRGGBB [TOL]   the same at a canvas point
#   e2e_expect_canvas_region FILE CX CY CW CH RRGGBB [TOL]   the same for the mean of a canvas rectangle centred at
#                               (CX, CY), CW x CH canvas units, at the window's size now
#   e2e_expect_region FILE X Y W H RRGGBB [TOL]       the same for a rectangle's mean
#   e2e_expect_letterbox FILE   fail unless the border around the 9:16 area has the host's border colour
# Logs
#   e2e_expect_log PATTERN [SECONDS]      wait (default 5 s) for an extended regex in game.log; fail if it never comes
#   e2e_log_count PATTERN       prints how many lines of game.log match
#   e2e_expect_log_count PATTERN N [SECONDS]   wait until at least N lines match (for a line that comes again)
#   e2e_expect_no_exception     fail if the game's log reports an exception from game code
#   e2e_fail MESSAGE            print MESSAGE, stop the game and exit 1
# The record
#   e2e_player GOLD             write $E2E_OUT/data's user.txt: the default record of a player who has signed up
#                               ("Ada") and played before, holding GOLD; start the game with --data-dir $E2E_OUT/data
#   e2e_record FIELD            prints a top-level field of the saved user.txt
#
# Variables: E2E_OUT (output folder, default a new temporary one), E2E_GAME (the game command; default
# "dotnet <repo>/src/Shoal/bin/Release/net10.0/Shoal.dll"), E2E_PID, E2E_WID, E2E_STEP_PAUSE (seconds between
# input steps, default 0.05), E2E_BORDER (the host's border colour, 071a2b), E2E_WM_PID.

E2E_REPO="${E2E_REPO:-$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)}"
E2E_GAME="${E2E_GAME:-dotnet $E2E_REPO/src/Shoal/bin/Release/net10.0/Shoal.dll}"
E2E_STEP_PAUSE="${E2E_STEP_PAUSE:-0.05}"
E2E_SETTLE="${E2E_SETTLE:-1}"
E2E_BORDER="${E2E_BORDER:-071a2b}"
E2E_PID=""
E2E_WID=""
E2E_XVFB_PID=""
E2E_WM_PID=""

e2e_fail() {
    echo "e2e: FAIL: $*" >&2
    if [ -n "$E2E_OUT" ] && [ -f "$E2E_OUT/game.log" ]; then
        echo "e2e: last lines of the game's log:" >&2
        tail -n 15 "$E2E_OUT/game.log" >&2
    fi
    exit 1
}

e2e_setup() {
    local size="${1:-800x1400}" tool
    for tool in Xvfb xdotool import convert; do
        command -v "$tool" >/dev/null || { echo "e2e: '$tool' is missing (apt-get install -y xvfb xdotool imagemagick)" >&2; exit 1; }
    done
    E2E_OUT="${E2E_OUT:-$(mktemp -d /tmp/shoal-e2e.XXXXXX)}"
    mkdir -p "$E2E_OUT"
    trap e2e_teardown EXIT
    # Xvfb picks a free display and writes its number to the file descriptor we give it. -noreset: as a desktop's
    # server (its window manager always connected), it does not start over when its last client leaves; otherwise
    # a game started just after another one had closed met a server restarting, which refused it now and then.
    local fdfile="$E2E_OUT/display"
    : > "$fdfile"
    Xvfb -displayfd 3 -screen 0 "${size}x24" -nolisten tcp -noreset 3>"$fdfile" >"$E2E_OUT/xvfb.log" 2>&1 &
    E2E_XVFB_PID=$!
    local i
    for i in $(seq 100); do
        [ -s "$fdfile" ] && break
        sleep 0.05
    done
    [ -s "$fdfile" ] || e2e_fail "Xvfb did not start (see $E2E_OUT/xvfb.log)"
    export DISPLAY=":$(tr -d '[:space:]' < "$fdfile")"
}

e2e_teardown() {
    if [ -n "$E2E_PID" ] && kill -0 "$E2E_PID" 2>/dev/null; then e2e_stop 5 >/dev/null 2>&1 || true; fi
    if [ -n "$E2E_WM_PID" ]; then
        kill "$E2E_WM_PID" 2>/dev/null || true
        wait "$E2E_WM_PID" 2>/dev/null || true
        E2E_WM_PID=""
    fi
    if [ -n "$E2E_XVFB_PID" ]; then
        kill "$E2E_XVFB_PID" 2>/dev/null || true
        wait "$E2E_XVFB_PID" 2>/dev/null || true
        E2E_XVFB_PID=""
    fi
}

e2e_window_manager() {
    local tool
    for tool in openbox wmctrl; do
        command -v "$tool" >/dev/null || e2e_fail "'$tool' is missing (apt-get install -y openbox wmctrl)"
    done
    openbox --sm-disable >"$E2E_OUT/openbox.log" 2>&1 &
    E2E_WM_PID=$!
    # The manager announces itself on the root window once it has taken over the screen.
    local i
    for i in $(seq 100); do
        wmctrl -m >/dev/null 2>&1 && return 0
        kill -0 "$E2E_WM_PID" 2>/dev/null || e2e_fail "openbox ended at start (see $E2E_OUT/openbox.log)"
        sleep 0.1
    done
    e2e_fail "openbox did not take over the screen in 10 s (see $E2E_OUT/openbox.log)"
}

e2e_audio_null() {
    local conf="$E2E_OUT/alsa-null.conf"
    printf '</usr/share/alsa/alsa.conf>\npcm.!default { type null }\n' > "$conf"
    export ALSA_CONFIG_PATH="$conf"
}

e2e_build() {
    dotnet build -c Release "$E2E_REPO/src/Shoal" -v quiet -nologo >"$E2E_OUT/build.log" 2>&1 \
        || e2e_fail "the game does not build (see $E2E_OUT/build.log)"
}

e2e_start() {
    local cmd
    read -r -a cmd <<< "$E2E_GAME"
    "${cmd[@]}" "$@" >"$E2E_OUT/game.out" 2>"$E2E_OUT/game.log" &
    E2E_PID=$!
    e2e_wait_window 30
    sleep "$E2E_SETTLE"
}

e2e_wait_window() {
    local limit="${1:-30}" i
    for i in $(seq $((limit * 10))); do
        kill -0 "$E2E_PID" 2>/dev/null || e2e_fail "the game ended before its window appeared"
        E2E_WID="$(xdotool search --name '^Shoal$' 2>/dev/null | tail -n 1)"
        [ -n "$E2E_WID" ] && return 0
        sleep 0.1
    done
    e2e_fail "no window titled Shoal after ${limit}s"
}

e2e_wait_exit() {
    local limit="${1:-60}" i
    for i in $(seq $((limit * 10))); do
        if ! kill -0 "$E2E_PID" 2>/dev/null; then
            local status=0
            wait "$E2E_PID" || status=$?
            E2E_PID=""
            return "$status"
        fi
        sleep 0.1
    done
    return 124
}

e2e_stop() {
    local limit="${1:-10}" status=0
    [ -n "$E2E_PID" ] || return 0
    kill -TERM "$E2E_PID" 2>/dev/null || true
    e2e_wait_exit "$limit" || status=$?
    if [ "$status" = 124 ]; then
        kill -KILL "$E2E_PID" 2>/dev/null || true
        wait "$E2E_PID" 2>/dev/null || true
        E2E_PID=""
    fi
    return "$status"
}

# ---- geometry ----

e2e_window_size() {
    local WIDTH HEIGHT
    eval "$(xdotool getwindowgeometry --shell "$E2E_WID" | grep -E '^(WIDTH|HEIGHT)=')"
    echo "$WIDTH $HEIGHT"
}

e2e_window_geometry() {
    local X Y WIDTH HEIGHT
    eval "$(xdotool getwindowgeometry --shell "$E2E_WID" | grep -E '^(X|Y|WIDTH|HEIGHT)=')"
    echo "$X $Y $WIDTH $HEIGHT"
}

e2e_expect_geometry() {
    local want="$1 $2 $3 $4" limit="${5:-5}" i
    for i in $(seq $((limit * 10))); do
        [ "$(e2e_window_geometry)" = "$want" ] && return 0
        sleep 0.1
    done
    e2e_fail "the window stands at $(e2e_window_geometry) (x y width height), not $want"
}

# The letterbox rule of the host (Letterbox.For): scale = min(W/720, H/1280), offsets floored to whole pixels.
e2e_to_window() {
    local size
    size="$(e2e_window_size)"
    awk -v cx="$1" -v cy="$2" -v size="$size" 'BEGIN {
        split(size, wh, " "); w = wh[1]; h = wh[2]
        s = w / 720; if (h / 1280 < s) s = h / 1280
        ox = int((w - 720 * s) / 2 + 0.001); oy = int((h - 1280 * s) / 2 + 0.001)
        if (ox < 0) ox = 0; if (oy < 0) oy = 0
        x = ox + (cx + 360) * s; y = oy + (640 - cy) * s
        printf "%d %d\n", int(x + 0.5), int(y + 0.5)
    }'
}

# ---- input ----

_e2e_pause() { sleep "$E2E_STEP_PAUSE"; }

e2e_move() {
    local xy
    read -r -a xy <<< "$(e2e_to_window "$1" "$2")"
    xdotool mousemove --window "$E2E_WID" "${xy[0]}" "${xy[1]}"
    _e2e_pause
}

e2e_press() { e2e_move "$1" "$2"; xdotool mousedown 1; _e2e_pause; }

e2e_release() { xdotool mouseup 1; _e2e_pause; }

e2e_click() { e2e_press "$1" "$2"; e2e_release; }

e2e_drag() {
    local x1="$1" y1="$2" x2="$3" y2="$4" steps="${5:-12}" i
    e2e_press "$x1" "$y1"
    for i in $(seq "$steps"); do
        e2e_move "$(awk -v a="$x1" -v b="$x2" -v t="$i" -v n="$steps" 'BEGIN { print a + (b - a) * t / n }')" \
                 "$(awk -v a="$y1" -v b="$y2" -v t="$i" -v n="$steps" 'BEGIN { print a + (b - a) * t / n }')"
    done
    e2e_release
}

e2e_key() {
    local k
    for k in "$@"; do
        xdotool key --window "$E2E_WID" "$k"
        _e2e_pause
    done
}

e2e_type() { xdotool type --window "$E2E_WID" --delay 60 "$1"; _e2e_pause; }

e2e_shortcut() {
    local k
    if [ -n "$E2E_WM_PID" ]; then xdotool windowactivate --sync "$E2E_WID"; else xdotool windowfocus --sync "$E2E_WID"; fi
    for k in "$@"; do
        xdotool key "$k"
        _e2e_pause
    done
}

e2e_resize() {
    xdotool windowsize "$E2E_WID" "$1" "$2"
    sleep 0.3 # the game picks the new size up at its next frames
}

e2e_minimise() {
    [ -n "$E2E_WM_PID" ] || e2e_fail "minimising needs a window manager (call e2e_window_manager first)"
    xdotool windowminimize --sync "$E2E_WID" || e2e_fail "the window could not be minimised"
}

e2e_restore() {
    [ -n "$E2E_WM_PID" ] || e2e_fail "restoring needs a window manager (call e2e_window_manager first)"
    xdotool windowactivate --sync "$E2E_WID" || e2e_fail "the window could not be restored"
    sleep 0.3 # the game picks the new state up at its next frames
}

e2e_close() {
    [ -n "$E2E_WM_PID" ] || e2e_fail "closing through the title bar needs a window manager (call e2e_window_manager first)"
    wmctrl -i -c "$E2E_WID" || e2e_fail "the window manager did not take the close request"
}

# ---- pictures ----

e2e_screenshot() {
    mkdir -p "$(dirname "$1")"
    import -window "$E2E_WID" "$1" || e2e_fail "could not capture the window to $1"
}

# Pictures that the game may need a frame or two to draw (after a resize, a restore, a click): capture the window
# again until CHECK FILE passes, for a few seconds; the last failure is the one reported.
#   e2e_screenshot_until FILE CHECK [ARGS...]
e2e_screenshot_until() {
    local file="$1" i
    shift
    for i in $(seq 20); do
        e2e_screenshot "$file"
        if ("$@" "$file") >/dev/null 2>&1; then return 0; fi
        sleep 0.25
    done
    "$@" "$file"
}

e2e_window_icon() {
    mkdir -p "$(dirname "$1")"
    # _NET_WM_ICON is width, height, then one ARGB pixel per item (a C long); xprop does not print it whole.
    python3 - "$E2E_WID" "$1.rgba" > "$1.size" <<'PY' || e2e_fail "the window has no icon"
import ctypes, sys
x = ctypes.cdll.LoadLibrary("libX11.so.6")
x.XOpenDisplay.restype = ctypes.c_void_p
x.XInternAtom.restype = ctypes.c_ulong
x.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
u = ctypes.POINTER(ctypes.c_ulong)
x.XGetWindowProperty.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_long, ctypes.c_long, ctypes.c_int,
    ctypes.c_ulong, u, ctypes.POINTER(ctypes.c_int), u, u, ctypes.POINTER(ctypes.c_void_p)]
d = x.XOpenDisplay(None)
kind, fmt, count, after, data = ctypes.c_ulong(), ctypes.c_int(), ctypes.c_ulong(), ctypes.c_ulong(), ctypes.c_void_p()
x.XGetWindowProperty(d, int(sys.argv[1]), x.XInternAtom(d, b"_NET_WM_ICON", 0), 0, 1 << 26, 0, 0,
    ctypes.byref(kind), ctypes.byref(fmt), ctypes.byref(count), ctypes.byref(after), ctypes.byref(data))
if fmt.value != 32 or count.value < 3: sys.exit(1)
v = ctypes.cast(data, u)
w, h = v[0], v[1]
with open(sys.argv[2], "wb") as f:
    f.write(bytes(b for i in range(w * h) for b in ((v[2 + i] >> 16) & 255, (v[2 + i] >> 8) & 255, v[2 + i] & 255, (v[2 + i] >> 24) & 255)))
print(f"{w}x{h}")
PY
    convert -size "$(cat "$1.size")" -depth 8 "rgba:$1.rgba" "$1" || e2e_fail "the window's icon could not be written to $1"
    rm -f "$1.rgba" "$1.size"
}

e2e_pixel() {
    convert "$1" -crop "1x1+$2+$3" +repage -depth 8 \
        -format '%[fx:round(255*r)] %[fx:round(255*g)] %[fx:round(255*b)]\n' info:
}

e2e_region_mean() {
    convert "$1" -crop "$4x$5+$2+$3" +repage -depth 8 \
        -format '%[fx:round(255*mean.r)] %[fx:round(255*mean.g)] %[fx:round(255*mean.b)]\n' info:
}

e2e_canvas_pixel() {
    local xy
    read -r -a xy <<< "$(e2e_to_window "$2" "$3")"
    e2e_pixel "$1" "${xy[0]}" "${xy[1]}"
}

# True when "R G B" is within TOL of RRGGBB on every channel.
_e2e_close() {
    awk -v got="$1" -v want="$2" -v tol="$3" 'BEGIN {
        split(got, g, " ")
        for (i = 0; i < 3; i++) {
            w = 0; hex = tolower(substr(want, 2 * i + 1, 2))
            for (k = 1; k <= 2; k++) w = w * 16 + index("0123456789abcdef", substr(hex, k, 1)) - 1
            d = g[i + 1] - w; if (d < 0) d = -d
            if (d > tol) exit 1
        }
    }'
}

e2e_expect_pixel() {
    local got
    got="$(e2e_pixel "$1" "$2" "$3")"
    _e2e_close "$got" "$4" "${5:-16}" || e2e_fail "$1: pixel ($2, $3) is '$got', expected #$4 (tolerance ${5:-16})"
}

e2e_expect_canvas_color() {
    local got
    got="$(e2e_canvas_pixel "$1" "$2" "$3")"
    _e2e_close "$got" "$4" "${5:-16}" || e2e_fail "$1: canvas point ($2, $3) is '$got', expected #$4 (tolerance ${5:-16})"
}

e2e_expect_region() {
    local got
    got="$(e2e_region_mean "$1" "$2" "$3" "$4" "$5")"
    _e2e_close "$got" "$6" "${7:-16}" || e2e_fail "$1: region $4x$5+$2+$3 averages '$got', expected #$6 (tolerance ${7:-16})"
}

e2e_expect_canvas_region() {
    local x1 y1 x2 y2
    read -r x1 y1 <<< "$(e2e_to_window "$(awk -v c="$2" -v s="$4" 'BEGIN { print c - s / 2 }')" "$(awk -v c="$3" -v s="$5" 'BEGIN { print c + s / 2 }')")"
    read -r x2 y2 <<< "$(e2e_to_window "$(awk -v c="$2" -v s="$4" 'BEGIN { print c + s / 2 }')" "$(awk -v c="$3" -v s="$5" 'BEGIN { print c - s / 2 }')")"
    [ $((x2 - x1)) -ge 1 ] && [ $((y2 - y1)) -ge 1 ] || e2e_fail "canvas rectangle $4x$5 at ($2, $3) covers no window pixel"
    local got
    got="$(e2e_region_mean "$1" "$x1" "$y1" $((x2 - x1)) $((y2 - y1)))"
    _e2e_close "$got" "$6" "${7:-16}" || e2e_fail "$1: canvas rectangle $4x$5 at ($2, $3) averages '$got', expected #$6 (tolerance ${7:-16})"
}

# The border is wherever the window is wider or taller than 9:16; checks a strip of it on each side that has one.
e2e_expect_letterbox() {
    local size w h left top
    size="$(e2e_window_size)"; w="${size% *}"; h="${size#* }"
    read -r left top <<< "$(e2e_to_window -360 640)"
    if [ "$left" -ge 4 ]; then
        e2e_expect_region "$1" 0 0 $((left - 2)) "$h" "$E2E_BORDER" 6
        e2e_expect_region "$1" $((w - left + 2)) 0 $((left - 2)) "$h" "$E2E_BORDER" 6
    elif [ "$top" -ge 4 ]; then
        e2e_expect_region "$1" 0 0 "$w" $((top - 2)) "$E2E_BORDER" 6
        e2e_expect_region "$1" 0 $((h - top + 2)) "$w" $((top - 2)) "$E2E_BORDER" 6
    fi
}

# ---- logs ----

e2e_expect_log() {
    local limit="${2:-5}" i
    for i in $(seq $((limit * 10))); do
        grep -Eq -- "$1" "$E2E_OUT/game.log" 2>/dev/null && return 0
        sleep 0.1
    done
    e2e_fail "no line matching '$1' in the game's log after ${limit}s"
}

e2e_log_count() {
    local n
    n="$(grep -Ec -- "$1" "$E2E_OUT/game.log" 2>/dev/null)"
    echo "${n:-0}"
}

e2e_expect_log_count() {
    local limit="${3:-5}" i
    for i in $(seq $((limit * 10))); do
        [ "$(e2e_log_count "$1")" -ge "$2" ] && return 0
        sleep 0.1
    done
    e2e_fail "$(e2e_log_count "$1") lines matching '$1' in the game's log after ${limit}s, expected $2"
}

e2e_expect_no_exception() {
    if grep -q 'Exception in' "$E2E_OUT/game.log" 2>/dev/null; then
        e2e_fail "the game threw: $(grep -m 1 'Exception in' "$E2E_OUT/game.log")"
    fi
}

e2e_player() {
    mkdir -p "$E2E_OUT/data/DataJson"
    python3 - "$E2E_REPO/assets/Jsons/user.json" "$E2E_OUT/data/DataJson/user.txt" "$1" <<'PY'
import json, sys
d = json.load(open(sys.argv[1], encoding="utf-8"))
d.update(isFirst=True, Isregister=True, UserName="Ada", HaveGold=int(sys.argv[3]))
open(sys.argv[2], "w", encoding="utf-8").write(json.dumps(d, separators=(",", ":"), ensure_ascii=False))
PY
}

e2e_record() {
    python3 -c 'import json,sys; print(json.load(open(sys.argv[1], encoding="utf-8"))[sys.argv[2]])' "$E2E_OUT/data/DataJson/user.txt" "$1"
}
