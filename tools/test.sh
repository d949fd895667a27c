#!/usr/bin/env bash
# Runs every test of the solution on a fresh machine: installs what the tests need, then
# prints one closing line "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."

# Window tests draw in a hidden raylib window on a virtual X display (Xvfb with Mesa's software GL);
# audio tests play through ALSA's null device, named by a config file of their own.
# The live window tests drive the program with xdotool, read its pixels with xwd (x11-apps) and its properties
# with xprop (x11-utils); a small window manager (blackbox) minimises and focuses windows for the tests of going
# to the background.
window_packages="xvfb xauth xdotool x11-apps x11-utils blackbox libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2"
# The package tests build the .deb and the tarball (tools/package.sh) and check the menu entry.
window_packages="$window_packages desktop-file-utils"
missing=$(for p in $window_packages; do dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "ok installed" || echo "$p"; done)
if [ -n "$missing" ]; then
  echo "installing for the window tests:" $missing
  { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends $missing; } >/dev/null ||
    echo "could not install:" $missing
fi

log=$(mktemp)
alsa=$(mktemp)
trap 'rm -f "$log" "$alsa"' EXIT
echo 'pcm.!default { type null }' >"$alsa"

# The service tests run on SQLite and on a throwaway PostgreSQL cluster (durability is not what they test).
ALSA_CONFIG_PATH="$alsa" TESSERA_PG_OPTIONS="-c fsync=off -c synchronous_commit=off -c full_page_writes=off" \
  bash tools/with-postgres.sh xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Tessera.sln -c Release 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# dotnet test prints one summary per test project: "Passed!  - Failed: 0, Passed: 12, Skipped: 0, ..."
sum() { grep -oE "$1: +[0-9]+" "$log" | awk '{ n += $2 } END { print n + 0 }'; }
passed=$(sum Passed)
failed=$(sum Failed)
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  failed=1 # the build or the test host failed before any test could report
fi

# The shared service as docs/service.md installs it (deploy/install-debian.sh), where this machine lets it run: as root
# with Debian's apt. It cleans up after itself.
if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null && command -v dpkg-query >/dev/null; then
  bash tools/test-deploy.sh 2>&1 | tee "$log"
  deploy_status=${PIPESTATUS[0]}
  read -r deploy_passed deploy_failed < <(sed -n 's/^\([0-9]*\) passed, \([0-9]*\) failed$/\1 \2/p' "$log" | tail -1)
  passed=$((passed + ${deploy_passed:-0}))
  failed=$((failed + ${deploy_failed:-1}))
  [ "$deploy_status" -eq 0 ] || status=1
else
  echo "deploy test skipped: it needs root and apt-get"
fi

# The formatting is checked with the tests: a change `dotnet format` would make counts as one failure.
if ! dotnet format Tessera.sln --verify-no-changes --no-restore >"$log" 2>&1; then
  grep -E "error|warning" "$log" | head -20
  echo "formatting: dotnet format Tessera.sln would change the files above"
  failed=$((failed + 1))
  status=1
fi
echo "$passed passed, $failed failed"
exit "$status"
