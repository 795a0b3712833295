#!/usr/bin/env bash
# The game at rest: CPU it uses in the main menu, paused in a game, and minimised, with its music playing through a
# paced sound sink (the null ALSA device is not paced: it would keep the sound thread busy for nothing). Each state
# is sampled second by second for 10 s from the sum of the process's threads' on-CPU time (/proc/PID/task/*/schedstat,
# nanoseconds), and as a whole from /proc/PID/stat (utime + stime, in clock ticks) over the same 10 s.
#   bash bench/Rest/rest.sh [--rounds N] [--baseline DLL]
# With --baseline, the same states are measured on that build too, in turns with this one (the order turns every
# round), and each figure gets its ratio. Prints one line per figure: build, state, p50 and p99 of the per-second
# figures (% of one core), the whole-window figure, and the load when measured.
set -u
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
rounds=3; baseline=""
while [ $# -gt 0 ]; do
    case "$1" in
        --rounds) rounds="$2"; shift 2 ;;
        --baseline) baseline="$2"; shift 2 ;;
        *) echo "usage: rest.sh [--rounds N] [--baseline DLL]" >&2; exit 2 ;;
    esac
done
game="$repo/src/Shoal/bin/Release/net10.0/Shoal.dll"
dotnet build -c Release "$repo/src/Shoal" -v quiet -nologo >/dev/null || { echo "the game does not build" >&2; exit 1; }
out="$(mktemp -d /tmp/shoal-rest.XXXXXX)"
samples="$out/samples.tsv"; : > "$samples"

# On-CPU nanoseconds of all the process's threads now.
cpu_ns() { cat /proc/"$1"/task/*/schedstat 2>/dev/null | awk '{ s += $1 } END { printf "%.0f\n", s }'; }
ticks() { awk '{ print $14 + $15 }' /proc/"$1"/stat; }

# measure BUILD STATE: one game, brought to STATE, sampled.
measure() {
    local build="$1" state="$2" dll="$1"
    [ "$build" = game ] && dll="$game" || dll="$baseline"
    local dir="$out/$build-$state-$RANDOM"
    mkdir -p "$dir"
    (
        E2E_OUT="$dir"; E2E_GAME="dotnet $dll"
        . "$repo/tests/e2e/lib.sh"; . "$repo/tests/e2e/cases/sound.sh"
        e2e_setup
        e2e_window_manager
        _sound_sink
        e2e_player 100
        case "$state" in
            paused) printf 'wait 1\nclick Canvas/Main_Panel/Star_Btn\nwait 1\nclick Canvas/Play_Panel/Puase_Btn\nwait 600\n' > "$dir/script.txt" ;;
            *) printf 'wait 600\n' > "$dir/script.txt" ;;
        esac
        e2e_start --data-dir "$dir/data" --seed 1 --script "$dir/script.txt"
        e2e_expect_log 'Cur_FishIndex:' 30
        sleep 3
        [ "$state" = minimised ] && { e2e_minimise; sleep 1; }
        local i a b t0 t1
        t0="$(ticks "$E2E_PID")"
        a="$(cpu_ns "$E2E_PID")"
        for i in $(seq 10); do
            sleep 1
            b="$(cpu_ns "$E2E_PID")"
            awk -v a="$a" -v b="$b" -v bu="$build" -v st="$state" 'BEGIN { printf "%s\t%s\tsecond\t%.3f\n", bu, st, (b - a) / 1e7 }' >> "$samples"
            a="$b"
        done
        t1="$(ticks "$E2E_PID")"
        printf '%s\t%s\twhole\t%.2f\t%s\n' "$build" "$state" "$(awk -v a="$t0" -v b="$t1" 'BEGIN { print (b - a) / 10 }')" "$(cut -d' ' -f1 /proc/loadavg)" >> "$samples"
        e2e_stop 15 >/dev/null 2>&1
    ) >"$dir/run.log" 2>&1 || echo "a run failed: $dir/run.log" >&2
}

for r in $(seq "$rounds"); do
    for state in menu paused minimised; do
        if [ -n "$baseline" ] && [ $((r % 2)) = 1 ]; then measure baseline "$state"; measure game "$state"
        elif [ -n "$baseline" ]; then measure game "$state"; measure baseline "$state"
        else measure game "$state"; fi
    done
done

python3 - "$samples" <<'PY'
import sys, collections
rows = [l.rstrip("\n").split("\t") for l in open(sys.argv[1]) if l.strip()]
per, whole, load = collections.defaultdict(list), collections.defaultdict(list), collections.defaultdict(list)
for r in rows:
    if r[2] == "second": per[(r[0], r[1])].append(float(r[3]))
    else: whole[(r[0], r[1])].append(float(r[3])); load[(r[0], r[1])].append(r[4])
def q(v, p):
    v = sorted(v); return v[min(len(v) - 1, int(round(p * (len(v) - 1))))]
for state in ("menu", "paused", "minimised"):
    g = per.get(("game", state)); b = per.get(("baseline", state))
    for build in ("game", "baseline"):
        v = per.get((build, state))
        if not v: continue
        line = f"{build}\t{state}\tp50 {q(v, .5):.2f}%\tp99 {q(v, .99):.2f}%\twhole 10 s: {', '.join(f'{x:.2f}%' for x in whole[(build, state)])}\tload {' '.join(load[(build, state)])}"
        print(line)
    if g and b:
        print(f"ratio\t{state}\tp50 {q(g, .5) / max(q(b, .5), 1e-9):.3f}\tp99 {q(g, .99) / max(q(b, .99), 1e-9):.3f}")
PY
echo "samples: $samples"
