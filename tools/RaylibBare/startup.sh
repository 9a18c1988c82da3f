#!/usr/bin/env bash
# Start-up against a bare raylib window: both published as the packages ship them (self-contained,
# ReadyToRun), each run from process start to its first drawn frame and exit (--frames 1), runs
# alternating under one Xvfb at 1280x720. Prints the medians of the wall times and their ratio, and
# the app's own "first frame drawn" figure.
#   tools/RaylibBare/startup.sh [ROUNDS] [SCENE]
# BEFORE=/path/to/another/checkout adds that checkout's app to the same rounds (a before-and-after).
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-15} scene=${2:-}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
publish() {
  dotnet publish "$1" -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true \
    -p:DebugType=none -o "$out/$2" -nologo -v q >"$out/publish.log" 2>&1 || { cat "$out/publish.log"; exit 1; }
}
publish src/Pipkindle/Pipkindle.csproj Pipkindle
publish tools/RaylibBare/RaylibBare.csproj RaylibBare
[ -z "${BEFORE:-}" ] || publish "$BEFORE/src/Pipkindle/Pipkindle.csproj" Before
# the published program sits outside the checkout: it is told where the assets are
export OUT=$out ROUNDS=$rounds SCENE=$scene PIPKINDLE_ASSETS=$PWD/assets
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
  ms() { echo $(( $(date +%s%N) / 1000000 )); }
  extra=(); [ -n "$SCENE" ] && extra=(--scene "$SCENE")
  for r in $(seq 0 "$ROUNDS"); do
    t=$(ms); "$OUT/RaylibBare/RaylibBare" --frames 1 >/dev/null 2>&1; b=$(( $(ms) - t ))
    t=$(ms); "$OUT/Pipkindle/Pipkindle" --frames 1 --mute --data-dir "$OUT/data" "${extra[@]}" 2>"$OUT/app.log" >/dev/null || echo "the app failed (exit $?)" >&2
    a=$(( $(ms) - t ))
    if [ -x "$OUT/Before/Pipkindle" ] && [ "$r" != 0 ]; then
      t=$(ms); "$OUT/Before/Pipkindle" --frames 1 --mute --data-dir "$OUT/data" "${extra[@]}" >/dev/null 2>&1 || echo "the other build failed (exit $?)" >&2
      echo $(( $(ms) - t )) >>"$OUT/before.txt"
    fi
    # the first round warms the file cache for both
    [ "$r" = 0 ] && continue
    echo "$b" >>"$OUT/bare.txt"; echo "$a" >>"$OUT/app.txt"
    grep -o "first frame drawn [0-9.]*" "$OUT/app.log" | grep -o "[0-9.]*$" >>"$OUT/first.txt"
  done'
median() { sort -g "$1" | awk '{a[NR]=$1} END{ if (NR % 2) print a[(NR+1)/2]; else printf "%.1f\n", (a[NR/2]+a[NR/2+1])/2 }'; }
a=$(median "$out/app.txt") b=$(median "$out/bare.txt")
echo "bare: $(tr '\n' ' ' <"$out/bare.txt")"
echo "app:  $(tr '\n' ' ' <"$out/app.txt")"
[ -f "$out/before.txt" ] && echo "before: $(tr '\n' ' ' <"$out/before.txt")  median $(median "$out/before.txt") ms, ratio $(awk -v a="$(median "$out/before.txt")" -v b="$b" 'BEGIN{printf "%.2f", a/b}')"
echo "median wall time: app $a ms, bare $b ms, ratio $(awk -v a="$a" -v b="$b" 'BEGIN{printf "%.2f", a/b}'); app's first frame drawn (median) $(median "$out/first.txt") s"
