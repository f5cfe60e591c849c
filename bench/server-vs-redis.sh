#!/usr/bin/env bash
# The server beside Redis in one run: starts a throw-away redis-server on loopback (installing Debian's package
# when missing), runs the concurrent load (submissions, row updates and own-rank reads, alone and mixed, at 64 and
# 256 connections, 10k and 1M entries, with the start times), then the ranking and embedded-start benchmarks, and
# stops Redis. QUILLOFARM_BENCH_SECONDS sets each load shape's length; extra arguments go to BenchmarkDotNet.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v redis-server >/dev/null 2>&1; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends redis-server >/dev/null
fi

port=${QUILLOFARM_BENCH_REDIS_PORT:-6399}
redis-server --bind 127.0.0.1 --port "$port" --save '' --appendonly no --daemonize no >/dev/null &
redis_pid=$!
trap 'kill "$redis_pid" 2>/dev/null || true; wait "$redis_pid" 2>/dev/null || true' EXIT
for _ in $(seq 50); do
  redis-cli -p "$port" ping >/dev/null 2>&1 && break
  sleep 0.1
done

export QUILLOFARM_BENCH_REDIS="127.0.0.1:$port"
dotnet build -c Release bench/QuilloFarm.Bench >/dev/null
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"
# QUILLOFARM_BENCH_BEFORE names another build's QuilloFarm.Bench.dll (an earlier commit's) to run first, for a
# before/after comparison in the same run.
if [ -n "${QUILLOFARM_BENCH_BEFORE:-}" ]; then
  echo "before: $QUILLOFARM_BENCH_BEFORE"
  dotnet "$QUILLOFARM_BENCH_BEFORE" server-load "${QUILLOFARM_BENCH_SECONDS:-4}" | grep -E '^(\||$)'
  echo "after: this tree; load average $(cut -d' ' -f1-3 /proc/loadavg)"
fi
dotnet run -c Release --no-build --project bench/QuilloFarm.Bench -- server-load "${QUILLOFARM_BENCH_SECONDS:-4}" | grep -E '^(\||$)'
if [ "${QUILLOFARM_BENCH_LOAD_ONLY:-}" != 1 ]; then
  dotnet run -c Release --no-build --project bench/QuilloFarm.Bench -- --filter '*RankingBenchmarks*' '*EmbeddedStartBenchmarks*' "$@"
fi
