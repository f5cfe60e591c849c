#!/usr/bin/env bash
# Starts a throw-away PostgreSQL and Redis on free loopback ports in FOLDER (installing Debian's packages when
# missing) and writes FOLDER/env with QUILLOFARM_TEST_POSTGRES and QUILLOFARM_TEST_REDIS. PostgreSQL skips fsync, as
# tests and benches want, unless SERVICES_DURABLE=1 (a cluster that holds players' saves).
#   tools/shared-services.sh up FOLDER     tools/shared-services.sh down FOLDER
set -euo pipefail
cmd=${1:?up or down}
dir=${2:?folder}

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }
pg_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1; }

case "$cmd" in
up)
  need=()
  [ -n "$(pg_bin)" ] || need+=(postgresql)
  command -v redis-server >/dev/null || need+=(redis-server)
  if [ ${#need[@]} -gt 0 ]; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  fi
  bin=$(pg_bin)
  mkdir -p "$dir"
  # postgres refuses to run as root: the cluster belongs to the postgres user.
  run=()
  if [ "$(id -u)" -eq 0 ]; then chown postgres "$dir"; run=(runuser -u postgres --); fi
  pg_port=$(free_port)
  sync="-c fsync=off"
  [ "${SERVICES_DURABLE:-}" = 1 ] && sync=""
  "${run[@]}" "$bin/initdb" -D "$dir/pg" -U quillofarm --auth=trust -E UTF8 --locale=C.UTF-8 >/dev/null
  "${run[@]}" "$bin/pg_ctl" -D "$dir/pg" -l "$dir/pg.log" -w -o "-p $pg_port -k $dir -c listen_addresses=127.0.0.1 $sync -c max_connections=300" start >/dev/null
  "${run[@]}" "$bin/createdb" -h 127.0.0.1 -p "$pg_port" -U quillofarm quillofarm
  redis_port=$(free_port)
  redis-server --port "$redis_port" --bind 127.0.0.1 --save "" --appendonly no --daemonize yes \
    --pidfile "$dir/redis.pid" --logfile "$dir/redis.log" --dir "$dir"
  for _ in $(seq 50); do redis-cli -p "$redis_port" ping >/dev/null 2>&1 && break; sleep 0.1; done
  cat >"$dir/env" <<ENV
export QUILLOFARM_TEST_POSTGRES='Host=127.0.0.1;Port=$pg_port;Username=quillofarm;Database=quillofarm;Maximum Pool Size=20'
export QUILLOFARM_TEST_REDIS='127.0.0.1:$redis_port'
ENV
  echo "$dir/env"
  ;;
down)
  bin=$(pg_bin)
  run=()
  [ "$(id -u)" -eq 0 ] && run=(runuser -u postgres --)
  [ -d "$dir/pg" ] && "${run[@]}" "$bin/pg_ctl" -D "$dir/pg" -m fast -w stop >/dev/null || true
  [ -f "$dir/redis.pid" ] && kill "$(cat "$dir/redis.pid")" 2>/dev/null || true
  rm -rf "$dir"
  ;;
esac
