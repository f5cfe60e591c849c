#!/usr/bin/env bash
# An idle farm screen beside an empty MonoGame window of the same size paced at 60 frames a second, each in a real X
# window under Xvfb: processor seconds (user + system, every thread of the process) over a quiet stretch, resident
# memory at its end, and for the game the bytes its textures hold on the GPU. A returning player is made first (the
# tutorial bot's first session, played to free play), so every start after it shows the intro's prompt, which one
# touch passes, and the day's notices, which are closed; then the farm is in play with nothing touched. IDLE_SHOT=PATH
# keeps a picture of the screen at the end of each run (PATH-label.png); IDLE_PARTS=1 prints after each run's figures
# what its resident memory is made of (bench/memory-parts.py: managed heap, C heaps, GL driver blocks, libraries...).
# IDLE_SECONDS sets the stretch (default 10), IDLE_RUNS the runs of each (default 3). With BASELINE_GAME naming another
# build's QuilloFarm.dll (an earlier commit built elsewhere) that build is measured in the same runs, in turn.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${IDLE_SECONDS:-10}
ticks=$(getconf CLK_TCK)
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
pixel() { xwd -id "$1" -silent | convert xwd:- -format "%[pixel:p{$2,$3}]" info: 2>/dev/null || true; }
rss_mb() { awk '/^VmRSS/ { print int($2 / 1024) }' "/proc/$1/status"; }

# One run inside an X display: $1 the label, then the command. Prints "label cpu-seconds rss-mb gpu-mb".
measure() {
  local label=$1 log=$IDLE_WORK/$1.log
  shift
  "$@" >"$log" 2>&1 &
  local pid=$!
  for _ in $(seq 1 300); do
    grep -q -e 'First farm frame' -e 'First frame' "$log" 2>/dev/null && break
    sleep 0.1
  done
  if grep -q 'First farm frame' "$log"; then
    # Past the intro's prompt with one touch once it is up (its figures walk in for about 4 s), then the farm is left
    # alone.
    sleep 5
    local window
    window=$(xdotool search --onlyvisible --name "Quillo's Flower Farm" 2>/dev/null | tail -n 1) || true
    # Without focus the window takes no input (there is no window manager to give it).
    [ -n "$window" ] && xdotool windowfocus --sync "$window" && sleep 0.3 &&
      xdotool mousemove --window "$window" 270 480 mousedown 1 sleep 0.1 mouseup 1 mousemove 1200 1000
    # The day's notices (the operator's, a ranking's end) may open over the farm: each is closed with its button at the
    # top right of its window, while the middle of the window shows a notice's paper.
    for _ in 1 2 3 4; do
      sleep 2
      [ -n "$window" ] && [ "$(pixel "$window" 270 600)" = "srgb(255,249,236)" ] || break
      xdotool mousemove --window "$window" 500 165 mousedown 1 sleep 0.1 mouseup 1 mousemove 1200 1000
    done
  fi
  sleep 4
  local before after
  before=$(cpu_ticks "$pid")
  sleep "$seconds"
  after=$(cpu_ticks "$pid")
  local rss parts=""
  rss=$(rss_mb "$pid")
  [ -n "${IDLE_PARTS:-}" ] && parts=$(python3 "$IDLE_BENCH_DIR/memory-parts.py" "$pid" --line 2>/dev/null || true)
  [ -n "${IDLE_SHOT:-}" ] && xwd -root -silent | convert xwd:- "$IDLE_SHOT-$label.png" 2>/dev/null || true
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  local gpu
  gpu=$(grep -o 'GPU textures: [0-9]* MB' "$log" | tail -n 1 | grep -o '[0-9]*' || true)
  printf '%s %s %s %s\n' "$label" "$(awk -v t=$((after - before)) -v h="$ticks" 'BEGIN { printf "%.2f", t / h }')" "$rss" "${gpu:--}"
  [ -z "$parts" ] || printf '  %s parts: %s\n' "$label" "$parts"
}
if [ "${1:-}" = "--measure" ]; then
  shift
  measure "$@"
  exit
fi

runs=${IDLE_RUNS:-3}
dotnet build -c Release src/QuilloFarm.Desktop -v q --nologo >/dev/null
dotnet build -c Release bench/QuilloFarm.Bench -v q --nologo >/dev/null
game=$PWD/src/QuilloFarm.Desktop/bin/Release/net10.0/QuilloFarm.dll
bench=$PWD/bench/QuilloFarm.Bench/bin/Release/net10.0/QuilloFarm.Bench.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export HOME=$work/home IDLE_WORK=$work IDLE_BENCH_DIR=$PWD/bench
mkdir -p "$HOME"
xvfb=(xvfb-run -a -s "-screen 0 1280x1024x24" env -u SDL_VIDEODRIVER)

BOT_KEEP=$work/player "${xvfb[@]}" tools/tutorial-bot.sh "$work/bot" >/dev/null
export XDG_CONFIG_HOME=$work/player/config

builds=("this $game")
[ -n "${BASELINE_GAME:-}" ] && builds+=("baseline $BASELINE_GAME")
# Each build keeps its own saves and art cache (the cache holds one version of each atlas), painted before the runs.
for b in "${builds[@]}"; do
  read -r label dll <<<"$b"
  cp -r "$work/player/data" "$work/data-$label"
  XDG_DATA_HOME=$work/data-$label SDL_VIDEODRIVER=offscreen dotnet "$dll" --smoke 10 >/dev/null 2>&1 || true
done
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg); ${seconds} s idle per run"
echo "what cpu-s rss-MB gpu-MB"
for run in $(seq 1 "$runs"); do
  "${xvfb[@]}" "$0" --measure empty dotnet "$bench" --empty-window --stay
  for b in "${builds[@]}"; do
    read -r label dll <<<"$b"
    XDG_DATA_HOME=$work/data-$label "${xvfb[@]}" "$0" --measure "$label" dotnet "$dll" --test-mode
  done
done
