#!/usr/bin/env bash
# Server rankings beside Redis sorted sets in one run: starts a throw-away redis-server on loopback, runs the
# ranking and embedded-start benchmarks, stops it. Extra arguments go to BenchmarkDotNet.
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
dotnet run -c Release --project bench/QuilloFarm.Bench -- --filter '*RankingBenchmarks*' '*EmbeddedStartBenchmarks*' "$@"
