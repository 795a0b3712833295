# The focus by real keys and the real mouse: the ring round the focused button, the hover look, menus by keys.
# Sourced by run.sh after lib.sh; positions are canvas units (origin at the centre, y up).

_focus_start() {
    e2e_player 300
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    e2e_expect_log 'Cur_FishIndex:' 30
    sleep 0.5
}

# Prints the mean "R G B" of a canvas rectangle CW x CH centred at (CX, CY) in FILE.
_focus_mean() {
    local x1 y1 x2 y2
    read -r x1 y1 <<< "$(e2e_to_window "$(awk -v c="$2" -v s="$4" 'BEGIN { print c - s / 2 }')" "$(awk -v c="$3" -v s="$5" 'BEGIN { print c + s / 2 }')")"
    read -r x2 y2 <<< "$(e2e_to_window "$(awk -v c="$2" -v s="$4" 'BEGIN { print c + s / 2 }')" "$(awk -v c="$3" -v s="$5" 'BEGIN { print c - s / 2 }')")"
    e2e_region_mean "$1" "$x1" "$y1" $((x2 - x1 > 0 ? x2 - x1 : 1)) $((y2 - y1 > 0 ? y2 - y1 : 1))
}

# The ring's band hugs a button's top edge: gold there (red well above blue); without it the button's light rim and
# the water or the frame, all bluer than red. BUTTON is "CX CY W H".
_focus_band() { local b; read -r -a b <<< "$2"; _focus_mean "$1" "${b[0]}" "$(awk -v y="${b[1]}" -v h="${b[3]}" 'BEGIN { print y + h / 2 + 2 }')" "$(awk -v w="${b[2]}" 'BEGIN { print w * 0.4 }')" 4; }
_focus_ringed() { awk -v m="$(_focus_band "$1" "$2")" 'BEGIN { split(m, c, " "); exit !(c[1] > c[3] + 40) }'; }

PLAY="0 -300 360 130"
SHOP="0 -480 130 130"
RANK="220 -480 130 130"

check_the_ring_follows_the_keys_and_gives_way_to_the_hover_look() {
    _focus_start
    e2e_screenshot "$E2E_OUT/1-play.png"
    _focus_ringed "$E2E_OUT/1-play.png" "$PLAY" || e2e_fail "no ring round Play when the menu opens (band: $(_focus_band "$E2E_OUT/1-play.png" "$PLAY"))"
    _focus_ringed "$E2E_OUT/1-play.png" "$SHOP" && e2e_fail "a ring round the shop button that has no focus"

    e2e_key Down                          # from Play down to the shop button
    sleep 0.3
    e2e_screenshot "$E2E_OUT/2-shop.png"
    _focus_ringed "$E2E_OUT/2-shop.png" "$SHOP" || e2e_fail "the ring did not move down to the shop button (band: $(_focus_band "$E2E_OUT/2-shop.png" "$SHOP"))"
    _focus_ringed "$E2E_OUT/2-shop.png" "$PLAY" && e2e_fail "the ring stayed round Play as well"

    # The mouse over the ranking button: the ring goes, the button under the mouse swells a little.
    e2e_move 200 -300
    e2e_move 220 -480
    sleep 0.3
    e2e_screenshot "$E2E_OUT/3-hover.png"
    _focus_ringed "$E2E_OUT/3-hover.png" "$SHOP" && e2e_fail "the ring stayed on the shop button while the mouse moved"
    _focus_ringed "$E2E_OUT/3-hover.png" "$RANK" && e2e_fail "a mouse player sees the ring on the hovered button"
    # Just outside the round ranking button's left edge (its disc is 47/60 of its box): water before, the swollen
    # button's rim now.
    local before after
    before="$(_focus_mean "$E2E_OUT/2-shop.png" 167 -480 6 30)"
    after="$(_focus_mean "$E2E_OUT/3-hover.png" 167 -480 6 30)"
    awk -v a="$before" -v b="$after" 'BEGIN { split(a, x, " "); split(b, y, " "); d = 0; for (i = 1; i <= 3; i++) d += (x[i] > y[i] ? x[i] - y[i] : y[i] - x[i]); exit !(d > 40) }' \
        || e2e_fail "the hovered ranking button looks as it did ($before, now $after)"

    # The first key after the mouse shows the ring where the mouse left the focus; Enter presses it.
    e2e_key Left
    sleep 0.3
    e2e_screenshot "$E2E_OUT/4-key-again.png"
    _focus_ringed "$E2E_OUT/4-key-again.png" "$RANK" || e2e_fail "the ring did not come back on the hovered button after a key"
    e2e_key Left Return                   # the shop button, pressed
    e2e_expect_log '打开商店界面' 5
    sleep 0.5
    e2e_screenshot "$E2E_OUT/5-shop-panel.png"
    # The shop opens with its way back focused: the ring on the dialog's close button reads on the frame.
    _focus_ringed "$E2E_OUT/5-shop-panel.png" "292 470 96 96" || e2e_fail "no ring on the shop's close button"
    e2e_key Escape
    sleep 0.3
    e2e_expect_no_exception
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_a_setting_a_game_and_a_quit_by_the_keys_alone() {
    e2e_window_manager                    # Shift+Tab is a chord: it needs the real keyboard on a focused window
    _focus_start
    # Escape asks whether to quit, with Quit focused; Escape again answers no.
    e2e_key Escape
    sleep 0.3
    e2e_screenshot "$E2E_OUT/quit-question.png"
    _focus_ringed "$E2E_OUT/quit-question.png" "-135 -70 240 100" || e2e_fail "the quit question does not open on Quit"
    e2e_key Escape
    sleep 0.3
    # Shift+Tab three times from Play (quit, no ads, settings); Enter opens it, down to the music switch, Space
    # turns it off.
    e2e_shortcut shift+Tab
    e2e_shortcut shift+Tab
    e2e_shortcut shift+Tab
    sleep 0.3
    e2e_screenshot "$E2E_OUT/settings-button.png"
    _focus_ringed "$E2E_OUT/settings-button.png" "-290 570 110 110" || e2e_fail "Shift+Tab three times did not reach the settings button"
    e2e_key Return
    e2e_expect_log '打开设置面板' 5
    sleep 0.3
    e2e_key Down space
    sleep 0.3
    e2e_screenshot "$E2E_OUT/settings.png"
    _focus_ringed "$E2E_OUT/settings.png" "150 250 160 80" || e2e_fail "no ring on the music switch"
    e2e_key Escape
    sleep 0.3
    [ "$(e2e_record IsMusic)" = "False" ] || e2e_fail "the music switch was not saved off"
    # Enter plays (the focus is back on Play), Escape pauses, Enter keeps swimming.
    e2e_key Return
    sleep 1
    e2e_key Escape
    sleep 0.5
    e2e_screenshot "$E2E_OUT/paused.png"
    _focus_ringed "$E2E_OUT/paused.png" "0 -190 380 124" || e2e_fail "no ring on Keep swimming"
    e2e_key Return
    sleep 5
    e2e_screenshot "$E2E_OUT/playing.png"
    # Back to the menu: pause, down to Main menu, Return; the question opens on its safe Cancel.
    e2e_key Escape
    sleep 0.5
    e2e_key Down Return
    sleep 0.3
    e2e_screenshot "$E2E_OUT/leave-question.png"
    _focus_ringed "$E2E_OUT/leave-question.png" "135 -130 240 100" || e2e_fail "the leave question does not open on Cancel"
    e2e_key Left Return                   # its Main menu: the game ends and is counted
    sleep 0.5
    [ "$(e2e_record GameNum)" = "1" ] || e2e_fail "the game left for the menu was not counted (GameNum $(e2e_record GameNum))"
    # And out: Escape, Return.
    e2e_key Escape Return
    e2e_wait_exit 15 || e2e_fail "the game did not end on Escape then Return from the menu"
    e2e_expect_no_exception
    [ "$(e2e_record IsMusic)" = "False" ] || e2e_fail "the music setting was lost"
}
