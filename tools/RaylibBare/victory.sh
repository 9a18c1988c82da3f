#!/usr/bin/env bash
# The change to the victory scene in the real window: each puzzle kind opened through the app-only
# VictoryCheck scene (the puzzle page, then the victory scene two seconds later), 1280x720, Release
# build, ROUNDS runs each. Prints the victory scene's first frame and every frame over 33 ms after the
# page's own first frame.
#   tools/RaylibBare/victory.sh [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-3}
dotnet build -c Release src/Pipkindle -nologo -v q >/dev/null
export APP=$PWD/src/Pipkindle/bin/Release/net10.0/Pipkindle OUT=$(mktemp -d) ROUNDS=$rounds
trap 'rm -rf "$OUT"' EXIT
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
  for r in $(seq "$ROUNDS"); do
    for p in "ColorBlock 1 1" "Classic 1 8" "CakeMode 8 1"; do
      set -- $p; d=$OUT/$1-$r
      "$APP" --scene VictoryCheck --mode $1 --theme $2 --level $3 --frames 240 --frame-times "$d.txt" --data-dir "$OUT/data" --mute 2>"$d.log" || true
    done
  done'
for f in "$OUT"/*.txt; do
  at=$(sed -nE "s/.*scene 'Vectory' loaded at frame ([0-9]+).*/\\1/p" "${f%.txt}.log" | head -1)
  [ -n "$at" ] || { echo "$(basename "$f" .txt): the victory scene was not reached"; continue; }
  awk -v at="$at" -v n="$(basename "$f" .txt)" 'NR == at { first = $1 } NR > 1 && $1 > 33 { long = long sprintf(" %.1f (frame %d)", $1, NR) }
    END { printf "%-14s victory first frame %6.1f ms; frames over 33 ms:%s\n", n, first, long == "" ? " none" : long }' "$f"
done
