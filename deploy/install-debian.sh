#!/usr/bin/env bash
# Installs the shared Tessera service on a fresh Debian 12, run as root (a fresh Debian has no sudo):
# PostgreSQL with a role "tessera" (its password generated once and kept in /etc/tessera/env, 0600), the database,
# the system user "tessera", the program in /opt/tessera, the instances (tessera@PORT under systemd) and nginx in
# front of them with a certificate. Safe to run again: what exists is kept (the password, the certificates, the
# data), the program and the settings are brought up to date, and the instances restarted.
#
#   deploy/install-debian.sh --domain tessera.example.org --email you@example.org   # a certificate from Let's Encrypt
#   deploy/install-debian.sh --lan                                                  # a certificate of your own CA
#   deploy/install-debian.sh --uninstall [--purge]                                  # remove it (--purge: the data too)
#
# Options: --ports 5081,5082 (one instance per port), --from DIR (a published program to install instead of
# publishing this checkout), --time-zone ZONE (default: this machine's), --http-port 80, --https-port 443.
# Where systemd is not PID 1 (a container) the instances and nginx are started directly, and it says so: they then
# do not come back after a crash or a reboot.
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
domain="" email="" lan="" ports="5081,5082" from="" zone="" http_port=80 https_port=443 uninstall="" purge=""
usage() { sed -n '2,16p' "$0" | sed 's/^# \{0,1\}//'; }
while [ $# -gt 0 ]; do
  case "$1" in
    --domain) domain=${2:?--domain needs a name}; shift ;;
    --email) email=${2:?--email needs an address}; shift ;;
    --lan) lan=yes ;;
    --ports) ports=${2:?--ports needs a list}; shift ;;
    --from) from=${2:?--from needs a folder}; shift ;;
    --time-zone) zone=${2:?--time-zone needs a zone}; shift ;;
    --http-port) http_port=${2:?--http-port needs a port}; shift ;;
    --https-port) https_port=${2:?--https-port needs a port}; shift ;;
    --uninstall) uninstall=yes ;;
    --purge) purge=yes ;;
    --help | -h) usage; exit 0 ;;
    *) echo "install-debian.sh: unknown option $1 (--help lists them)" >&2; exit 2 ;;
  esac
  shift
done
if [ -z "$uninstall" ] && [ -z "$lan" ] && [ -z "$domain" ]; then
  echo "install-debian.sh: name the certificate: --domain NAME --email ADDRESS, or --lan" >&2
  exit 2
fi
if [ -n "$domain" ] && [ -z "$email" ]; then
  echo "install-debian.sh: --domain needs --email (Let's Encrypt writes there before a certificate expires)" >&2
  exit 2
fi
[ "$(id -u)" -eq 0 ] || { echo "install-debian.sh: run it as root (su -, or sudo where it is installed)" >&2; exit 1; }
IFS=, read -r -a instances <<<"$ports"

etc=/etc/tessera
tls=$etc/tls
run=/run/tessera
logs=/var/log/tessera
systemd=""
[ "$(ps -p 1 -o comm= 2>/dev/null)" = systemd ] && systemd=yes
say() { echo "tessera: $*"; }

# The pid file of an instance started without systemd; its process is ended, by that id only.
stop_direct() {
  local pidfile=$run/$1.pid
  if [ -f "$pidfile" ]; then
    local pid
    pid=$(cat "$pidfile")
    if kill -0 "$pid" 2>/dev/null; then
      kill -TERM "$pid"
      for _ in $(seq 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    fi
    rm -f "$pidfile"
  fi
}

nginx_running() { [ -f /run/nginx.pid ] && kill -0 "$(cat /run/nginx.pid)" 2>/dev/null; }

nginx_reload() {
  nginx -t -q
  if [ -n "$systemd" ]; then
    systemctl enable --quiet nginx
    systemctl reload-or-restart nginx
  elif nginx_running; then
    nginx -s reload
  else
    nginx
  fi
}

pg_version() { ls /usr/lib/postgresql | sort -V | tail -1; }

psql_admin() { runuser -u postgres -- psql -X -q -v ON_ERROR_STOP=1 "$@"; }

if [ -n "$uninstall" ]; then
  if [ -n "$systemd" ]; then
    for unit in $(systemctl list-units --plain --no-legend 'tessera@*' | awk '{ print $1 }'); do systemctl disable --now "$unit"; done
    rm -f /etc/systemd/system/tessera@.service
    systemctl daemon-reload
  fi
  for pidfile in "$run"/*.pid; do [ -e "$pidfile" ] && stop_direct "$(basename "$pidfile" .pid)"; done
  rm -rf /opt/tessera /opt/tessera.new "$run"
  if [ -f /etc/nginx/conf.d/tessera.conf ]; then
    rm -f /etc/nginx/conf.d/tessera.conf
    if [ -n "$systemd" ] || nginx_running; then nginx_reload; fi
  fi
  rm -f /etc/letsencrypt/renewal-hooks/deploy/tessera
  if [ -n "$purge" ]; then
    if command -v pg_isready >/dev/null && runuser -u postgres -- pg_isready -q 2>/dev/null; then
      psql_admin -c "DROP DATABASE IF EXISTS tessera WITH (FORCE)" -c "DROP ROLE IF EXISTS tessera"
    fi
    id tessera >/dev/null 2>&1 && userdel tessera
    rm -rf "$etc" /var/lib/tessera "$logs" /var/www/tessera-acme
    say "removed, with its database, its settings and its certificates"
  else
    say "removed; the database, /etc/tessera (password, certificates) and the logs are kept (--purge removes them)"
  fi
  exit 0
fi

# Packages: only what is missing, so a second run asks no mirror.
packages="postgresql nginx openssl ca-certificates curl"
[ -n "$domain" ] && packages="$packages certbot"
missing=$(for p in $packages; do dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "ok installed" || echo "$p"; done)
if [ -n "$missing" ]; then
  say "installing" $missing
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends $missing >/dev/null
fi

id tessera >/dev/null 2>&1 ||
  useradd --system --home-dir /var/lib/tessera --create-home --shell /usr/sbin/nologin --user-group tessera
install -d -m 0755 "$etc"
install -d -m 0700 "$tls"
install -d -m 0750 -o tessera -g tessera /var/lib/tessera "$logs"

# The program: a self-contained build, so the server needs no .NET runtime. Put in place whole, then swapped in.
rm -rf /opt/tessera.new
if [ -n "$from" ]; then
  cp -a "$from/." /opt/tessera.new
else
  command -v dotnet >/dev/null || { echo "install-debian.sh: no dotnet to publish with: publish elsewhere and pass --from DIR" >&2; exit 1; }
  say "publishing the service into /opt/tessera"
  dotnet publish "$repo/src/Tessera.Server" -c Release -r linux-x64 --self-contained -o /opt/tessera.new -v quiet -nologo >/dev/null
fi
[ -x /opt/tessera.new/Tessera.Server ] || { echo "install-debian.sh: no Tessera.Server program in ${from:-the published folder}" >&2; exit 1; }
chmod -R a+rX /opt/tessera.new

# PostgreSQL: Debian made a cluster when it installed the package; it is started and the role and database made.
version=$(pg_version)
if [ -n "$systemd" ]; then
  systemctl enable --quiet --now postgresql
elif ! pg_lsclusters -h "$version" main 2>/dev/null | grep -q online; then
  pg_ctlcluster "$version" main start
fi
for _ in $(seq 60); do runuser -u postgres -- pg_isready -q && break; sleep 0.5; done
pg_port=$(pg_lsclusters -h "$version" main | awk '{ print $3 }')

# The password is made once; a later run keeps it (and sets it again, should the role have been made by hand).
password=""
[ -f "$etc/env" ] && password=$(sed -n 's/^TESSERA_DB=.*Password=\([^;"]*\).*/\1/p' "$etc/env")
[ -n "$password" ] || password=$(openssl rand -hex 24)
psql_admin -v password="$password" <<'SQL'
SELECT 'CREATE ROLE tessera LOGIN' WHERE NOT EXISTS (SELECT FROM pg_roles WHERE rolname = 'tessera') \gexec
ALTER ROLE tessera LOGIN PASSWORD :'password';
SELECT 'CREATE DATABASE tessera OWNER tessera ENCODING ''UTF8'' TEMPLATE template0'
  WHERE NOT EXISTS (SELECT FROM pg_database WHERE datname = 'tessera') \gexec
SQL

if [ -z "$zone" ]; then
  zone=$( (timedatectl show -p Timezone --value 2>/dev/null || cat /etc/timezone 2>/dev/null || true) | head -1)
  [ -n "$zone" ] || zone=$(readlink /etc/localtime 2>/dev/null | sed 's|.*/zoneinfo/||')
  [ -n "$zone" ] || zone=UTC
fi
umask 077
cat >"$etc/env.new" <<EOF
# Written by deploy/install-debian.sh; read by every instance. Readable by root only: it holds the password.
TESSERA_DB="Host=127.0.0.1;Port=$pg_port;Database=tessera;Username=tessera;Password=$password;Maximum Pool Size=40;Timeout=5;Command Timeout=15"
TESSERA_TIME_ZONE="$zone"
EOF
mv "$etc/env.new" "$etc/env"
umask 022

# The certificate nginx serves is always at $tls/fullchain.pem and privkey.pem, so nginx -t passes from the start.
server_name=${domain:-_}
if [ -n "$lan" ]; then
  if [ ! -f "$tls/ca.pem" ]; then
    say "making a certificate authority for this service ($tls/ca.pem)"
    openssl req -x509 -newkey rsa:3072 -nodes -days 3650 -subj "/CN=Tessera service CA $(hostname)" \
      -keyout "$tls/ca-key.pem" -out "$tls/ca.pem" 2>/dev/null
  fi
  # The server's certificate names every address of this machine, so the players may use any of them.
  names="DNS:$(hostname),DNS:localhost,IP:127.0.0.1"
  for address in $(hostname -I 2>/dev/null); do names="$names,IP:$address"; done
  if [ ! -f "$tls/names" ] || [ "$(cat "$tls/names")" != "$names" ] || [ ! -f "$tls/fullchain.pem" ]; then
    openssl req -newkey rsa:2048 -nodes -subj "/CN=$(hostname)" -keyout "$tls/privkey.pem" -out "$tls/server.csr" 2>/dev/null
    openssl x509 -req -in "$tls/server.csr" -CA "$tls/ca.pem" -CAkey "$tls/ca-key.pem" -CAcreateserial -days 825 \
      -extfile <(printf 'subjectAltName=%s\nextendedKeyUsage=serverAuth\n' "$names") -out "$tls/server.pem" 2>/dev/null
    cat "$tls/server.pem" "$tls/ca.pem" >"$tls/fullchain.pem"
    echo "$names" >"$tls/names"
    rm -f "$tls/server.csr"
  fi
  chmod 0644 "$tls/ca.pem"
elif [ ! -f "$tls/fullchain.pem" ]; then
  # Until Let's Encrypt has answered: a certificate of its own, only so nginx can start and serve the challenge.
  openssl req -x509 -newkey rsa:2048 -nodes -days 2 -subj "/CN=$domain" \
    -keyout "$tls/privkey.pem" -out "$tls/fullchain.pem" 2>/dev/null
fi

install -d -m 0755 /var/www/tessera-acme
servers=""
for port in "${instances[@]}"; do servers="${servers}server 127.0.0.1:$port max_fails=2 fail_timeout=3s;\n    "; done
sed -e "s|__SERVER_NAME__|$server_name|g" -e "s|__HTTP_PORT__|$http_port|g" -e "s|__HTTPS_PORT__|$https_port|g" \
  -e "s|__INSTANCES__|${servers%\\n    }|" "$repo/deploy/nginx.conf" >/etc/nginx/conf.d/tessera.conf.new
mv /etc/nginx/conf.d/tessera.conf.new /etc/nginx/conf.d/tessera.conf

# The new program swapped in whole; the instances then restart one at a time, each back on /health (and in the
# proxy's list) before the next goes, so the proxy always has one to send the players to. The old copy goes once none runs from it.
rm -rf /opt/tessera.old
[ -d /opt/tessera ] && mv /opt/tessera /opt/tessera.old
mv /opt/tessera.new /opt/tessera
if [ -n "$systemd" ]; then
  install -m 0644 "$repo/deploy/tessera@.service" /etc/systemd/system/tessera@.service
  systemctl daemon-reload
else
  say "systemd is not running here (PID 1 is $(ps -p 1 -o comm=)): the instances are started directly and will not" \
    "come back after a crash or a reboot; their logs are in $logs"
  install -d -m 0755 "$run"
fi
for port in "${instances[@]}"; do
  if [ -n "$systemd" ]; then
    systemctl enable --quiet "tessera@$port"
    systemctl restart "tessera@$port"
  else
    stop_direct "$port"
    # The settings as systemd would pass them, in a clean environment, as the tessera user.
    (
      set -a
      . "$etc/env"
      set +a
      exec setsid setpriv --reuid=tessera --regid=tessera --init-groups \
        env -i PATH=/usr/bin:/bin HOME=/var/lib/tessera TESSERA_DB="$TESSERA_DB" TESSERA_TIME_ZONE="$TESSERA_TIME_ZONE" \
        /opt/tessera/Tessera.Server --urls "http://127.0.0.1:$port" </dev/null >>"$logs/$port.log" 2>&1
    ) &
    echo $! >"$run/$port.pid"
  fi
  for _ in $(seq 100); do curl -fsS -o /dev/null "http://127.0.0.1:$port/health" 2>/dev/null && break; sleep 0.2; done
  curl -fsS -o /dev/null "http://127.0.0.1:$port/health" || { echo "install-debian.sh: the instance on port $port does not answer" >&2; exit 1; }
  # The proxy leaves an instance it could not reach alone for 3 s (fail_timeout in nginx.conf): only once it has
  # taken this one back may the next go.
  [ "$port" = "${instances[-1]}" ] || sleep 4
done
rm -rf /opt/tessera.old
nginx_reload

if [ -n "$domain" ]; then
  # Let's Encrypt checks that this machine answers for the name on port 80; renewals reload nginx by themselves.
  if [ ! -d "/etc/letsencrypt/live/$domain" ]; then
    certbot certonly --webroot -w /var/www/tessera-acme -d "$domain" --email "$email" --agree-tos --non-interactive
  fi
  ln -sf "/etc/letsencrypt/live/$domain/fullchain.pem" "$tls/fullchain.pem"
  ln -sf "/etc/letsencrypt/live/$domain/privkey.pem" "$tls/privkey.pem"
  install -d /etc/letsencrypt/renewal-hooks/deploy
  printf '#!/bin/sh\nnginx -s reload\n' >/etc/letsencrypt/renewal-hooks/deploy/tessera
  chmod 0755 /etc/letsencrypt/renewal-hooks/deploy/tessera
  nginx_reload
fi

host=${domain:-$(hostname -I 2>/dev/null | awk '{ print $1 }')}
url="https://${host:-127.0.0.1}$([ "$https_port" = 443 ] || echo ":$https_port")"
say "the service answers at $url (${#instances[@]} instances, calendar days in $zone)"
say "point each game at it: Tessera.Desktop --server $url"
if [ -n "$lan" ]; then
  say "the games must trust $tls/ca.pem: copy it to each player's machine and start the game with" \
    "--ca-file FILE, or add it to that machine's store (see docs/service.md, \"A shared service\")"
fi
