#!/usr/bin/env bash
# Runs every benchmark (Release builds) and writes bench/results.md: each figure, its baseline, the ratio and the
# machine it ran on. The window benchmarks run under Xvfb. `bash bench/run.sh --quick` does fewer rounds, to check
# that the suite works; its figures are rougher.
set -uo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out="$root/bench/results.md"
work=$(mktemp -d /tmp/shoal-bench.XXXXXX)
trap 'rm -rf "$work"' EXIT

quick=0
[[ "${1:-}" == "--quick" ]] && quick=1

# Arguments for each benchmark: the full run, or the quick one.
declare -A full=([School]="--frames 600" [Saving]="--rounds 300" [Typing]="--rounds 60" [Focus]="--rounds 400" [Allocation]="--frames 600" [Drawing]="--rounds 60 --block 5" [Startup]="--runs 40" [Clip]="--rounds 60 --block 20" [Tour]="--runs 3")
declare -A short=([School]="--frames 120 --rounds 4 --block 10 --alloc-frames 300" [Saving]="--rounds 40" [Typing]="--rounds 10" [Focus]="--rounds 60" [Allocation]="--frames 120" [Drawing]="--rounds 6 --block 3" [Startup]="--runs 4" [Clip]="--rounds 6 --block 5" [Tour]="--runs 1")
args_for() { if ((quick)); then echo "${short[$1]:-}"; else echo "${full[$1]:-}"; fi; }

headless=(Saving Typing Focus Allocation)
windowed=(Drawing Startup Clip Tour)
school=()
[[ -n $(compgen -G "bench/School/*.csproj") ]] && school=(School)

# ---- build ----
build() {
    echo "== building $1" >&2
    dotnet build -c Release -nologo -v q "$1" >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; return 1; }
}
failed_build=()
for p in src/Shoal bench/BareRaylib; do build "$p" || failed_build+=("$p"); done
for b in "${headless[@]}" "${windowed[@]}" "${school[@]}"; do build "bench/$b" || failed_build+=("bench/$b"); done
# Start-up compares native executables: the game and the bare window, both published ahead of time the same way;
# the tour plays the same native game.
publish() {
    echo "== publishing $1 (native)" >&2
    dotnet publish "$1" -c Release -r linux-x64 -p:PublishAot=true -nologo -v q -o "$2" >"$work/publish.log" 2>&1 \
        || { cat "$work/publish.log" >&2; return 1; }
}
if publish src/Shoal "$work/native-game" && publish bench/BareRaylib "$work/native-bare"; then
    full[Startup]+=" --game $work/native-game --bare $work/native-bare"
    short[Startup]+=" --game $work/native-game --bare $work/native-bare"
    full[Tour]+=" --game $work/native-game"
    short[Tour]+=" --game $work/native-game"
else
    failed_build+=("bench/Startup" "bench/Tour")
fi

# ---- a display for the window benchmarks ----
xvfb=()
if [[ -z "${DISPLAY:-}" ]]; then
    if ! command -v xvfb-run >/dev/null && [[ $(id -u) == 0 ]] && command -v apt-get >/dev/null; then
        echo "== installing Xvfb" >&2
        (apt-get install -y -q xvfb >/dev/null 2>&1 || { apt-get update -q >/dev/null 2>&1 && apt-get install -y -q xvfb >/dev/null 2>&1; }) || true
    fi
    # -noreset, as a desktop's server: without it the server starts over each time a window benchmark's process
    # closes, and the next process's first connection waits for that (30-55 ms here).
    command -v xvfb-run >/dev/null && xvfb=(xvfb-run -a -s "-screen 0 1200x2000x24 -noreset")
fi

# ---- run ----
: >"$work/lines"
run() {
    local name=$1 windowed=$2
    local -a cmd=(dotnet run -c Release --no-build --project "bench/$name" --)
    if [[ " ${failed_build[*]} " == *" bench/$name "* ]]; then
        printf 'RESULT\t%s\t(the benchmark)\tnot built\t—\t—\t—\tfailed\n' "$name" >>"$work/lines"
        return
    fi
    if [[ $windowed == 1 && -z "${DISPLAY:-}" ]]; then
        if ((${#xvfb[@]} == 0)); then
            printf 'RESULT\t%s\t(the benchmark)\tskipped: no display and no Xvfb\t—\t—\t—\tnot run\n' "$name" >>"$work/lines"
            return
        fi
        cmd=("${xvfb[@]}" "${cmd[@]}")
    fi
    echo "== running $name" >&2
    # shellcheck disable=SC2046
    "${cmd[@]}" $(args_for "$name") >"$work/$name.out" 2>"$work/$name.err"
    local rc=$?
    if grep -q $'^\(RESULT\|NOTE\)\t' "$work/$name.out"; then
        grep $'^\(RESULT\|NOTE\)\t' "$work/$name.out" >>"$work/lines"
    elif [[ -s "$work/$name.out" ]]; then
        # A benchmark that prints its own report (BenchmarkDotNet, say) is quoted as it is.
        { echo; echo "### $name (its own report)"; echo; echo '```'; cat "$work/$name.out"; echo '```'; } >>"$work/verbatim"
    fi
    if ((rc != 0)); then
        printf 'RESULT\t%s\t(the benchmark)\texited with %s\t—\t—\t—\tfailed\n' "$name" "$rc" >>"$work/lines"
        sed 's/^/    /' "$work/$name.err" >&2
    fi
}
for b in "${school[@]}"; do run "$b" 1; done
for b in "${headless[@]}"; do run "$b" 0; done
for b in "${windowed[@]}"; do run "$b" 1; done

# ---- the report ----
cpu=$(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2- | sed 's/^ *//')
cores=$(nproc)
os=$( (. /etc/os-release 2>/dev/null && echo "$PRETTY_NAME") || uname -s)
kernel=$(uname -r)
sdk=$(dotnet --version 2>/dev/null)
runtime=$(dotnet --list-runtimes 2>/dev/null | awk '/Microsoft.NETCore.App/ {v=$2} END {print v}')
mesa=$(dpkg-query -W -f '${Version}' libgl1-mesa-dri 2>/dev/null || echo "version unknown")
{
    echo "# Benchmark results"
    echo
    echo "Written by \`bash bench/run.sh$( ((quick)) && echo ' --quick')\` on $(date -u '+%Y-%m-%d %H:%M UTC')."
    ((quick)) && echo "A quick run: fewer rounds, rougher figures."
    echo
    echo "| Machine | |"
    echo "| --- | --- |"
    echo "| CPU | $cpu |"
    echo "| Cores | $cores |"
    echo "| OS | $os (Linux $kernel) |"
    echo "| .NET | SDK $sdk, runtime $runtime |"
    echo "| Display | Xvfb 800 × 1400 × 24, Mesa software GL (libgl1-mesa-dri $mesa) |"
    echo
    echo "Every timed figure gives its p50 and its p99 over many rounds, against a baseline measured in the same run (in turns with it); the ratio is figure ÷ baseline. Every scene measured is built in a process of its own."
    echo
    echo "| Benchmark | Figure | Value | Baseline | Ratio | Goal | Verdict |"
    echo "| --- | --- | --- | --- | --- | --- | --- |"
    awk -F'\t' '$1 == "RESULT" { printf "| %s | %s | %s | %s | %s | %s | %s |\n", $2, $3, $4, $5, $6, $7, $8 }' "$work/lines"
    echo
    echo "## Notes"
    awk -F'\t' '$1 == "NOTE" { if (!($2 in seen)) { seen[$2] = 1; order[++n] = $2 } notes[$2] = notes[$2] "- " $3 "\n" }
        END { for (i = 1; i <= n; i++) printf "\n### %s\n\n%s", order[i], notes[order[i]] }' "$work/lines"
    [[ -f "$work/verbatim" ]] && cat "$work/verbatim"
    # What no bench here measures by itself is kept in a file of its own, so that a new run does not lose it.
    if [[ -f bench/by-hand.md ]]; then echo; cat bench/by-hand.md; fi
    if ((${#school[@]} == 0)); then
        echo
        echo "### Simulation"
        echo
        echo "- bench/School is not there yet: the simulation benchmark (contact search against all-pairs, growth with the number of creatures, allocation in play) is not yet built."
    fi
} >"$out"
echo "== wrote $out" >&2
cat "$out"
