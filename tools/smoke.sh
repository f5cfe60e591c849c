#!/usr/bin/env bash
# Real-window smoke test: runs the built game (its real start-up on the embedded backend) for a number of frames,
# offscreen and in a real X window under Xvfb, saves the last frame and checks it is the frame's size, not blank, and
# that nothing was logged as an error; then, in an X window, clicks twice in the engine demo world and checks each
# click planted a flower where it landed, and plays a new player's first start through its popups to the farm.
set -euo pipefail
cd "$(dirname "$0")/.."

config=${SMOKE_CONFIGURATION:-Release}
frames=${SMOKE_FRAMES:-120}
dll=src/QuilloFarm.Desktop/bin/$config/net10.0/QuilloFarm.dll

# Input through a real X window (run inside Xvfb by the main script). The default 540 × 960 window shows the
# 1080 × 1920 frame at half size, and the game counts y from the bottom. Frames are not capped here: enough of them
# that the clicks land before the run ends even on a fast machine.
clicks() {
  local work=$1 log=$1/input.log window=""
  timeout 180 dotnet "$dll" --demo --test-mode --smoke 900 --screenshot "$work/input.png" >"$log" 2>&1 &
  local game=$!
  # The window is made and remade while the game starts: wait for a visible one that stays.
  for _ in $(seq 1 150); do
    window=$(xdotool search --onlyvisible --name "Quillo's Flower Farm" 2>/dev/null | tail -n 1) || true
    if [ -n "$window" ] && sleep 0.5 && xdotool getwindowgeometry "$window" >/dev/null 2>&1; then break; fi
    window=""
    sleep 0.2
  done
  if [ -n "$window" ]; then
    xdotool windowfocus --sync "$window" 2>/dev/null || true
    sleep 0.3
    # Press and release with a pause, as a player would.
    xdotool mousemove --window "$window" 270 700 mousedown 1 sleep 0.15 mouseup 1 sleep 0.3 || true
    # The second click is released at once, well within one frame: the window's queued events still count it.
    xdotool mousemove --window "$window" 100 760 mousedown 1 mouseup 1 || true
  fi
  if ! wait "$game"; then
    echo "smoke input: the game failed"
    cat "$log"
    return 1
  fi
  if grep -q 'Planted a flower at screen (540, 520)' "$log" && grep -q 'Planted a flower at screen (200, 400)' "$log"; then
    echo "smoke input: ok (both clicks planted where they landed)"
    return 0
  fi
  echo "smoke input: the clicks did not arrive where expected${window:- (no window appeared)}"
  cat "$log"
  return 1
}

# A new player's first start in a real X window: the onboarding and the look choice are closed with the mouse as a
# player would, and the tutorial asks for its first touch over the farm (tools/tutorial-bot.sh plays it through).
play() {
  local work=$1 log=$1/play.log png=$1/play.png window=""
  export XDG_DATA_HOME=$work/play-data XDG_CONFIG_HOME=$work/play-config
  # The clicks below wait in real time, so the frames keep the game's pace (60 a second): game time then runs with
  # the clock however fast the machine draws, and 3,600 frames leave a minute for the splash, the intro and the popups.
  timeout 180 dotnet "$dll" --test-mode ${PLAY_ARGS:-} --smoke 3600 --smoke-paced --screenshot "$png" >"$log" 2>&1 &
  local game=$!
  for _ in $(seq 1 300); do
    grep -q 'First farm frame' "$log" 2>/dev/null && break
    sleep 0.2
  done
  window=$(xdotool search --onlyvisible --name "Quillo's Flower Farm" 2>/dev/null | tail -n 1) || true
  if [ -n "$window" ]; then
    xdotool windowfocus --sync "$window" 2>/dev/null || true
    # The splash's first card has come in.
    sleep 1.5
    # The first start's splash: two flicks to the last card, then start; then a touch once the intro's prompt is up.
    # The flick is quick, well under the pager's half second of dragging.
    for _ in 1 2; do
      xdotool mousemove --window "$window" 450 480 mousedown 1 sleep 0.02 mousemove --window "$window" 350 480 sleep 0.02 \
        mousemove --window "$window" 150 480 sleep 0.02 mouseup 1 sleep 0.8 || true
    done
    xdotool mousemove --window "$window" 270 870 mousedown 1 sleep 0.15 mouseup 1 sleep 5 || true
    xdotool mousemove --window "$window" 270 480 mousedown 1 sleep 0.15 mouseup 1 sleep 1.5 || true
    # The onboarding's close button sits at the top right of its window.
    xdotool mousemove --window "$window" 500 165 mousedown 1 sleep 0.15 mouseup 1 sleep 1.5 || true
    # Then the first look (no close button; OK centred under the choices) and, on a day with one, the operator's notice
    # in front of it (its close at the top right). A press that lands while a popup still grows in is lost: close and
    # press OK until the tutorial points at its first next button, so no click is left over to land on the farm.
    for _ in 1 2 3 4; do
      xdotool mousemove --window "$window" 500 165 mousedown 1 sleep 0.15 mouseup 1 sleep 1 || true
      xdotool mousemove --window "$window" 270 720 mousedown 1 sleep 0.15 mouseup 1 || true
      for _ in $(seq 1 10); do
        grep -q 'Tutorial step 1 points' "$log" 2>/dev/null && break 2
        sleep 0.2
      done
    done
  fi
  if ! wait "$game"; then
    echo "smoke play: the game failed"
    cat "$log"
    return 1
  fi
  if grep -q '^\[error\]' "$log" || ! grep -q 'Tutorial step 1 points' "$log" || ! python3 tools/check-frame.py "$png" 1080 1920; then
    echo "smoke play: the first start did not reach the tutorial over the farm${window:- (no window appeared)}"
    grep -v 'callback ->' "$log"
    return 1
  fi
  if [ -n "${SMOKE_SHOTS:-}" ]; then
    mkdir -p "$SMOKE_SHOTS"
    cp "$png" "$SMOKE_SHOTS/play.png"
  fi
  echo "smoke play: ok (the farm reached through the splash, the intro, the onboarding and the look choice, the tutorial begun)"
}

if [ "${1:-}" = "--clicks-in" ]; then
  clicks "$2"
  exit
fi
if [ "${1:-}" = "--play-in" ]; then
  play "$2"
  exit
fi

if [ ! -f "$dll" ]; then
  dotnet build src/QuilloFarm.Desktop -c "$config" -v q --nologo | tail -n 3
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# The runs must not touch the user's own settings or saves.
export XDG_DATA_HOME=$work/data XDG_CONFIG_HOME=$work/config HOME=$work/home
mkdir -p "$HOME"

fail=0
run() {
  local name=$1
  shift
  local log=$work/$name.log png=$work/$name.png
  # shellcheck disable=SC2086 # RUN_ARGS holds extra options, split on purpose
  if ! timeout 180 "$@" dotnet "$dll" --test-mode ${RUN_ARGS:-} --smoke "$frames" --screenshot "$png" >"$log" 2>&1; then
    echo "smoke $name: the game failed"
    cat "$log"
    fail=1
    return
  fi
  if grep -q '^\[error\]' "$log"; then
    echo "smoke $name: errors were logged"
    cat "$log"
    fail=1
    return
  fi
  if ! python3 tools/check-frame.py "$png" 1080 1920; then
    echo "smoke $name: bad frame"
    fail=1
    return
  fi
  if [ -n "${RUN_EXPECT:-}" ] && ! grep -q "$RUN_EXPECT" "$log"; then
    echo "smoke $name: '$RUN_EXPECT' was not logged"
    cat "$log"
    fail=1
    return
  fi
  if [ -n "${SMOKE_SHOTS:-}" ]; then
    mkdir -p "$SMOKE_SHOTS"
    cp "$png" "$SMOKE_SHOTS/$name.png"
  fi
  echo "smoke $name: ok ($(grep -m1 '^\[info\] Smoke:' "$log" | sed 's/^\[info\] Smoke: //'))"
}

run offscreen env SDL_VIDEODRIVER=offscreen
run xvfb xvfb-run -a -s "-screen 0 1280x1024x24" env -u SDL_VIDEODRIVER
# A farm in play: fields from digging to harvest, rewards in the air, the level-up popup growing in (SMOKE_SHOTS=DIR
# keeps the pictures).
RUN_ARGS=--farm-scene RUN_EXPECT="Farm scene staged" frames=${SMOKE_FARM_FRAMES:-900} run farm env SDL_VIDEODRIVER=offscreen
# Moments of farm life: Quillo walking past an animal asking to be petted with the fountain's gauge up, Quillo
# digging, the flower choice with golden and locked rows.
for shot in walk act flowers; do
  RUN_ARGS="--farm-shot $shot" RUN_EXPECT="Farm shot '$shot' staged" frames=${SMOKE_SHOT_FRAMES:-720} run "farm-$shot" env SDL_VIDEODRIVER=offscreen
done
# The shop: customers in the street, one served at the counter, the sale's coins in the air.
RUN_ARGS="--shop-scene sale" RUN_EXPECT="Shop scene staged" frames=600 run shop env SDL_VIDEODRIVER=offscreen
# A farm photo card composed and saved into the Pictures folder's album.
RUN_ARGS="--photo-scene farm" RUN_EXPECT="Photo card saved: farm" frames=600 run photo-card env SDL_VIDEODRIVER=offscreen
if command -v xdotool >/dev/null; then
  xvfb-run -a -s "-screen 0 1280x1024x24" env -u SDL_VIDEODRIVER "$0" --clicks-in "$work" || fail=1
  xvfb-run -a -s "-screen 0 1280x1024x24" env -u SDL_VIDEODRIVER "$0" --play-in "$work" || fail=1
else
  echo "smoke input: skipped (xdotool is not installed)"
fi

if [ "$fail" -ne 0 ]; then
  echo "smoke: FAILED"
  exit 1
fi
echo "smoke: passed"
