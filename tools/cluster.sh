#!/usr/bin/env bash
# A cluster to try on this machine: PostgreSQL, Redis, N server nodes and nginx in front, all on loopback ports.
#   tools/cluster.sh up N     starts them and prints the one URL to give the game's --server
#   tools/cluster.sh down     stops exactly what "up" started and removes its folder
# The state lives in $QUILLOFARM_CLUSTER (default: a folder under the temp directory).
set -euo pipefail
cd "$(dirname "$0")/.."
state=${QUILLOFARM_CLUSTER:-${TMPDIR:-/tmp}/quillofarm-cluster}

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }

case "${1:-}" in
up)
  n=${2:-2}
  [ -e "$state" ] && { echo "cluster.sh: a cluster is already up ($state); run: tools/cluster.sh down" >&2; exit 1; }
  if ! command -v nginx >/dev/null; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq && apt-get install -y -qq --no-install-recommends nginx-light >/dev/null
  fi
  mkdir -p "$state"
  chmod 711 "$state"
  dotnet build src/QuilloFarm.Server -c Release -v q -clp:NoSummary >/dev/null
  dll=$(pwd)/src/QuilloFarm.Server/bin/Release/net10.0/QuilloFarm.Server.dll
  # Players play on it: an acknowledged save must survive a crash of the machine, not only of a node.
  env_file=$(SERVICES_DURABLE=1 tools/shared-services.sh up "$state/services")
  # shellcheck disable=SC1090
  . "$env_file"
  site_key=$(head -c 32 /dev/urandom | base64)
  admin_key=$(head -c 32 /dev/urandom | base64 | tr -d '/+=')
  echo "$admin_key" >"$state/admin.key"
  chmod 600 "$state/admin.key"
  upstream=""
  for i in $(seq "$n"); do
    port=$(free_port)
    mkdir -p "$state/node$i"
    QUILLOFARM_STORE=postgres QUILLOFARM_POSTGRES="$QUILLOFARM_TEST_POSTGRES" QUILLOFARM_REDIS="$QUILLOFARM_TEST_REDIS" \
      QUILLOFARM_SITEKEY="$site_key" QUILLOFARM_ADMINKEY="$admin_key" \
      setsid dotnet "$dll" --data "$state/node$i" --urls "http://127.0.0.1:$port" >"$state/node$i.log" 2>&1 &
    echo $! >"$state/node$i.pid"
    upstream+="    server 127.0.0.1:$port max_fails=1 fail_timeout=5s;"$'\n'
    for _ in $(seq 100); do curl -fs "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break; sleep 0.2; done
    curl -fs "http://127.0.0.1:$port/health" >/dev/null || { echo "cluster.sh: node $i did not start; see $state/node$i.log" >&2; exit 1; }
  done
  lb=$(free_port)
  cat >"$state/nginx.conf" <<CONF
pid $state/nginx.pid;
error_log $state/nginx-error.log;
daemon on;
worker_processes auto;
events { worker_connections 8192; }
http {
  access_log off;
  client_body_temp_path $state/nginx-body;
  proxy_temp_path $state/nginx-proxy;
  # Connections kept open both ways: past the idle pool nginx opens and closes a connection to a node per request.
  keepalive_requests 1000000;
  upstream quillofarm {
$upstream    keepalive 1024;
    keepalive_requests 1000000;
  }
  server {
    listen 127.0.0.1:$lb;
    client_max_body_size 1m;
    location / {
      proxy_pass http://quillofarm;
      proxy_http_version 1.1;
      proxy_set_header Connection "";
      # A node that cannot be reached is skipped; a request a node has taken is never sent twice.
      proxy_next_upstream error timeout;
    }
  }
}
CONF
  nginx -c "$state/nginx.conf" -p "$state"
  echo "http://127.0.0.1:$lb" >"$state/url"
  echo "http://127.0.0.1:$lb"
  ;;
down)
  [ -d "$state" ] || { echo "cluster.sh: no cluster is up" >&2; exit 0; }
  [ -f "$state/nginx.pid" ] && kill "$(cat "$state/nginx.pid")" 2>/dev/null || true
  for pid in "$state"/node*.pid; do
    [ -f "$pid" ] && kill "$(cat "$pid")" 2>/dev/null || true
  done
  sleep 0.5
  tools/shared-services.sh down "$state/services" || true
  rm -rf "$state"
  ;;
*)
  echo "usage: tools/cluster.sh up N | down" >&2
  exit 2
  ;;
esac
