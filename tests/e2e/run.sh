#!/usr/bin/env bash
# Runs the window tests: every function named check_* in tests/e2e/cases/*.sh, each in its own subshell with its
# own virtual screen and output folder (OUT/CASE/CHECK), after one Release build of the game.
# Prints "PASS case/check" or "FAIL case/check: why" for each, then "e2e: N passed, N failed".
#   bash tests/e2e/run.sh [OUT] [CASE...]      CASE: a file name under cases/ without .sh (default: all)
# Set E2E_GAME to run another build; then nothing is built.
set -u
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-$(mktemp -d /tmp/shoal-e2e.XXXXXX)}"
shift || true
mkdir -p "$out"
out="$(cd "$out" && pwd)"

if [ -z "${E2E_GAME:-}" ]; then
    echo "building the game (Release)"
    if ! (E2E_OUT="$out"; . "$here/lib.sh"; e2e_build); then
        echo "FAIL build: the game does not build (see $out/build.log)"
        echo "e2e: 0 passed, 1 failed"
        exit 1
    fi
fi

cases=()
if [ $# -gt 0 ]; then
    for c in "$@"; do cases+=("$here/cases/$c.sh"); done
else
    shopt -s nullglob
    cases=("$here"/cases/*.sh)
fi

passed=0; failed=0
for case in "${cases[@]}"; do
    name="$(basename "$case" .sh)"
    checks="$(bash -c '. "$1"; . "$2"; declare -F' _ "$here/lib.sh" "$case" | awk '$3 ~ /^check_/ { print $3 }')"
    for check in $checks; do
        dir="$out/$name/${check#check_}"
        # A check starts from nothing: a data folder left by an earlier run into the same OUT would change it.
        rm -rf "$dir"
        mkdir -p "$dir"
        if (E2E_OUT="$dir"; . "$here/lib.sh"; . "$case"; e2e_setup; "$check") >"$dir/check.log" 2>&1; then
            echo "PASS $name/${check#check_}"
            passed=$((passed + 1))
        else
            why="$(grep -h 'e2e: FAIL: ' "$dir/check.log" | tail -n 1 | sed 's/^e2e: FAIL: //')"
            echo "FAIL $name/${check#check_}: ${why:-exited non-zero (see $dir/check.log)}"
            failed=$((failed + 1))
        fi
    done
done
echo "e2e: $passed passed, $failed failed"
[ "$failed" -eq 0 ]
