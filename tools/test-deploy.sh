#!/usr/bin/env bash
# Runs deploy/install-debian.sh on this machine as docs/service.md says (--lan; then again with --from), and checks the stack through the proxy
# as a game would see it: https with the service's own CA, a registration, the same player after a second run of
# the script (which must keep the password and the data), the other instance answering while one is down, and the
# proxy's JSON once both are. Then it removes everything it made (--uninstall --purge) and stops what it started
# (nginx, the PostgreSQL cluster), so the machine is as it was but for the packages. Ports: instances on 5181 and
# 5182, the proxy on 18080 and 18443 (no test of the solution uses them).
# Needs root and apt-get; tools/test.sh runs it where both are there. Prints "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."

ports=5181,5182
https=18443
url=https://localhost:$https
ca=/etc/tessera/tls/ca.pem
passed=0
failed=0
log=$(mktemp)
published=$(mktemp -d)

check() {
  local name=$1
  shift
  if "$@" >>"$log" 2>&1; then
    passed=$((passed + 1))
    echo "deploy: $name: ok"
  else
    failed=$((failed + 1))
    echo "deploy: $name: FAILED"
    tail -20 "$log"
  fi
}

install() { bash deploy/install-debian.sh --lan --ports "$ports" --http-port 18080 --https-port "$https" "$@"; }
post() { curl -sS --fail-with-body --cacert "$ca" -X POST "$url$1" --data "$2"; }
password() { sed -n 's/^TESSERA_DB=.*Password=\([^;"]*\).*/\1/p' /etc/tessera/env; }

nginx_before=""
[ -f /run/nginx.pid ] && kill -0 "$(cat /run/nginx.pid)" 2>/dev/null && nginx_before=yes
pg_before=$(pg_lsclusters -h 2>/dev/null | awk '$4 == "online" { print $1 "/" $2 }')

cleanup() {
  bash deploy/install-debian.sh --uninstall --purge >>"$log" 2>&1 || echo "deploy: the uninstall failed (see above)"
  if [ -z "$nginx_before" ] && [ -f /run/nginx.pid ]; then nginx -s quit 2>/dev/null; fi
  for cluster in $(pg_lsclusters -h 2>/dev/null | awk '$4 == "online" { print $1 "/" $2 }'); do
    case " $pg_before " in *" $cluster "*) ;; *) pg_ctlcluster "${cluster%/*}" "${cluster#*/}" stop ;; esac
  done
  rm -rf "$log" "$published" "$published.done" "$published.codes"
}
trap cleanup EXIT

check "the script installs the stack" install
check "the proxy answers /health over https with the service's CA" \
  bash -c "curl -sS --fail-with-body --cacert $ca $url/health | grep -q '\"status\":\"ok\"'"
check "the settings file is readable by root only" bash -c '[ "$(stat -c %a /etc/tessera/env)" = 600 ]'
id=$(post /User/Register "language=Japanese&appVer=1&model=deploy" 2>>"$log" | sed -n 's/.*"generateId":"\([0-9a-f]*\)".*/\1/p')
check "a player registers through the proxy" test -n "$id"
first=$(password)
# The second run installs a program published elsewhere, as on a server without the SDK.
cp -a /opt/tessera/. "$published"
# Meanwhile a player keeps asking: the instances restart one at a time, so every request is answered.
(
  while [ ! -f "$published.done" ]; do
    curl -sS -o /dev/null -w '%{http_code}\n' --cacert "$ca" "$url/General/GetGeneralList" 2>/dev/null || echo failed
    # Within the proxy's 20 requests a second per client.
    sleep 0.1
  done >"$published.codes"
) &
asking=$!
check "a second run of the script, from a published folder, succeeds" install --from "$published"
touch "$published.done"
wait "$asking"
check "the requests during it were all answered" bash -c "[ -s $published.codes ] && ! grep -qv '^200$' $published.codes"
check "it keeps the generated password" test "$first" = "$(password)"
check "and the players" bash -c "curl -sS --fail-with-body --cacert $ca -X POST $url/User/Login --data 'generateId=$id&appVer=1&model=deploy' | grep -q '\"eof\":true'"

# The proxy leaves an instance it could not reach alone for 3 s (fail_timeout): the one restarted last is back in
# its list after that.
sleep 4
kill "$(cat /run/tessera/5181.pid)"
check "with one instance down the other answers every request" \
  bash -c "for i in 1 2 3 4 5 6; do curl -sS --fail-with-body --cacert $ca $url/General/GetGeneralList >/dev/null || exit 1; done"
kill "$(cat /run/tessera/5182.pid)"
check "with every instance down the proxy answers JSON the game reads" \
  bash -c "curl -sS --cacert $ca -w ' %{http_code}' $url/General/GetGeneralList | grep -q '\"eof\":false.* 503$'"

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
