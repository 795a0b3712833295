# The menus with real input: a new player signs up and starts a first game; the settings survive a restart.
# Sourced by run.sh after lib.sh; positions are canvas units (origin at the centre, y up).

# Start the game and wait until it has loaded its lead fish (its start-up is over and the menu takes clicks).
_menus_start() {
    e2e_start "$@"
    e2e_expect_log 'Cur_FishIndex:' 30
    sleep 0.5
}

# Opens sign-up and empties its name field, ready for typing.
_menus_sign_up_with_an_empty_name() {
    e2e_click 0 -130                      # the sign-up button
    sleep 0.5
    e2e_click 0 315                       # the name field takes the keyboard
    local i; for i in $(seq 1 24); do xdotool key --window "$E2E_WID" BackSpace; done
}

check_a_new_player_signs_up_with_a_typed_name_and_a_scrolled_country_and_plays() {
    _menus_start --data-dir "$E2E_OUT/data" --seed 1
    _menus_sign_up_with_an_empty_name
    e2e_type "Ada"
    e2e_move 0 -60                        # over the country list: three wheel notches, three countries on
    local i; for i in 1 2 3; do xdotool click 5; sleep 0.3; done
    sleep 1.5
    e2e_screenshot "$E2E_OUT/signup.png"
    e2e_click 0 -437                      # confirm
    sleep 0.5
    [ "$(e2e_record UserName)" = "Ada" ] || e2e_fail "the saved name is '$(e2e_record UserName)', not Ada"
    [ "$(e2e_record Isregister)" = "True" ] || e2e_fail "the sign-up was not saved"
    [ "$(e2e_record StateType)" = "3" ] || e2e_fail "the saved country is $(e2e_record StateType), not 3 (three rows down)"
    e2e_click 0 -300                      # play: the first game
    sleep 1
    [ "$(e2e_record isFirst)" = "True" ] || e2e_fail "starting the first game was not saved"
    e2e_screenshot "$E2E_OUT/game.png"
    e2e_key Escape                        # pauses the game
    sleep 0.5
    e2e_screenshot "$E2E_OUT/paused.png"
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_a_long_typed_name_stays_on_one_line_and_is_saved_as_whole_characters() {
    _menus_start --data-dir "$E2E_OUT/data" --seed 1
    _menus_sign_up_with_an_empty_name
    e2e_screenshot "$E2E_OUT/empty.png"
    # An emoji the font lacks is left out (and a tip says so); the whale characters are cut at 24 whole ones.
    e2e_type "Ali😀"
    # xdotool loses some characters that are not on the keyboard map (up to a third of them here), so type twice
    # what the field keeps: enough always arrives to fill it.
    e2e_type "$(printf '鲸%.0s' $(seq 1 60))"
    sleep 1.2                             # the tip has floated away
    e2e_screenshot "$E2E_OUT/long-name.png"
    # One line: the field's box holds the text, and the panel just under the box is as it was with the field empty.
    local before after
    before="$(e2e_canvas_pixel "$E2E_OUT/empty.png" 0 255)"
    after="$(e2e_canvas_pixel "$E2E_OUT/long-name.png" 0 255)"
    [ "$before" = "$after" ] || e2e_fail "under the name field the panel changed from $before to $after (did the name wrap?)"
    local ink; ink="$(e2e_canvas_pixel "$E2E_OUT/long-name.png" 150 315)"
    [ "$ink" != "$(e2e_canvas_pixel "$E2E_OUT/empty.png" 150 315)" ] || e2e_fail "the typed name is not drawn in its field"
    e2e_click 0 -437                      # confirm
    sleep 0.5
    local want; want="Ali$(printf '鲸%.0s' $(seq 1 21))"
    [ "$(e2e_record UserName)" = "$want" ] || e2e_fail "the saved name is '$(e2e_record UserName)', not '$want'"
    e2e_expect_log 'Cur_FishIndex:' 1
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_a_click_on_play_in_the_first_half_second_starts_the_game() {
    e2e_player 0
    local E2E_SETTLE=0
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    e2e_expect_log '鱼列表' 30            # the record is read and the menu built; the shop warms up unseen now
    sleep 0.1
    # Held a little, as a player's press is: the quick click has a check of its own (input.sh).
    e2e_press 0 -300
    sleep 0.15
    e2e_release
    e2e_expect_log '初始化战斗场景' 5
    sleep 1
    e2e_screenshot "$E2E_OUT/game.png"
    e2e_expect_no_exception
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_a_settings_toggle_changes_its_picture_and_survives_a_restart() {
    _menus_start --data-dir "$E2E_OUT/data" --seed 1
    e2e_click -290 570                    # settings
    sleep 0.5
    e2e_screenshot "$E2E_OUT/before.png"
    local on; on="$(e2e_canvas_pixel "$E2E_OUT/before.png" 110 250)"
    e2e_click 150 250                     # the music switch
    sleep 0.3
    e2e_screenshot "$E2E_OUT/after.png"
    local off; off="$(e2e_canvas_pixel "$E2E_OUT/after.png" 110 250)"
    [ "$on" != "$off" ] || e2e_fail "the music switch looks the same on and off ($on)"
    [ "$(e2e_record IsMusic)" = "False" ] || e2e_fail "turning music off was not saved at once"
    e2e_stop 15 || e2e_fail "the game did not close cleanly"

    _menus_start --data-dir "$E2E_OUT/data" --seed 1
    e2e_click -290 570
    sleep 0.5
    e2e_screenshot "$E2E_OUT/restarted.png"
    local again; again="$(e2e_canvas_pixel "$E2E_OUT/restarted.png" 110 250)"
    _e2e_close "$again" "$(echo "$off" | awk '{ printf "%02x%02x%02x", $1, $2, $3 }')" 12 || e2e_fail "after a restart the music switch shows $again, not the off picture $off"
    e2e_stop 15 || true
}
