#!/usr/bin/env bash
# Real-window smoke test: runs the built game for a number of frames, offscreen and in a real X window under Xvfb,
# saves the last frame and checks it is the frame's size, not blank, and that nothing was logged as an error.
set -euo pipefail
cd "$(dirname "$0")/.."

config=${SMOKE_CONFIGURATION:-Release}
frames=${SMOKE_FRAMES:-120}
dll=src/QuilloFarm.Desktop/bin/$config/net10.0/QuilloFarm.dll
if [ ! -f "$dll" ]; then
  dotnet build src/QuilloFarm.Desktop -c "$config" -v q --nologo | tail -n 3
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# The run must not touch the user's own settings or saves.
export XDG_DATA_HOME=$work/data XDG_CONFIG_HOME=$work/config HOME=$work/home
mkdir -p "$HOME"

fail=0
run() {
  local name=$1
  shift
  local log=$work/$name.log png=$work/$name.png
  if ! timeout 180 "$@" dotnet "$dll" --test-mode --smoke "$frames" --screenshot "$png" >"$log" 2>&1; then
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
  echo "smoke $name: ok ($(grep -m1 '^\[info\] Smoke:' "$log" | sed 's/^\[info\] Smoke: //'))"
}

run offscreen env SDL_VIDEODRIVER=offscreen
run xvfb xvfb-run -a -s "-screen 0 1280x1024x24" env -u SDL_VIDEODRIVER

if [ "$fail" -ne 0 ]; then
  echo "smoke: FAILED"
  exit 1
fi
echo "smoke: passed"
