#!/usr/bin/env bash
# One run, side by side: SQLite on one node, PostgreSQL + Redis on one node and on two nodes, raw Redis; starts a
# throw-away PostgreSQL and Redis (tools/shared-services.sh) and stops them after.
#   bench/cluster-load.sh [seconds per shape] [entries]
# QUILLOFARM_BENCH_CONNECTIONS (default 64,256) gives the calls in flight, a table each; QUILLOFARM_BENCH_BEFORE_SERVER
# names another build's QuilloFarm.Server.dll, run as two more nodes turn about with this build's.
# QUILLOFARM_BENCH_PIN=N runs each node on N cores of its own and PostgreSQL, Redis, nginx and the load on theirs
# (taskset), as separate machines would; unset, every part shares every core as before.
set -euo pipefail
cd "$(dirname "$0")/.."
services=$(mktemp -d)
chmod 711 "$services"
trap 'tools/shared-services.sh down "$services/s" >/dev/null 2>&1 || true; rm -rf "$services"' EXIT
# shellcheck disable=SC1090
. "$(tools/shared-services.sh up "$services/s")"
dotnet build -c Release bench/QuilloFarm.Bench >/dev/null
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"
dotnet run -c Release --no-build --project bench/QuilloFarm.Bench -- cluster-load "${1:-4}" "${2:-1000000}"
