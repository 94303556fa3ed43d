# Shared by test.sh and scripts/with-postgres.sh: installing what is missing and a throwaway PostgreSQL.
# Source it; it defines functions only.

say() { echo "${SAY_PREFIX:-roadvane}: $*"; }

as_root() { [ "$(id -u)" = 0 ]; }

apt_updated=0
apt_install() {
  if ! as_root; then say "missing $* and not root: install it yourself (apt-get install $*)"; return 1; fi
  if [ $apt_updated = 0 ]; then apt-get update -qq >/dev/null 2>&1; apt_updated=1; fi
  say "installing $*"
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$@" >/dev/null 2>&1
}

# Starts a throwaway PostgreSQL on a free loopback port (installing Debian's package when missing) and
# exports ROADVANE_TEST_POSTGRES; does nothing when that is set already. Returns non-zero when no
# server could be started. Stop it with pg_stop.
PGTMP=""
pg_start() {
  [ -n "${ROADVANE_TEST_POSTGRES:-}" ] && return 0
  if ! ls -d /usr/lib/postgresql/*/bin >/dev/null 2>&1; then apt_install postgresql || return 1; fi
  PGBIN=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  if [ -z "$PGBIN" ] || ! as_root || ! id postgres >/dev/null 2>&1; then
    say "PostgreSQL not available (needs Debian's postgresql package and root)"; return 1
  fi
  PGTMP=$(mktemp -d); chown postgres:postgres "$PGTMP"
  runuser -u postgres -- "$PGBIN/initdb" -D "$PGTMP/data" -U postgres --auth-local=trust --auth-host=scram-sha-256 -E UTF8 --no-locale \
    >"$PGTMP/initdb.log" 2>&1 || { say "initdb failed, see $PGTMP/initdb.log"; return 1; }
  local pass port tries=0
  pass=$(head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')
  # Another run may take a port between the check and the start, so try a few.
  for port in $(seq 55432 55532); do
    (: </dev/tcp/127.0.0.1/$port) 2>/dev/null && continue
    tries=$((tries + 1)); [ $tries -gt 5 ] && break
    if runuser -u postgres -- "$PGBIN/pg_ctl" -D "$PGTMP/data" -l "$PGTMP/log" -w -t 30 \
         -o "-c listen_addresses=127.0.0.1 -p $port -k $PGTMP -c max_connections=400" start >/dev/null 2>&1; then
      if runuser -u postgres -- psql -q -h "$PGTMP" -p "$port" -U postgres -c "CREATE ROLE roadvane LOGIN SUPERUSER PASSWORD '$pass';" >/dev/null \
         && runuser -u postgres -- psql -q -h "$PGTMP" -p "$port" -U postgres -c "CREATE DATABASE roadvane OWNER roadvane;" >/dev/null; then
        export ROADVANE_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=roadvane;Password=$pass;Database=roadvane;Maximum Pool Size=200"
        say "throwaway PostgreSQL on 127.0.0.1:$port"
        return 0
      fi
      runuser -u postgres -- "$PGBIN/pg_ctl" -D "$PGTMP/data" -m fast -w stop >/dev/null 2>&1
    fi
  done
  say "could not start PostgreSQL (see $PGTMP/log)"
  return 1
}

pg_stop() {
  if [ -n "$PGTMP" ] && [ -d "$PGTMP" ]; then
    runuser -u postgres -- "$PGBIN/pg_ctl" -D "$PGTMP/data" -m fast -w stop >/dev/null 2>&1
    rm -rf "$PGTMP"
    PGTMP=""
  fi
}
