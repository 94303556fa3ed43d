#!/usr/bin/env bash
# Runs every test of the solution. Installs what the tests need beyond the .NET SDK when it is
# missing (Xvfb for the window tests, PostgreSQL for the backend's second store), starts a
# throwaway PostgreSQL on a free loopback port, and stops it again at the end.
# Ends with one line adding up every test project: "N passed, N failed, N skipped".
set -u
cd "$(dirname "$0")"

SAY_PREFIX=test.sh
. scripts/lib.sh

# --- Xvfb for the window tests ---
if ! command -v xvfb-run >/dev/null 2>&1 || ! command -v Xvfb >/dev/null 2>&1; then
  apt_install xvfb xauth || say "window tests will be skipped"
fi

# --- throwaway PostgreSQL for the backend tests ---
trap pg_stop EXIT
if ! pg_start; then
  # CI must show both stores passing; a developer machine may do without the second one.
  if [ -n "${CI:-}" ]; then say "CI needs PostgreSQL for the backend tests"; exit 1; fi
  say "PostgreSQL backend tests will be skipped"
fi

export TMPDIR=$(mktemp -d)
LOG="$TMPDIR/test-output.txt"
dotnet test Roadvane.slnx -c Release 2>&1 | tee "$LOG"
status=${PIPESTATUS[0]}

# dotnet test prints one summary per project; add them up into one closing line.
read -r passed failed skipped < <(grep -aoE 'Failed: *[0-9]+, Passed: *[0-9]+, Skipped: *[0-9]+' "$LOG" \
  | awk -F'[:,] *' '{f+=$2; p+=$4; s+=$6} END {print p+0, f+0, s+0}')
rm -rf "$TMPDIR"
if [ "$status" != 0 ] && [ "$failed" = 0 ]; then failed=1; say "dotnet test failed (exit $status) outside any test"; fi
echo "$passed passed, $failed failed, $skipped skipped"
[ "$status" = 0 ] && [ "$failed" = 0 ]
