# What a desktop program owes its player: its icon and title, a fullscreen switch, and the window where it was left.
# Sourced by run.sh after lib.sh; positions are canvas units (origin at the centre, y up) unless said otherwise.

_DESKTOP_SCREEN="800 1400"        # the virtual screen e2e_setup makes
_DESKTOP_PLAY=62cd62              # the main menu's green play button, left of its label
_DESKTOP_FILE='DataJson/window.txt'

# The main menu, drawn: the play button where the canvas puts it, the 9:16 letterbox around the canvas.
_desktop_menu_shown() {
    e2e_expect_letterbox "$1"
    e2e_expect_canvas_region "$1" -130 -300 40 20 "$_DESKTOP_PLAY" 24
}

_desktop_expect_fullscreen() {
    local i
    for i in $(seq 50); do
        [ "$(e2e_window_size)" = "$_DESKTOP_SCREEN" ] && return 0
        sleep 0.1
    done
    e2e_fail "the window is $(e2e_window_size), not the whole screen ($_DESKTOP_SCREEN)"
}

_desktop_saved() {
    python3 -c 'import json,sys; d=json.load(open(sys.argv[1])); print(d["x"], d["y"], d["width"], d["height"], str(d["fullscreen"]).lower())' \
        "$E2E_OUT/data/$_DESKTOP_FILE"
}

check_the_window_is_titled_shoal_and_shows_the_games_icon() {
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    [ "$(xdotool getwindowname "$E2E_WID")" = Shoal ] || e2e_fail "the window is titled '$(xdotool getwindowname "$E2E_WID")'"
    # The desktop entry names the window's class, so that the task bar puts the window under the entry's icon.
    local class; class="$(sed -n 's/^StartupWMClass=//p' "$E2E_REPO/src/Shoal/Shoal.desktop")"
    xprop -id "$E2E_WID" WM_CLASS | grep -q "\"$class\"\$" \
        || e2e_fail "the window's class is $(xprop -id "$E2E_WID" WM_CLASS), not the desktop entry's '$class'"
    e2e_window_icon "$E2E_OUT/icon.png"
    local icon="$E2E_REPO/assets/Icon/shoal.png"
    [ "$(identify -format '%wx%h' "$E2E_OUT/icon.png")" = "$(identify -format '%wx%h' "$icon")" ] \
        || e2e_fail "the window's icon is $(identify -format '%wx%h' "$E2E_OUT/icon.png"), not the size of $icon"
    local diff
    diff="$(compare -metric AE -fuzz 1% "$E2E_OUT/icon.png" "$icon" null: 2>&1)" || true
    [ "$diff" = 0 ] || e2e_fail "the window's icon differs from $icon in $diff pixels"
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_f11_and_alt_enter_fill_the_screen_and_come_back_with_the_canvas_working() {
    e2e_player 0
    e2e_window_manager
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    e2e_expect_log 'Cur_FishIndex:' 30
    local windowed; windowed="$(e2e_window_geometry)"
    e2e_screenshot_until "$E2E_OUT/windowed.png" _desktop_menu_shown

    local keys
    for keys in F11 alt+Return; do
        e2e_shortcut "$keys"
        _desktop_expect_fullscreen
        e2e_screenshot_until "$E2E_OUT/$keys-full.png" _desktop_menu_shown
        # No window frame is left: the title bar's row is the game's border colour.
        e2e_expect_region "$E2E_OUT/$keys-full.png" 0 0 4 1400 "$E2E_BORDER" 6
        e2e_shortcut "$keys"
        # shellcheck disable=SC2086
        e2e_expect_geometry $windowed
        e2e_screenshot_until "$E2E_OUT/$keys-back.png" _desktop_menu_shown
    done
    e2e_expect_log_count '^Fullscreen$' 2
    e2e_expect_log_count '^Left fullscreen$' 2

    # The pointer lands where the fullscreen canvas shows things: the play button starts a game.
    e2e_shortcut F11
    _desktop_expect_fullscreen
    e2e_screenshot_until "$E2E_OUT/before-play.png" _desktop_menu_shown
    e2e_click 0 -300
    e2e_expect_log '初始化战斗场景' 10
    e2e_expect_no_exception
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_the_window_comes_back_where_and_as_it_was_left() {
    e2e_player 0
    e2e_window_manager
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    e2e_expect_log 'Cur_FishIndex:' 30
    xdotool windowsize "$E2E_WID" 450 800
    xdotool windowmove "$E2E_WID" 70 90
    sleep 0.5
    local left; left="$(e2e_window_geometry)"
    [ "${left#* * }" = "450 800" ] || e2e_fail "the window did not take the size 450x800 ($left)"
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
    [ "$(_desktop_saved | cut -d' ' -f3-)" = "450 800 false" ] || e2e_fail "the settings file says $(_desktop_saved)"

    # The same place and size, and from there to the whole screen.
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    # shellcheck disable=SC2086
    e2e_expect_geometry $left
    e2e_screenshot_until "$E2E_OUT/again.png" _desktop_menu_shown
    e2e_shortcut F11
    _desktop_expect_fullscreen
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
    [ "$(_desktop_saved | cut -d' ' -f3-)" = "450 800 true" ] || e2e_fail "the settings file says $(_desktop_saved) after closing in fullscreen"

    # Fullscreen at once, and back to the window it was left from.
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    _desktop_expect_fullscreen
    e2e_screenshot_until "$E2E_OUT/full-again.png" _desktop_menu_shown
    e2e_shortcut F11
    # shellcheck disable=SC2086
    e2e_expect_geometry $left
    e2e_stop 15 || e2e_fail "the game did not close cleanly"

    # A size on the command line wins over the remembered one; the place is still the remembered one.
    e2e_start --data-dir "$E2E_OUT/data" --seed 1 --size 360x640
    local x y
    read -r x y _ <<< "$left"
    e2e_expect_geometry "$x" "$y" 360 640
    e2e_screenshot_until "$E2E_OUT/sized.png" _desktop_menu_shown
    e2e_expect_no_exception
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_an_unusable_settings_file_is_ignored_and_replaced_and_the_record_untouched() {
    e2e_player 40
    e2e_window_manager
    local record="$E2E_OUT/data/DataJson/user.txt" file="$E2E_OUT/data/$_DESKTOP_FILE" what
    cp "$record" "$E2E_OUT/user-before.txt"
    for what in damaged offscreen gigantic; do
        case "$what" in
            damaged)   printf '{"x":70,"y":90,"wid' > "$file" ;;
            offscreen) printf '{"x":5000,"y":-4000,"width":540,"height":960,"fullscreen":false}' > "$file" ;;
            gigantic)  printf '{"x":0,"y":0,"width":9000,"height":16000,"fullscreen":true}' > "$file" ;;
        esac
        e2e_start --data-dir "$E2E_OUT/data" --seed 1
        e2e_expect_log "Window settings .*window.txt ignored: " 10
        # The window opens as it would with no file: the default size, on the screen, not fullscreen.
        [ "$(e2e_window_size)" = "540 960" ] || e2e_fail "$what: the window is $(e2e_window_size), not the default 540 960"
        e2e_screenshot_until "$E2E_OUT/$what.png" _desktop_menu_shown
        e2e_stop 15 || e2e_fail "$what: the game did not close cleanly"
        [ "$(_desktop_saved | cut -d' ' -f3-)" = "540 960 false" ] || e2e_fail "$what: the settings file was not replaced ($(_desktop_saved))"
        cmp -s "$record" "$E2E_OUT/user-before.txt" || e2e_fail "$what: the player's record changed"
        # Nothing was set aside or left half-written beside the record.
        [ "$(ls "$E2E_OUT/data/DataJson" | tr '\n' ' ')" = "game.lock state.txt user.txt window.txt " ] \
            || e2e_fail "$what: the data folder holds $(ls "$E2E_OUT/data/DataJson" | tr '\n' ' ')"
    done
}

