#!/usr/bin/env bash
# The closing line of ./test, totalled from the test runner's own output: it ends each test
# assembly with a line like
#   "Passed!  - Failed: 0, Passed: 52, Skipped: 1, Total: 53, Duration: 4 s - X.Tests.dll (net10.0)"
# (in colour on a terminal). Sourced by ./test.

# test_totals OUTPUT_FILE STATUS: prints "tests: N passed, N failed, N skipped", after a line that
# says so when the run failed (STATUS not 0) though no test did (a test host that crashed, a
# build that was missing).
test_totals() {
    local said="$1" status="$2" passed failed skipped assemblies
    read -r passed failed skipped assemblies < <(sed 's/\x1b\[[0-9;]*m//g' "$said" 2>/dev/null | awk '
        match($0, /^[A-Za-z]+!  *- Failed: *[0-9]+, Passed: *[0-9]+, Skipped: *[0-9]+, Total: *[0-9]+/) {
            line = substr($0, RSTART, RLENGTH); gsub(/[^0-9,]/, "", line); split(line, n, ",")
            failed += n[1]; passed += n[2]; skipped += n[3]; assemblies++
        }
        END { printf "%d %d %d %d\n", passed, failed, skipped, assemblies }')
    if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
        echo "tests: the run failed (exit $status) though no test said it failed ($assemblies test assemblies reported): see above"
    fi
    printf 'tests: %d passed, %d failed, %d skipped\n' "$passed" "$failed" "$skipped"
}
