#!/usr/bin/env bash
# Makes the README's picture, docs/screenshot.png: the game as a new English-speaking player sees it, a level of
# the Normal ladder in a 1280 × 720 window, taken by the game itself (--screenshot) on a virtual display.
# usage: tools/screenshot.sh
set -euo pipefail
cd "$(dirname "$0")/.."
data=$(mktemp -d)
alsa=$(mktemp)
trap 'rm -rf "$data" "$alsa"' EXIT
echo 'pcm.!default { type null }' >"$alsa"
dotnet build src/Tessera.Desktop -c Release -nologo -v quiet >&2
mkdir -p docs
# English with the tiles' corner labels, the tutorial marked as seen so the level opens as it would later.
printf '{"version":1,"int":{"TutorialSave":1,"TileIndexSave":1},"float":{},"text":{"LanguageSave":"en"}}' >"$data/store.json"
ALSA_CONFIG_PATH="$alsa" LANG=en_US.UTF-8 xvfb-run -a -s "-screen 0 1280x720x24" \
  src/Tessera.Desktop/bin/Release/net10.0/Tessera.Desktop --data-dir "$data" --window 1280x720 \
  --scene Game --mode normal --level 12 --seed 5 --screenshot docs/screenshot.png --frames 120 >/dev/null
echo docs/screenshot.png
