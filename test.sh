#!/usr/bin/env bash
# Runs every test of the solution. Installs what the tests need beyond the .NET SDK when it is
# missing (Xvfb for the window tests, PostgreSQL for the backend's second store), starts a
# throwaway PostgreSQL on a free loopback port, and stops it again at the end.
# Ends with one line adding up every test project: "N passed, N failed, N skipped".
set -u
cd "$(dirname "$0")"
ROOT=$PWD

say() { echo "test.sh: $*"; }

as_root() { [ "$(id -u)" = 0 ]; }
apt_updated=0
apt_install() {
  if ! as_root; then say "missing $* and not root: install it yourself (apt-get install $*)"; return 1; fi
  if [ $apt_updated = 0 ]; then apt-get update -qq >/dev/null 2>&1; apt_updated=1; fi
  say "installing $*"
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$@" >/dev/null 2>&1
}

# --- Xvfb for the window tests ---
if ! command -v xvfb-run >/dev/null 2>&1 || ! command -v Xvfb >/dev/null 2>&1; then
  apt_install xvfb xauth || say "window tests will be skipped"
fi

# --- throwaway PostgreSQL for the backend tests ---
PGTMP=""
stop_pg() {
  if [ -n "$PGTMP" ] && [ -d "$PGTMP" ]; then
    runuser -u postgres -- "$PGBIN/pg_ctl" -D "$PGTMP/data" -m fast -w stop >/dev/null 2>&1
    rm -rf "$PGTMP"
  fi
}
trap stop_pg EXIT
if [ -z "${ROADVANE_TEST_POSTGRES:-}" ]; then
  if ! ls -d /usr/lib/postgresql/*/bin >/dev/null 2>&1; then apt_install postgresql; fi
  PGBIN=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  if [ -n "$PGBIN" ] && as_root && id postgres >/dev/null 2>&1; then
    PGTMP=$(mktemp -d); chown postgres:postgres "$PGTMP"
    PORT=""
    for p in $(seq 55432 55532); do (: </dev/tcp/127.0.0.1/$p) 2>/dev/null || { PORT=$p; break; }; done
    PGPASS=$(head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')
    if runuser -u postgres -- "$PGBIN/initdb" -D "$PGTMP/data" -U postgres --auth-local=trust --auth-host=scram-sha-256 -E UTF8 --no-locale >"$PGTMP/initdb.log" 2>&1 \
      && runuser -u postgres -- "$PGBIN/pg_ctl" -D "$PGTMP/data" -l "$PGTMP/log" -w -t 30 -o "-c listen_addresses=127.0.0.1 -p $PORT -k $PGTMP -c max_connections=400" start >/dev/null 2>&1 \
      && runuser -u postgres -- psql -q -h "$PGTMP" -p "$PORT" -U postgres -c "CREATE ROLE roadvane LOGIN SUPERUSER PASSWORD '$PGPASS';" >/dev/null \
      && runuser -u postgres -- psql -q -h "$PGTMP" -p "$PORT" -U postgres -c "CREATE DATABASE roadvane OWNER roadvane;" >/dev/null; then
      export ROADVANE_TEST_POSTGRES="Host=127.0.0.1;Port=$PORT;Username=roadvane;Password=$PGPASS;Database=roadvane;Maximum Pool Size=200"
      say "throwaway PostgreSQL on 127.0.0.1:$PORT"
    else
      say "could not start PostgreSQL (see $PGTMP); PostgreSQL backend tests will be skipped"
    fi
  else
    say "PostgreSQL not available; PostgreSQL backend tests will be skipped"
  fi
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
