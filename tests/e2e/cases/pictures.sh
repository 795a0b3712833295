# Pictures got ready before any screen shows them: decoded on a worker after the first frame and sent to the GPU in
# bands of rows, a frame's share at a time. What a screen then shows must be the picture file itself, every row in
# its place. Sourced by run.sh after lib.sh.

# The number of pixels of a WxH+X+Y region of the screenshot that differ from the same region of the picture file
# (opaque there) by more than a couple of levels.
_pictures_differing() {
    convert "$1" -crop "$3x$4+$5+$6" +repage -alpha off "$E2E_OUT/shown.png" || e2e_fail "could not crop $1"
    convert "$2" -crop "$3x$4+$5+$6" +repage -alpha off "$E2E_OUT/file.png" || e2e_fail "could not crop $2"
    local n status=0
    n="$(compare -metric AE -fuzz 1% "$E2E_OUT/shown.png" "$E2E_OUT/file.png" null: 2>&1)" || status=$?
    # 0: the same, 1: they differ (n says by how many pixels), anything else: compare could not tell.
    [ "$status" -le 1 ] && [[ "$n" =~ ^[0-9]+$ ]] || e2e_fail "compare failed on ${3}x${4}+${5}+${6}: $n"
    echo "$n"
}

check_the_fishing_backdrop_made_ready_ahead_is_its_file_row_for_row() {
    e2e_player 5000 # a player who has played (the menu shows the gold dialog), with gold enough to go fishing
    # The canvas drawn 1:1 (a window of its size): the backdrop's pixels land on the window's own.
    cat > "$E2E_OUT/tour.txt" <<EOS
wait 3
click Canvas/Main_Panel/Image/GetGold_Btn
wait 1
press 175 295
release
wait 1.5
screenshot $E2E_OUT/fishing.png
quit
EOS
    e2e_start --size 720x1280 --data-dir "$E2E_OUT/data" --seed 1 --fixed-frame 0.0166667 --script "$E2E_OUT/tour.txt"
    local status=0
    e2e_wait_exit 60 || status=$?
    [ "$status" = 0 ] || e2e_fail "the tour ended with status $status (see $E2E_OUT/game.log)"
    grep -q '打开钓鱼界面' "$E2E_OUT/game.log" || e2e_fail "the fishing screen did not open"
    [ "$(identify -format '%wx%h' "$E2E_OUT/fishing.png")" = 720x1280 ] || e2e_fail "the screenshot is not the 720x1280 canvas"
    local backdrop="$E2E_REPO/assets/Fishing/backdrop.png" region differing
    # Stretches of sky and water that nothing covers or crosses, from the top of the picture to its bottom, where a
    # shift of a few rows already changes thousands of pixels: a band sent to the wrong rows would show.
    for region in "300 40 10 130" "200 60 400 330" "700 40 10 600" "700 40 10 1080"; do
        read -r w h x y <<< "$region"
        differing="$(_pictures_differing "$E2E_OUT/fishing.png" "$backdrop" "$w" "$h" "$x" "$y")"
        [ "$differing" -le $((w * h / 100)) ] || e2e_fail "the fishing screen's ${w}x${h}+${x}+${y} differs from its picture file in $differing pixels"
    done
}
