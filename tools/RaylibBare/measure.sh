#!/usr/bin/env bash
# Frame-time comparison: the app's RenderBench scene against this bare raylib program drawing the
# same picture, Release builds, 1280x720 under one Xvfb (Mesa llvmpipe), runs interleaved, no frame
# cap in either. Prints each run's median (the first 60 frames, warm-up, left out) and the ratio of
# the medians of all runs. Also the app's start-up to its first drawn frame.
#   tools/RaylibBare/measure.sh [ROUNDS] [FRAMES] [calls|rlgl]
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-5} frames=${2:-600} lines=${3:-rlgl}
dotnet build -c Release src/Pipkindle -nologo -v q >/dev/null
dotnet build -c Release tools/RaylibBare -nologo -v q >/dev/null
out=$(mktemp -d)
export APP=src/Pipkindle/bin/Release/net10.0/Pipkindle BARE=tools/RaylibBare/bin/Release/net10.0/RaylibBare
export OUT=$out ROUNDS=$rounds FRAMES=$frames LINES=$lines
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
  for r in $(seq "$ROUNDS"); do
    nice -n -10 "$APP" --scene RenderBench --frames "$FRAMES" --max-fps 0 --frame-times "$OUT/app$r.txt" --data-dir "$OUT/data" 2>"$OUT/app$r.log"
    nice -n -10 "$BARE" --frames "$FRAMES" --frame-times "$OUT/bare$r.txt" --lines "$LINES"
  done'
median() { tail -n +61 "$@" | sort -g | awk '{a[NR]=$1} END{ if (NR % 2) print a[(NR+1)/2]; else printf "%.3f\n", (a[NR/2]+a[NR/2+1])/2 }'; }
ratios=()
for r in $(seq "$rounds"); do
  a=$(median "$out/app$r.txt") b=$(median "$out/bare$r.txt")
  ratios+=("$(awk -v a="$a" -v b="$b" 'BEGIN{printf "%.3f", a/b}')")
  echo "round $r: app $a ms, bare $b ms, ratio ${ratios[-1]}, start-up $(grep -o 'first frame drawn [0-9.]* s' "$out/app$r.log" | grep -o '[0-9.]* s')"
done
app=$(median "$out"/app*.txt) bare=$(median "$out"/bare*.txt)
mid=$(printf '%s\n' "${ratios[@]}" | sort -g | awk '{a[NR]=$1} END{ if (NR % 2) print a[(NR+1)/2]; else printf "%.3f\n", (a[NR/2]+a[NR/2+1])/2 }')
echo "all runs: app median $app ms, bare ($lines lines) median $bare ms, ratio $(awk -v a="$app" -v b="$bare" 'BEGIN{printf "%.3f", a/b}'); median of round ratios $mid"
rm -rf "$out"
