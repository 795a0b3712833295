# The fish shop with real input: a player with gold opens it from the main menu, swipes the species carousel to a
# species sold for gold, buys it, chooses it, and plays a game that it leads.
# Sourced by run.sh after lib.sh; positions are canvas units (origin at the centre, y up).

# A value of the saved record: a Python expression over the record d, e.g. 'd["ShopItem"][4]["IsLock"]'.
_shop_record() {
    python3 -c 'import json,sys; d=json.load(open(sys.argv[1], encoding="utf-8")); print(eval(sys.argv[2]))' \
        "$E2E_OUT/data/DataJson/user.txt" "$1"
}

# Wait until the saved record says what is expected (the game writes it from its frame loop).
_shop_expect_record() {
    local i got
    for i in $(seq 50); do
        got="$(_shop_record "$1" 2>/dev/null)"
        [ "$got" = "$2" ] && return 0
        sleep 0.1
    done
    e2e_fail "the record's $1 is '$got', not $2"
}

_shop_open() {
    local before; before="$(e2e_log_count '打开商店界面')"
    e2e_click 0 -480                       # the shop button under play
    e2e_expect_log_count '打开商店界面' $((before + 1)) 10
    sleep 0.5                              # its opening frames
}

# Two species to the right: the carousel is pulled 600 units to the left over its row, held still so that it does
# not glide on, and let go; then it settles the nearest species in the middle.
_shop_swipe_two_on() {
    local x
    e2e_press 250 200
    for x in 200 150 100 50 0 -50 -100 -150 -200 -250 -300 -350; do e2e_move "$x" 200; done
    sleep 0.4
    e2e_release
    sleep 0.8
}

# The shop is in front: the inside of its frame, below its buttons, covers the menu's row of buttons.
_shop_expect_shown() { e2e_expect_canvas_region "$1" 0 -500 300 60 eaf8ff 12; }

# The species beside the middle one is cut at the inside of the frame: on the rim at its right it leaves the
# rim's own blue, the same as on the rim at its left where no species lies (the first species is in the middle).
_shop_expect_cut_at_the_frame() {
    local rim
    rim="$(e2e_canvas_pixel "$1" -305 200)"
    # shellcheck disable=SC2086
    e2e_expect_canvas_color "$1" 305 200 "$(printf '%02x%02x%02x' $rim)" 6
}

check_a_player_buys_a_species_for_gold_chooses_it_and_plays_with_it() {
    # The fifth species costs 500; the second costs 200, so 700 would buy either and the purchase shows which.
    e2e_player 700
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    e2e_expect_log 'Cur_FishIndex:1$' 30
    sleep 0.5
    e2e_screenshot "$E2E_OUT/menu.png"

    _shop_open
    e2e_screenshot "$E2E_OUT/shop.png"
    _shop_expect_shown "$E2E_OUT/shop.png"
    _shop_expect_cut_at_the_frame "$E2E_OUT/shop.png"
    _shop_swipe_two_on
    _shop_swipe_two_on
    e2e_screenshot "$E2E_OUT/fifth.png"
    _shop_expect_shown "$E2E_OUT/fifth.png"
    e2e_click 0 -235                       # buy, for its price in gold
    _shop_expect_record 'd["HaveGold"]' 200
    _shop_expect_record '[s["IsLock"] for s in d["ShopItem"]][:6]' '[True, False, False, False, True, False]'
    _shop_expect_record 'd["Cur_FishIndex"]' 0
    sleep 0.5
    e2e_screenshot "$E2E_OUT/bought.png"

    e2e_click 292 470                      # back to the menu
    sleep 0.5
    e2e_screenshot "$E2E_OUT/back.png"
    if (_shop_expect_shown "$E2E_OUT/back.png") >/dev/null 2>&1; then e2e_fail "the shop is still shown after going back"; fi

    # Reopened, the shop shows the current species again; two swipes on is the one just bought, now owned.
    _shop_open
    _shop_swipe_two_on
    _shop_swipe_two_on
    e2e_screenshot "$E2E_OUT/owned.png"
    _shop_expect_shown "$E2E_OUT/owned.png"
    e2e_click 0 -375                       # choose it: it leads the school from now on
    e2e_expect_log '当前使用得鱼是：4' 10
    _shop_expect_record 'd["Cur_FishIndex"]' 4
    e2e_expect_log 'Cur_FishIndex:5$' 5
    sleep 0.5

    e2e_click 0 -300                       # play
    e2e_expect_log '初始化战斗场景' 10
    local lead; lead="$(grep -o 'Cur_FishIndex:[0-9]*' "$E2E_OUT/game.log" | tail -n 1)"
    [ "$lead" = "Cur_FishIndex:5" ] || e2e_fail "the game is led by '$lead', not the fifth species"
    sleep 0.5
    e2e_screenshot "$E2E_OUT/game.png"
    e2e_expect_no_exception
    e2e_stop 15 || e2e_fail "the game did not close cleanly"

    # A new start keeps the purchase and the choice.
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    e2e_expect_log 'Cur_FishIndex:' 30
    grep -q 'Cur_FishIndex:5$' "$E2E_OUT/game.log" || e2e_fail "after a restart the lead is not the fifth species"
    _shop_expect_record 'd["HaveGold"]' 200
    e2e_stop 15 || e2e_fail "the game did not close cleanly after the restart"
}
