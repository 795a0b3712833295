# A window monkey: a seeded random script of a few thousand frames played into the real window, with resizes
# between the taps, drags and keys. The headless monkey (LongPlayTests) plays far longer but has no window to resize.
# Sourced by run.sh after lib.sh; positions are canvas units (origin at the centre, y up).
#   MONKEY_SEED=N bash tests/e2e/run.sh OUT monkey    plays another seed (the script is OUT/monkey/*/monkey.txt)

_MONKEY_SEED="${MONKEY_SEED:-7}"
_MONKEY_FRAMES="${MONKEY_FRAMES:-4000}"

# Writes the script: a fixed opening that walks the menus by widget path (a new player's menu is always the same),
# then random steps until about FRAMES frames, then a quiet end. Screenshots at sizes the checks below know.
_monkey_script() {
    python3 - "$_MONKEY_SEED" "$_MONKEY_FRAMES" "$E2E_OUT/shots" > "$E2E_OUT/monkey.txt" <<'PY'
import random, sys

seed, budget, shots = int(sys.argv[1]), int(sys.argv[2]), sys.argv[3]
rnd = random.Random(seed)
out = []
frames = 0

def step(line, cost=1):
    global frames
    out.append(line)
    frames += cost

# Where the menus and the game keep their buttons: play, sign-up, settings / pause, keep swimming, the gold dialog and
# its fishing offer, cast, confirm, the name field, the music switch, a dialog's close corner.
BUTTONS = [(0, -300), (0, -130), (-290, 570), (0, -190), (-220, -480), (175, 295), (0, -555), (0, -437),
           (0, 315), (150, 250), (290, 570), (-300, -570), (300, -570)]
KEYS = ["escape", "escape", "left", "right", "up", "down", "return", "space", "backspace", "w", "a", "s", "d"]
TEXTS = ["Ada", "x", "鱼", "é7", "a b", "zzzzzzzzzzzzzzzzzzzzzzzzzzzzzz"]
# Window sizes: a normal phone shape, the smallest a script may ask for (90x160), very wide, very tall, and anything
# between; a script's resize takes the bounds of --size, so nothing smaller.
SIZES = [(540, 960), (90, 160), (90, 400), (180, 320), (2400, 200), (1900, 330), (200, 1900), (320, 2000),
         (800, 600), (1280, 720), (720, 1280), (333, 777)]

def point(margin=0):
    return rnd.randint(-360 - margin, 360 + margin), rnd.randint(-640 - margin, 640 + margin)

opening = """frames 60
click Canvas/Main_Panel/Set_Btn
frames 20
click Canvas/Set_Panel/Shake_Btn
frames 10
click Canvas/Set_Panel/Back_Btn
frames 20
click Canvas/Main_Panel/SeleState_Btn
frames 20
click Canvas/Main_Panel/SeleState_Panel/InputField
key backspace
type Ada 鱼
click Canvas/Main_Panel/SeleState_Panel/Ensure_Btn
frames 20
click Canvas/Main_Panel/Star_Btn
frames 60"""
for line in opening.splitlines():
    n = int(line.split()[1]) if line.startswith("frames") else 2
    step(line, n)

mid_shot_at = budget // 2
mid_done = False
while frames < budget:
    if not mid_done and frames >= mid_shot_at:
        # A phone-shaped window in the middle of play, and a very wide one: the canvas letterboxed in each.
        step("release")
        step("resize 450 800")
        step("frames 10", 10)
        step(f"screenshot {shots}/mid.png")
        step("resize 780 320")
        step("frames 10", 10)
        step(f"screenshot {shots}/wide.png")
        mid_done = True
        continue
    roll = rnd.random()
    if roll < 0.28:
        # Steering: hold and wander, a frame per move.
        x, y = point()
        step(f"press {x} {y}")
        for _ in range(rnd.randint(2, 30)):
            x = max(-400, min(400, x + rnd.randint(-60, 60)))
            y = max(-700, min(700, y + rnd.randint(-60, 60)))
            step(f"move {x} {y}")
        step("release")
    elif roll < 0.40:
        (x1, y1), (x2, y2) = point(40), point(40)
        d = rnd.choice([0, 0.05, 0.2, 0.5, 1.0])
        step(f"drag {x1} {y1} {x2} {y2} {d}", 3 + int(d * 60))
    elif roll < 0.60:
        x, y = rnd.choice(BUTTONS)
        step(f"press {x + rnd.randint(-8, 8)} {y + rnd.randint(-8, 8)}")
        if rnd.random() < 0.3:
            n = rnd.randint(1, 20)
            step(f"frames {n}", n)
        step("release")
    elif roll < 0.68:
        x, y = point(80)
        step(f"press {x} {y}")
        step("release")
    elif roll < 0.78:
        step(f"key {rnd.choice(KEYS)}", 2)
    elif roll < 0.81:
        step(f"type {rnd.choice(TEXTS)}")
    elif roll < 0.91:
        n = rnd.randint(5, 120)
        step(f"frames {n}", n)
    else:
        w, h = rnd.choice(SIZES) if rnd.random() < 0.6 else (rnd.randint(90, 1600), rnd.randint(160, 1600))
        step(f"resize {w} {h}")
        if rnd.random() < 0.5:
            n = rnd.randint(1, 30)
            step(f"frames {n}", n)

step("release")
step("resize 540 960")
step("frames 30", 30)
step(f"screenshot {shots}/end.png")
step("frames 2", 2)
step("quit")
print("\n".join(out))
print(f"# about {frames} frames", file=sys.stderr)
PY
}

# The saved record after the run: both lists whole, the fish in use inside them and owned.
_monkey_check_record() {
    python3 - "$E2E_OUT/data/DataJson/user.txt" <<'PY'
import json, sys
try:
    d = json.load(open(sys.argv[1], encoding="utf-8"))
except (OSError, ValueError) as e:
    sys.exit(f"user.txt does not read as JSON: {e}")
shop, tasks, cur = d.get("ShopItem"), d.get("TaskItem"), d.get("Cur_FishIndex")
if not isinstance(shop, list) or len(shop) != 12: sys.exit(f"user.txt has {len(shop) if isinstance(shop, list) else 'no'} ShopItem, not 12")
if not isinstance(tasks, list) or len(tasks) != 20: sys.exit(f"user.txt has {len(tasks) if isinstance(tasks, list) else 'no'} TaskItem, not 20")
if not isinstance(cur, int) or not 0 <= cur < 12: sys.exit(f"Cur_FishIndex {cur!r} is outside the 12 species")
if shop[cur].get("IsLock") is not True: sys.exit(f"Cur_FishIndex {cur} points at a species that is not owned")
print(f"record: Cur_FishIndex {cur}, gold {d.get('HaveGold')}, games {d.get('GameNum')}, task {d.get('TaskIndex')}, name {d.get('UserName')!r}")
PY
}

# The middle of a W x H screenshot is neither the border nor black: the game drew there.
_monkey_expect_drawn() {
    local file="$1" w="$2" h="$3" mean
    mean="$(e2e_region_mean "$file" $((w / 2 - 20)) $((h / 2 - 20)) 40 40)"
    if _e2e_close "$mean" "$E2E_BORDER" 6 || _e2e_close "$mean" 000000 6; then
        e2e_fail "$file: nothing drawn in the middle of the canvas (mean $mean)"
    fi
}

_monkey_expect_shot() {
    local file="$1" w="$2" h="$3"
    [ -f "$file" ] || e2e_fail "the script wrote no $file"
    [ "$(identify -format '%w %h' "$file")" = "$w $h" ] || e2e_fail "$file is $(identify -format '%wx%h' "$file"), not the resized window's ${w}x${h}"
    _monkey_expect_drawn "$file" "$w" "$h"
}

check_a_seeded_monkey_plays_the_window_through_resizes_and_quits_cleanly() {
    e2e_audio_null
    _monkey_script 2>"$E2E_OUT/script.log" || e2e_fail "could not write the monkey's script"
    echo "seed $_MONKEY_SEED: $(grep -c . "$E2E_OUT/monkey.txt") steps, $(sed 's/^# //' "$E2E_OUT/script.log"), $(grep -c '^resize' "$E2E_OUT/monkey.txt") resizes"
    local started=$SECONDS status=0
    e2e_start --size 540x960 --data-dir "$E2E_OUT/data" --seed "$_MONKEY_SEED" --fixed-frame 0.0166667 --script "$E2E_OUT/monkey.txt"
    e2e_wait_exit 150 || status=$?
    echo "played in $((SECONDS - started)) s"
    [ "$status" != 124 ] || e2e_fail "seed $_MONKEY_SEED: the game had not quit after 150 s"
    [ "$status" = 0 ] || e2e_fail "seed $_MONKEY_SEED: the game ended with status $status (script: $E2E_OUT/monkey.txt)"
    e2e_expect_no_exception
    _monkey_check_record || e2e_fail "seed $_MONKEY_SEED: the saved record is wrong"
    local corrupt; corrupt="$(find "$E2E_OUT/data" -name '*.corrupt-*' | head -n 3)"
    [ -z "$corrupt" ] || e2e_fail "seed $_MONKEY_SEED: the game set aside a damaged file: $corrupt"

    _monkey_expect_shot_if_reached "$E2E_OUT/shots/mid.png" 450 800
    _monkey_expect_shot_if_reached "$E2E_OUT/shots/end.png" 540 960
    # 780 x 320 shows the 9:16 canvas 180 wide in the middle: the sides are border.
    if _monkey_expect_shot_if_reached "$E2E_OUT/shots/wide.png" 780 320; then
        e2e_expect_region "$E2E_OUT/shots/wide.png" 0 0 290 320 "$E2E_BORDER" 6
        e2e_expect_region "$E2E_OUT/shots/wide.png" 490 0 290 320 "$E2E_BORDER" 6
    fi
}

# A monkey may find the way out: the main menu's quit, answered yes (Escape then Return, or the buttons). The run ends
# there with status 0, as checked above; the screenshots that the script had not reached by then are not owed, and
# the ones it took are checked. False when the shot was not reached.
_monkey_expect_shot_if_reached() {
    if grep -q '^退出游戏$' "$E2E_OUT/game.log" && ! grep -qF "Screenshot written to $1" "$E2E_OUT/game.log"; then
        echo "$(basename "$1"): not reached, the monkey quit from the main menu first"
        return 1
    fi
    _monkey_expect_shot "$@"
}
