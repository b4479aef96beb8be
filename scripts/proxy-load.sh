#!/usr/bin/env bash
# The load run through Debian's nginx: the service straight, one instance behind nginx, and two
# instances behind nginx, each on a fresh schema of one PostgreSQL. Prints the load run's figures.
#   PGHOST=127.0.0.1 PGPORT=5432 PGUSER=nerimo PGDATABASE=nerimo scripts/proxy-load.sh [players] [rounds]
# Everything listens on loopback; nginx runs from a temp folder (as nerimo-ci when run as root).
set -euo pipefail
cd "$(dirname "$0")/.."
PLAYERS=${1:-200}
ROUNDS=${2:-10}
: "${PGHOST:?set PGHOST, PGPORT, PGUSER and PGDATABASE}" "${PGPORT:?}" "${PGUSER:?}" "${PGDATABASE:?}"
PG_BIN=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
NGINX=/usr/sbin/nginx
[ -x "$NGINX" ] || { echo "proxy-load: no nginx (apt-get install nginx)"; exit 2; }

dotnet build src/Nerimo.Server -c Release -v quiet -nologo >/dev/null
DLL=src/Nerimo.Server/bin/Release/net10.0/nerimo-server.dll
WORK=$(mktemp -d /tmp/nerimo-proxy-load.XXXXXX)
PIDS=()
cleanup() {
  for p in "${PIDS[@]}"; do kill "$p" 2>/dev/null || true; done
  [ -f "$WORK/nginx.pid" ] && kill -QUIT "$(cat "$WORK/nginx.pid")" 2>/dev/null || true
  sleep 0.5
  rm -rf "$WORK"
}
trap cleanup EXIT

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
psql_c() { PGOPTIONS="-c client_min_messages=warning" "$PG_BIN/psql" -q -v ON_ERROR_STOP=1 -c "$1" >/dev/null; }

# One schema per run; its name is made here, never taken from outside.
run() {
  local label=$1 instances=$2 proxied=$3
  local schema="proxy_load_$$_$instances$proxied"
  psql_c "CREATE SCHEMA $schema"
  local cs="Host=$PGHOST;Port=$PGPORT;Username=$PGUSER;Database=$PGDATABASE;Search Path=$schema"
  local upstreams="" first=""
  PIDS=()
  for i in $(seq 1 "$instances"); do
    local port; port=$(free_port)
    dotnet "$DLL" --urls "http://127.0.0.1:$port" --environment Production --Nerimo:PostgresConnectionString="$cs" \
      --Nerimo:DataDir="$WORK/data$i" --Nerimo:AddressPermitsPerMinute=100000000 --Nerimo:PlayerPermitsPerMinute=100000000 \
      --Nerimo:RegistrationsPerHour=100000000 --Nerimo:MaxConnectionsPerAddress=100000 --Logging:LogLevel:Default=Warning >"$WORK/service$i.log" 2>&1 &
    PIDS+=($!)
    upstreams+="    server 127.0.0.1:$port;"$'\n'
    first=${first:-$port}
    for _ in $(seq 1 100); do curl -sf "http://127.0.0.1:$port/health/ready" >/dev/null && break; sleep 0.2; done
  done
  local url="http://127.0.0.1:$first/"
  if [ "$proxied" = 1 ]; then
    local nport; nport=$(free_port)
    cat >"$WORK/nginx.conf" <<CONF
daemon on;
worker_processes auto;
pid $WORK/nginx.pid;
error_log $WORK/error.log warn;
events { worker_connections 1000; }
http {
  access_log off;
  client_body_temp_path $WORK/body; proxy_temp_path $WORK/proxy; fastcgi_temp_path $WORK/fastcgi; uwsgi_temp_path $WORK/uwsgi; scgi_temp_path $WORK/scgi;
  upstream nerimo {
$upstreams    keepalive 64;
  }
  server {
    listen 127.0.0.1:$nport;
    client_max_body_size 16k;
    location / {
      proxy_pass http://nerimo;
      proxy_http_version 1.1;
      proxy_set_header Connection "";
      proxy_set_header Host \$host;
      proxy_set_header X-Forwarded-For \$proxy_add_x_forwarded_for;
      proxy_set_header X-Forwarded-Proto \$scheme;
      proxy_next_upstream error timeout http_502 http_503 non_idempotent;
    }
  }
}
CONF
    if [ "$(id -u)" -eq 0 ]; then chown -R nerimo-ci "$WORK"; runuser -u nerimo-ci -- "$NGINX" -p "$WORK" -c "$WORK/nginx.conf" -e "$WORK/error.log"
    else "$NGINX" -p "$WORK" -c "$WORK/nginx.conf" -e "$WORK/error.log"; fi
    url="http://127.0.0.1:$nport/"
    for _ in $(seq 1 50); do curl -sf "${url}health/live" >/dev/null && break; sleep 0.1; done
  fi
  echo "== $label"
  dotnet "$DLL" --load-run --url "$url" --postgres "$cs" --players "$PLAYERS" --rounds "$ROUNDS" || echo "(the load run failed)"
  [ -f "$WORK/nginx.pid" ] && { kill -QUIT "$(cat "$WORK/nginx.pid")"; sleep 0.5; rm -f "$WORK/nginx.pid"; }
  for p in "${PIDS[@]}"; do kill "$p"; wait "$p" 2>/dev/null || true; done
  PIDS=()
  psql_c "DROP SCHEMA $schema CASCADE"
}

run "one instance, straight" 1 0
run "one instance behind nginx" 1 1
run "two instances behind nginx" 2 1
