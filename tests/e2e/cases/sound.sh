# The game's sound as a player hears it, recorded in real time: a PulseAudio null sink is paced like a sound card
# (the ALSA null device is not: it swallows a minute of sound in a second and can show no dropout), and its monitor
# is recorded with parec while the window plays. tests/e2e/recording.py reads the recording: no sample at full scale,
# and no gap in the music from its first sound to its last.
# Sourced by run.sh after lib.sh; positions are canvas units (origin at the centre, y up).

_SOUND_RECORDING="$E2E_REPO/tests/e2e/recording.py"
_SOUND_PILOT=0.0000915 # what the keep-alive stream plays: 3 of 32768

# A sound server of its own in $E2E_OUT, with one paced sink "rec"; the game plays into it through ALSA.
# Without the server's tools the check fails with a clear reason: a silent pass would prove nothing.
_sound_sink() {
    local tool i
    for tool in pulseaudio pactl pacat parec python3; do
        command -v "$tool" >/dev/null || e2e_fail "the paced sink cannot be had: '$tool' is missing (apt-get install -y --no-install-recommends pulseaudio pulseaudio-utils)"
    done
    # The server's socket lives in XDG_RUNTIME_DIR, and a socket's path may not pass 107 bytes: a folder of its own
    # under /tmp, not one under a long output folder.
    _SOUND_RUN="$(mktemp -d /tmp/shoal-pulse.XXXXXX)"
    mkdir -p "$E2E_OUT/pulse-home"
    chmod 700 "$_SOUND_RUN" "$E2E_OUT/pulse-home"
    export XDG_RUNTIME_DIR="$_SOUND_RUN" HOME="$E2E_OUT/pulse-home"
    # At -vvvv with times the server logs every stream that runs dry, which tells a busy machine from a starved music.
    pulseaudio --daemonize=no --exit-idle-time=-1 -n -vvvv --log-time=true --log-target=stderr \
        --load="module-null-sink sink_name=rec rate=44100 channels=2 format=float32le" \
        --load="module-native-protocol-unix" >"$E2E_OUT/pulse.log" 2>&1 &
    _SOUND_PULSE_PID=$!
    trap '_sound_teardown; e2e_teardown' EXIT # from here on, whatever fails takes the server down with it
    for i in $(seq 100); do
        pactl list short sinks 2>/dev/null | grep -q '^[0-9]*[[:space:]]rec[[:space:]]' && break
        kill -0 "$_SOUND_PULSE_PID" 2>/dev/null || e2e_fail "the paced sink cannot be had: pulseaudio ended at start (see $E2E_OUT/pulse.log)"
        sleep 0.1
    done
    pactl list short sinks 2>/dev/null | grep -q '^[0-9]*[[:space:]]rec[[:space:]]' \
        || e2e_fail "the paced sink cannot be had: pulseaudio made no sink 'rec' in 10 s (see $E2E_OUT/pulse.log)"
    printf '</usr/share/alsa/alsa.conf>\npcm.!default { type pulse }\nctl.!default { type pulse }\n' > "$E2E_OUT/alsa-pulse.conf"
    export ALSA_CONFIG_PATH="$E2E_OUT/alsa-pulse.conf" PULSE_SINK=rec
}

# The stream that keeps the sink running (and the recording at wall time) carries a faint constant, 3 of 32768
# (−81 dBFS): it vanishes only where the server itself falls silent. It starts once the recorder runs, so that its
# first sample in the recording marks the moment the server logged it.
_sound_keep_alive() {
    python3 -c 'import sys; sys.stdout.buffer.write(b"\x03\x00" * 88200)' > "$E2E_OUT/pilot.raw"
    while :; do cat "$E2E_OUT/pilot.raw" || break; done 2>/dev/null \
        | pacat -d rec --client-name=keep-alive --stream-name=keep-alive --format=s16le --rate=44100 --channels=2 --latency-msec=20 &
    _SOUND_KEEP_PID=$!
    sleep 0.5
}

_sound_record() {
    parec -d rec.monitor --client-name=recorder --stream-name=recorder --format=float32le --rate=44100 --channels=2 --latency-msec=5 --file-format=wav "$1" \
        2>"$E2E_OUT/parec.log" &
    _SOUND_REC_PID=$!
    # parec drops what comes in its first moments: the pilot starts after them.
    sleep 1.5
    kill -0 "$_SOUND_REC_PID" 2>/dev/null || e2e_fail "parec could not record the sink (see $E2E_OUT/parec.log)"
    _sound_keep_alive
}

# parec finishes the file's header when interrupted.
_sound_record_stop() {
    [ -n "${_SOUND_REC_PID:-}" ] || return 0
    kill -INT "$_SOUND_REC_PID" 2>/dev/null || true
    wait "$_SOUND_REC_PID" 2>/dev/null || true
    _SOUND_REC_PID=""
}

_sound_teardown() {
    _sound_record_stop
    local pid
    for pid in "${_SOUND_KEEP_PID:-}" "${_SOUND_PULSE_PID:-}"; do
        [ -n "$pid" ] || continue
        kill "$pid" 2>/dev/null || true
        wait "$pid" 2>/dev/null || true
    done
    _SOUND_KEEP_PID=""; _SOUND_PULSE_PID=""
    [ -n "${_SOUND_RUN:-}" ] && rm -rf "$_SOUND_RUN"
    _SOUND_RUN=""
}

_sound_expect_device() {
    grep -q 'stays silent' "$E2E_OUT/game.log" && e2e_fail "the game opened no sound device on the paced sink: $(grep 'stays silent' "$E2E_OUT/game.log" | head -1)"
    return 0
}

# The figures go to the check's log; a full-scale sample or a gap in the music fails the check.
_sound_expect_clean() {
    local report status=0
    report="$(python3 "$_SOUND_RECORDING" "$1" --pilot "$_SOUND_PILOT" --pulse-log "$E2E_OUT/pulse.log")" || status=$?
    echo "$report"
    [ "$status" = 2 ] && e2e_fail "the recording could not be read: $report"
    local seconds; seconds="$(echo "$report" | head -1 | awk '{ print $1 }')"
    awk -v s="$seconds" -v min="$2" 'BEGIN { exit !(s + 0 >= min) }' || e2e_fail "the recording holds $seconds s, not the $2 s or more that were played: $report"
    echo "$report" | head -1 | grep -q ' 0 ms with a sample at full scale' || e2e_fail "the mix reaches full scale: $(echo "$report" | head -1)"
    [ "$status" = 0 ] || e2e_fail "the music drops out: $(echo "$report" | tr '\n' ';')"
}

# A player with gold for the fishing game, on the time task cut to two seconds so that one game finishes it, and
# with the effects off: the first half of the tour hears the music alone, where any gap in it shows.
_sound_player() {
    e2e_player 1000
    python3 - "$E2E_OUT/data/DataJson/user.txt" <<'PY'
import json, sys
d = json.load(open(sys.argv[1], encoding="utf-8"))
d["IsSound"] = False
d["TaskItem"][0]["TargetValue"] = 2
open(sys.argv[1], "w", encoding="utf-8").write(json.dumps(d, separators=(",", ":"), ensure_ascii=False))
PY
}

# Every screen, seeded, at a fixed frame time: the timings below are where this seed's games end.
_sound_tour() {
    cat > "$1" <<'EOF'
# The music alone first: the menu settling, the settings, the shop's first opening (its pictures are new), a frame
# held up on purpose, the gold dialog and a cast in the fishing game.
wait 1.5
click Canvas/Main_Panel/Set_Btn
wait 0.8
click Canvas/Set_Panel/Back_Btn
wait 0.8
click Canvas/Main_Panel/Image/Shop_Btn
wait 1.5
screenshot @OUT@/shop.png
click Canvas/Shop_Panel/Fight_Btn
wait 1
stall 0.4
wait 1
click Canvas/Main_Panel/Image/GetGold_Btn
wait 0.8
click Canvas/Award_Panel/Scroll View/Viewport/Content/Image/Dioyu_Btn
wait 1
click Canvas/FishingPanel/FishPanel/FishBtn
wait 3
click Canvas/FishingPanel/GetOldFishPanel/RetryBtn
wait 1
# Then the effects over it: a game paused and resumed, its task done and the school eaten (the task-finished
# panel), a second game to its end (the game-over panel), and another frame held up.
click Canvas/Main_Panel/Set_Btn
click Canvas/Set_Panel/Sound_Btn
click Canvas/Set_Panel/Back_Btn
wait 0.5
click Canvas/Main_Panel/Star_Btn
wait 1
click Canvas/Play_Panel/Puase_Btn
wait 1
click Canvas/Puase_Panel/Keep_Btn
wait 8.5
screenshot @OUT@/task-finished.png
click Canvas/TaskFInish_Panel/TimeType/Keep_Btn
wait 1.5
click Canvas/TaskFInish_Panel/Award/Back_Btn
wait 1
click Canvas/Main_Panel/Star_Btn
wait 12
screenshot @OUT@/game-over.png
click Canvas/Over_Panel/Back_Btn
wait 1
stall 0.4
wait 1
quit
EOF
    sed -i "s|@OUT@|$E2E_OUT|g" "$1"
}

check_a_tour_of_every_screen_keeps_the_music_going_below_full_scale() {
    _sound_sink
    _sound_player
    _sound_tour "$E2E_OUT/tour.txt"
    _sound_record "$E2E_OUT/tour.wav"
    e2e_start --data-dir "$E2E_OUT/data" --seed 1 --fixed-frame 0.0166667 --script "$E2E_OUT/tour.txt"
    local status=0
    e2e_wait_exit 180 || status=$?
    _sound_record_stop
    [ "$status" = 0 ] || e2e_fail "the tour ended with status $status: $(grep -E 'step|rror' "$E2E_OUT/game.log" | tail -3)"
    _sound_expect_device
    # Every screen was reached and each kind of effect was asked for.
    local line
    for line in '打开设置面板' '打开商店界面' '打开钓鱼界面' '时间类型任务完成' '游戏继续'; do
        grep -q "$line" "$E2E_OUT/game.log" || e2e_fail "the tour never reached '$line'"
    done
    # and drawn meanwhile (the script writes each screenshot from the frame it is drawing)
    local shot
    for shot in shop task-finished game-over; do [ -s "$E2E_OUT/$shot.png" ] || e2e_fail "no screenshot of the $shot screen"; done
    _sound_expect_clean "$E2E_OUT/tour.wav" 30
}

# Minimised, the game sleeps between its slow frames; the music must not notice.
check_the_music_goes_on_while_the_window_is_minimised() {
    e2e_window_manager
    _sound_sink
    e2e_player 100
    _sound_record "$E2E_OUT/minimised.wav"
    e2e_start --data-dir "$E2E_OUT/data" --seed 1
    e2e_expect_log 'Cur_FishIndex:' 30
    sleep 1
    e2e_minimise
    sleep 4
    e2e_restore
    sleep 1
    e2e_stop 15 || e2e_fail "the game did not close cleanly after being minimised"
    _sound_record_stop
    _sound_expect_device
    _sound_expect_clean "$E2E_OUT/minimised.wav" 6
}
