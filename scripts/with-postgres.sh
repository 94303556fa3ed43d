#!/usr/bin/env bash
# Runs a command with a throwaway PostgreSQL in ROADVANE_TEST_POSTGRES, stopped afterwards. For example:
#   scripts/with-postgres.sh dotnet run -c Release --project bench/Roadvane.Bench -- purchase
set -u
. "$(dirname "$0")/lib.sh"
trap pg_stop EXIT
pg_start || exit 1
"$@"
