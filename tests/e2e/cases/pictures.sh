# Pictures got ready before any screen shows them: decoded on a worker after the first frame and sent to the GPU in
# bands of rows, a frame's share at a time. What a screen then shows must be the picture file itself, every row in
# its place. Sourced by run.sh after lib.sh.

# A player who has played once (the menu shows the shop and the gold dialog) with gold enough to go fishing.
_pictures_player() {
    mkdir -p "$E2E_OUT/data/DataJson"
    python3 - "$E2E_REPO/assets/Jsons/user.json" "$E2E_OUT/data/DataJson/user.txt" <<'PY'
import json, sys
d = json.load(open(sys.argv[1], encoding="utf-8"))
d.update(isFirst=False, Isregister=True, UserName="Ada", HaveGold=5000, GameNum=1)
open(sys.argv[2], "w", encoding="utf-8").write(json.dumps(d, separators=(",", ":"), ensure_ascii=False))
PY
}

# The number of pixels of a WxH+X+Y region of the screenshot that differ from the same region of the picture file
# (both opaque there) by more than a couple of levels.
_pictures_differing() {
    compare -metric AE -fuzz 1% \
        <(convert "$1" -crop "$3x$4+$5+$6" +repage -alpha off png:-) \
        <(convert "$2" -crop "$3x$4+$5+$6" +repage -alpha off png:-) null: 2>&1 | awk '{ print int($1) }'
}

check_the_fishing_backdrop_made_ready_ahead_is_its_file_row_for_row() {
    _pictures_player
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
    # Strips of the sky and the water that no widget covers, from the top of the picture to its bottom: a band sent
    # to the wrong rows or cut short would show in one of them.
    for region in "700 60 10 150" "700 80 10 560" "700 100 10 1170"; do
        read -r w h x y <<< "$region"
        differing="$(_pictures_differing "$E2E_OUT/fishing.png" "$backdrop" "$w" "$h" "$x" "$y")"
        [ "${differing:-1}" -le $((w * h / 100)) ] || e2e_fail "the fishing screen's ${w}x${h}+${x}+${y} differs from its picture file in $differing pixels"
    done
}
