#!/usr/bin/env bash
# The desktop game against a two-node cluster, in a real X window under Xvfb:
#   1. a new player's first start through the balancer (tools/smoke.sh's play run, given --server);
#   2. node 1 killed as soon as the first save is in: the game keeps playing and its closing save still lands;
#   3. the game started again with node 1 still down: it signs in to the same account and finds the same row.
# The database is read at each step, so a lost account or row shows as a failure. Exit 0 only if all of it held.
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
chmod 711 "$work"
export QUILLOFARM_CLUSTER=$work/cluster
trap 'tools/cluster.sh down >/dev/null 2>&1 || true; rm -rf "$work"' EXIT
dotnet build src/QuilloFarm.Desktop -c Release -v q -clp:NoSummary >/dev/null
url=$(tools/cluster.sh up 2)
echo "cluster-play: two nodes behind $url"
# shellcheck disable=SC1091
. "$QUILLOFARM_CLUSTER/services/env"
port=$(sed -n 's/.*Port=\([0-9]*\).*/\1/p' <<<"$QUILLOFARM_TEST_POSTGRES")
sql() { psql -h 127.0.0.1 -p "$port" -U quillofarm -d quillofarm -At -F ' ' -c "$1"; }
fail() { echo "cluster-play: FAILED: $*"; exit 1; }

mkdir -p "$work/play"
node1=$(cat "$QUILLOFARM_CLUSTER/node1.pid")
(
  for _ in $(seq 1 900); do
    grep -q '데이터 저장 성공' "$work/play/play.log" 2>/dev/null && break
    sleep 0.2
  done
  kill "$node1" 2>/dev/null && echo "cluster-play: node 1 killed after the first save"
) &
watcher=$!
PLAY_ARGS="--server $url" xvfb-run -a -s "-screen 0 1280x1024x24" env -u SDL_VIDEODRIVER tools/smoke.sh --play-in "$work/play" ||
  fail "the first start against the cluster did not reach the farm"
wait "$watcher"
kill -0 "$node1" 2>/dev/null && fail "node 1 was still running when the game ended"
grep -q '^\[info\] 저장 성공' "$work/play/play.log" || fail "the closing save after node 1 died did not land"
[ "$(sql 'SELECT count(*) FROM accounts')" = 1 ] || fail "expected one account"
saved=$(sql 'SELECT in_date, "Level", "Exp" FROM kg_data')
[ -n "$saved" ] || fail "the player's row is not in the database"
read -r in_date level exp <<<"$saved"
grep -q "데이터 저장 성공 : $in_date" "$work/play/play.log" || fail "the row in the database is not the one the game saved"
echo "cluster-play: first start ok; the row $in_date (level $level, exp $exp) is stored"

# The same player again, node 1 still down.
export XDG_DATA_HOME=$work/play/play-data XDG_CONFIG_HOME=$work/play/play-config
timeout 180 xvfb-run -a -s "-screen 0 1280x1024x24" env -u SDL_VIDEODRIVER \
  dotnet src/QuilloFarm.Desktop/bin/Release/net10.0/QuilloFarm.dll --test-mode --server "$url" --smoke 900 --screenshot "$work/again.png" \
  >"$work/again.log" 2>&1 || { cat "$work/again.log"; fail "the second start failed"; }
if grep -q '^\[error\]' "$work/again.log" || grep -q '회원가입에 성공' "$work/again.log" || ! grep -q '로그인에 성공' "$work/again.log" ||
  ! grep -q 'First farm frame' "$work/again.log" || ! python3 tools/check-frame.py "$work/again.png" 1080 1920; then
  grep -v 'callback ->' "$work/again.log"
  fail "the second start did not sign in to the same account and reach the farm"
fi
[ "$(sql 'SELECT count(*) FROM accounts')" = 1 ] || fail "the second start made another account"
again=$(sql "SELECT count(*) FROM kg_data WHERE in_date = '$in_date' AND \"Level\" >= $level AND \"Exp\" >= $exp")
[ "$again" = 1 ] || fail "the row $in_date lost progress: $(sql 'SELECT in_date, "Level", "Exp" FROM kg_data')"
echo "cluster-play: passed (the game kept playing with node 1 killed; signed in again on node 2 to the same row)"
