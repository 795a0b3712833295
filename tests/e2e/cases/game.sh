# A game and the fishing game with real input (xdotool): a signed-up player with gold plays, pauses, and goes fishing.
# Sourced by run.sh after lib.sh; positions are canvas units (origin at the centre, y up).

_game_start() {
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    e2e_expect_log 'Cur_FishIndex:' 30
    sleep 0.5
}

check_a_player_steers_a_game_pauses_it_and_resumes() {
    e2e_player 0
    _game_start
    e2e_click 0 -300                                  # play
    e2e_expect_log '初始化战斗场景' 10
    e2e_drag 0 -100 200 -100 8                        # steer right, then up, then left
    e2e_drag 0 -100 0 150 8
    e2e_drag 0 -100 -200 -100 8
    e2e_screenshot "$E2E_OUT/steering.png"
    e2e_click -290 570                                # the pause button
    sleep 0.5
    e2e_screenshot "$E2E_OUT/paused.png"
    e2e_click 0 -190                                  # keep swimming: the countdown, then play goes on
    e2e_expect_log '游戏继续' 10
    if grep -q 'Exception in' "$E2E_OUT/game.log"; then e2e_fail "the game threw (see game.log)"; fi
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_a_player_with_gold_goes_fishing_and_casts() {
    e2e_player 600
    _game_start
    e2e_click -220 -480                               # the gold dialog
    sleep 0.5
    e2e_click 175 295                                 # its fishing offer
    e2e_expect_log '打开钓鱼界面' 10
    e2e_screenshot "$E2E_OUT/fishing.png"
    e2e_click 0 -555                                  # cast
    e2e_expect_log '什么都没吊起|钓起了目标鱼|没有钓起目标鱼' 15
    sleep 0.5
    e2e_screenshot "$E2E_OUT/result.png"
    [ "$(e2e_record HaveGold)" = "600" ] || e2e_fail "the first cast cost gold: $(e2e_record HaveGold) left"
    if grep -q '钓起了目标鱼' "$E2E_OUT/game.log"; then
        local current; current="$(e2e_record Cur_FishIndex)"
        [ "$current" != "0" ] || e2e_fail "the caught target did not become the current species"
    fi
    if grep -q 'Exception in' "$E2E_OUT/game.log"; then e2e_fail "the game threw (see game.log)"; fi
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}

check_while_fishing_the_plus_is_out_of_reach_and_escape_leaves_before_a_cast() {
    e2e_player 600
    _game_start
    e2e_screenshot "$E2E_OUT/menu.png"
    local plus; plus="$(e2e_canvas_pixel "$E2E_OUT/menu.png" 314 585)"
    e2e_click -220 -480                               # the gold dialog
    sleep 0.5
    e2e_click 175 295                                 # its fishing offer
    e2e_expect_log '打开钓鱼界面' 10
    sleep 0.5
    e2e_screenshot "$E2E_OUT/fishing.png"
    [ "$(e2e_canvas_pixel "$E2E_OUT/fishing.png" 314 585)" != "$plus" ] || e2e_fail "the gold counter's + is drawn over the fishing game"
    e2e_click 314 585                                 # where the + was: nothing opens behind the game
    sleep 0.5
    if grep -q '添加金币按钮' "$E2E_OUT/game.log"; then e2e_fail "the + opened the gold dialog behind the fishing game"; fi
    e2e_key Escape                                    # leave before casting
    e2e_expect_log '回到主界面' 5
    sleep 0.5
    e2e_screenshot "$E2E_OUT/left.png"
    e2e_click 314 585                                 # the + is back on the main menu
    e2e_expect_log '添加金币按钮' 5
    [ "$(e2e_record HaveGold)" = "600" ] || e2e_fail "leaving the fishing game cost gold: $(e2e_record HaveGold) left"
    if grep -q 'Exception in' "$E2E_OUT/game.log"; then e2e_fail "the game threw (see game.log)"; fi
    e2e_stop 15 || e2e_fail "the game did not close cleanly"
}
