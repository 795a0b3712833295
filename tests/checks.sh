# What the release and Windows check scripts share: each check runs in a subshell with its output in OUT/NAME.log,
# prints "PASS KIND/NAME" or "FAIL KIND/NAME: why" (the why is the check's last "KIND: FAIL:" line), and is counted.
# Source it after setting `checks_kind` (release, windows) and `out`.
passed=0; failed=0
run_check() {
    local name="$1"
    if ("$name") >"$out/$name.log" 2>&1; then
        echo "PASS $checks_kind/$name"; passed=$((passed + 1))
    else
        local why; why="$(grep -h "^$checks_kind: FAIL: \|^e2e: FAIL: " "$out/$name.log" | tail -n 1 | sed 's/^[a-z0-9]*: FAIL: //')"
        echo "FAIL $checks_kind/$name: ${why:-exited non-zero (see $out/$name.log)}"; failed=$((failed + 1))
    fi
}
fail() { echo "$checks_kind: FAIL: $*" >&2; exit 1; }
