#!/usr/bin/env bash
# A bot plays a new player's whole first session in the real window: the splash cards, the intro, the onboarding,
# the look choice, then the tutorial from its first step to free play, touching only where the spotlight points
# (the test build logs the window point of the lit cut-out or the next button each time it changes). Its
# screenshots of three spotlight steps are kept in OUT_DIR. Runs itself under Xvfb when there is no display. With
# BOT_KEEP naming a folder, the player's saves and settings stay there (data/, config/) for later starts.
#   tools/tutorial-bot.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/tutorial-bot.sh OUT_DIR}
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" env -u SDL_VIDEODRIVER "$0" "$@"
fi
config=${SMOKE_CONFIGURATION:-Release}
dll=src/QuilloFarm.Desktop/bin/$config/net10.0/QuilloFarm.dll
[ -f "$dll" ] || dotnet build src/QuilloFarm.Desktop -c "$config" -v q --nologo | tail -n 3
mkdir -p "$out"
work=$(mktemp -d)
game=""
trap '[ -n "$game" ] && kill "$game" 2>/dev/null; rm -rf "$work"' EXIT
player=${BOT_KEEP:-$work}
export XDG_DATA_HOME=$player/data XDG_CONFIG_HOME=$player/config HOME=$work/home
mkdir -p "$HOME"
log=$work/bot.log
# Steps whose spotlight is pictured: digging the first field, the way to the shop, the first two customers.
shots=" 5 24 32 "

click() { xdotool mousemove --window "$window" "$1" "$2" mousedown 1 sleep 0.12 mouseup 1 || true; }
fail() {
  echo "tutorial bot: $1"
  [ -n "${window:-}" ] && import -window "$window" "$out/failed.png" 2>/dev/null && echo "tutorial bot: the window then: $out/failed.png"
  grep -v 'callback ->' "$log" | tail -n 40
  exit 1
}

# Frames keep the game's pace (60 a second), so game time runs with the clock as the touches below do: unpaced, a
# fast machine drew so many frames that a quick flick lasted longer than a flick in game time and the splash never
# turned. Enough frames for the whole session; the bot closes the window when done.
timeout 300 dotnet "$dll" --test-mode --smoke 1000000 --smoke-paced >"$log" 2>&1 &
game=$!
for _ in $(seq 1 300); do
  grep -q 'First farm frame' "$log" 2>/dev/null && break
  sleep 0.2
done
window=$(xdotool search --onlyvisible --name "Quillo's Flower Farm" 2>/dev/null | tail -n 1) || true
[ -n "$window" ] || fail "no window appeared"
xdotool windowfocus --sync "$window" 2>/dev/null || true
sleep 1.5
# The splash: flicks to the last card, then start; a touch once the intro's prompt is up. Three flicks for two
# turns, in case one is lost under load: a flick on the last card stays there.
for _ in 1 2 3; do
  xdotool mousemove --window "$window" 450 480 mousedown 1 sleep 0.02 mousemove --window "$window" 350 480 sleep 0.02 \
    mousemove --window "$window" 150 480 sleep 0.02 mouseup 1 sleep 0.8 || true
done
click 270 870; sleep 5
click 270 480; sleep 1.5
# The onboarding's close (top right of its window), then the look choice's OK and any notice of the day, until the
# tutorial points somewhere.
click 500 165; sleep 1.5
for _ in $(seq 1 8); do
  grep -q 'Tutorial step 1 points' "$log" && break
  click 500 165; sleep 1
  click 270 720; sleep 1.5
done
grep -q 'Tutorial step 1 points' "$log" || fail "the tutorial did not start after the look choice"

seen=0 since=$SECONDS start=$SECONDS last=""
while ! grep -q 'Tutorial finished' "$log"; do
  [ $((SECONDS - start)) -lt 200 ] || fail "the tutorial did not finish (last: ${last:-nothing})"
  kill -0 "$game" 2>/dev/null || fail "the game ended during the tutorial"
  count=$(grep -c 'points at window' "$log" || true)
  if [ "$count" -gt "$seen" ] || { [ -n "$last" ] && [ $((SECONDS - since)) -ge 3 ]; }; then
    # A new request, or the last touch was lost (it arrived while the window was still changing): touch there.
    # A target still moving (a truck driving in) is given a moment to stand still; one that keeps walking (a
    # customer) is touched where it is then.
    for _ in 1 2 3 4; do
      sleep 0.3
      count2=$(grep -c 'points at window' "$log" || true)
      [ "$count2" -eq "$count" ] && break
      count=$count2
    done
    last=$(grep 'points at window' "$log" | tail -n 1)
    seen=$count since=$SECONDS
    step=$(sed -n 's/.*Tutorial step \([0-9]*\) points.*/\1/p' <<<"$last")
    read -r x y < <(sed -n 's/.*points at window (\([0-9-]*\), \([0-9-]*\)).*/\1 \2/p' <<<"$last")
    if [ -n "$step" ] && [[ "$shots" == *" $step "* ]] && [ ! -f "$out/step$step.png" ]; then
      sleep 0.6
      import -window "$window" "$out/step$step.png" 2>/dev/null || true
    fi
    if [ "${x:--1}" -ge 0 ] && [ "${y:--1}" -ge 0 ]; then click "$x" "$y"; fi
  fi
  sleep 0.25
done
for _ in $(seq 1 50); do
  grep -q '데이터 저장 성공' "$log" && break
  sleep 0.2
done
sleep 1
import -window "$window" "$out/free-play.png" 2>/dev/null || true
xdotool windowclose "$window" 2>/dev/null || kill "$game"
wait "$game" || true
game=""
grep -q '데이터 저장 성공' "$log" || fail "the player's first row was not saved"
if grep -q '^\[error\]' "$log"; then fail "errors were logged"; fi
echo "tutorial bot: ok ($(grep -o 'Tutorial step [0-9]*' "$log" | sort -u | wc -l) steps touched where the tutorial pointed, $((SECONDS - start)) s; the first row saved)"
