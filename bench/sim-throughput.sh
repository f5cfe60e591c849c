#!/usr/bin/env bash
# The balance simulator's speed: simulated game hours per wall-clock second for one greedy bot, then for 16 greedy
# bots side by side (a process each: the game's managers are process-wide statics, so one world per process).
# SIM_DAYS sets each bot's game days (default 2); the figures include each process's start and its server's start.
set -euo pipefail
cd "$(dirname "$0")/.."
days=${SIM_DAYS:-2}
dotnet build -c Release tools/QuilloFarm.Sim >/dev/null
sim=tools/QuilloFarm.Sim/bin/Release/net10.0/QuilloFarm.Sim.dll
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"
for bots in 1 16; do
  echo -n "$bots bot(s): "
  dotnet "$sim" --strategies greedy --bots "$bots" --parallel "$bots" --days "$days" --out "$out/$bots" 2>/dev/null | grep 'game hours per second'
done
