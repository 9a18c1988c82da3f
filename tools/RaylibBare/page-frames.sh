#!/usr/bin/env bash
# The drawing page's frames, blank and holding a kept page of STROKES strokes of POINTS points (the
# app's own packed format) or the page in PAGE_JSON, Release build, 1280x720 under one Xvfb, runs
# alternating, no frame cap:
#   first  every run's first frame, and the ratio of the medians
#   reopen the same, for a page opened again as it was left (a run before it shows the page until its
#          picture is stored)
#   still  the page left alone for three seconds (after its first second)
#   zoom   the zoom-in and zoom-out buttons held in turn (the camera easing after each): the frames of
#          the second after each press
#   pan    zoomed in, settled, then the page dragged back and forth (500 pixels each way, beyond the
#          layer's margin) with the secondary button: the frames of the drag
#   undo   three strokes drawn, then undo pressed twice and redo twice, three times over: the frames
#          of the half second after each press
# For each: the median, 90th percentile and longest of the frames, blank and full, and the ratio of the medians.
#   tools/RaylibBare/page-frames.sh first|still|zoom|pan|undo [ROUNDS] [STROKES] [POINTS]
# XVFB_SERVER=N runs the X server as display :N (otherwise the first free one); PUBLISHED=1 measures
# the app published as the packages ship it instead of the Release build.
set -euo pipefail
cd "$(dirname "$0")/../.."
what=${1:-first} rounds=${2:-5} strokes=${3:-1000} points=${4:-200}
case $what in first|reopen|still|zoom|pan|undo) ;; *) echo "usage: $0 first|reopen|still|zoom|pan|undo [ROUNDS] [STROKES] [POINTS]" >&2; exit 2 ;; esac
case $what in first|reopen) ;; *) command -v xdotool >/dev/null || { echo "xdotool is needed" >&2; exit 1; } ;; esac
out=$(mktemp -d)
# KEEP=1 leaves the runs' files (frame times, logs) in the output folder, which it names
if [ -n "${KEEP:-}" ]; then echo "runs in $out"; else trap 'rm -rf "$out"' EXIT; fi
if [ -n "${PUBLISHED:-}" ]; then
  # as the packages ship it (self-contained, ReadyToRun), outside the checkout and told where the assets are
  dotnet publish src/Pipkindle/Pipkindle.csproj -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true \
    -p:DebugType=none -o "$out/app" -nologo -v q >"$out/publish.log" 2>&1 || { cat "$out/publish.log"; exit 1; }
  export APP=$out/app/Pipkindle PIPKINDLE_ASSETS=$PWD/assets
else
  dotnet build -c Release src/Pipkindle -nologo -v q >/dev/null
  export APP=$PWD/src/Pipkindle/bin/Release/net10.0/Pipkindle
fi
if [ -n "${PAGE_JSON:-}" ]; then cp "$PAGE_JSON" "$out/page.json"; else
python3 - "$out/page.json" "$strokes" "$points" <<'PY'
import base64, json, math, struct, sys
path, strokes, points = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
marks = []
for s in range(strokes):
    xy = []
    for i in range(points):
        xy += [-6 + 12 * i / points, -3 + (s % 60) * 0.1 + 0.3 * math.sin(i * 0.2)]
    marks.append({'kind': 'stroke', 'order': s + 1, 'points': base64.b64encode(struct.pack('<%df' % len(xy), *xy)).decode(),
                  'startWidth': 0.066, 'endWidth': 0.066, 'caps': 8, 'tile': False,
                  'colors': [{'t': 0, 'color': '#1E6FD9FF'}, {'t': 1, 'color': '#1E6FD9FF'}], 'drips': []})
json.dump({'version': 2, 'marks': marks}, open(path, 'w'))
PY
fi
export OUT=$out ROUNDS=$rounds WHAT=$what
xvfb=(-a); [ -n "${XVFB_SERVER:-}" ] && xvfb=(-n "$XVFB_SERVER")
xvfb-run "${xvfb[@]}" -s "-screen 0 1280x720x24" bash -c '
  now() { date +%s.%N; }
  # the app runs until told to end; the phases to measure are noted as seconds since it started
  drive() {
    local kind=$1 r=$2 d=$OUT/$1-$2
    local start; start=$(now)
    "$APP" --scene FreeDraw/FreeDraw --max-fps 0 --frame-times "$OUT/$kind$r.txt" --data-dir "$d" >"$OUT/$kind$r.log" 2>&1 &
    local pid=$!
    local wid; wid=$(timeout 30 xdotool search --sync --name "^Pipkindle$" | head -1)
    sleep 1
    mark() { echo "$(awk -v a="$(now)" -v b="$start" "BEGIN{print a-b}") $1" >>"$OUT/$kind$r.phases"; }
    hold() { xdotool mousemove --window "$wid" "$1" "$2"; xdotool mousedown 1; sleep "$3"; xdotool mouseup 1; }
    case $WHAT in
      still) mark from; sleep 3; mark to ;;
      zoom)
        for c in 1 2 3; do
          mark from; hold 1046 48 0.6; sleep 0.4; mark to; sleep 1.2
          mark from; hold 1130 48 0.6; sleep 0.4; mark to; sleep 1.2
        done ;;
      pan)
        hold 1046 48 0.6; sleep 3
        xdotool mousemove --window "$wid" 600 400; xdotool mousedown 3
        mark from
        for c in 1 2 3; do
          for x in $(seq 610 10 1100) $(seq 1090 -10 150) $(seq 160 10 600); do xdotool mousemove --window "$wid" "$x" 400; sleep 0.01; done
        done
        mark to; xdotool mouseup 3 ;;
      undo)
        for y in 300 350 400; do
          xdotool mousemove --window "$wid" 300 "$y"; xdotool mousedown 1
          for x in $(seq 320 20 900); do xdotool mousemove --window "$wid" "$x" $((y + (x / 20 % 2) * 15)); sleep 0.01; done
          xdotool mouseup 1; sleep 0.3
        done
        sleep 1.5
        for c in 1 2 3; do
          for at in 643 643 740 740; do mark from; hold $at 48 0.05; sleep 0.45; mark to; sleep 0.3; done
        done ;;
    esac
    sleep 0.5
    kill -TERM "$pid"; wait "$pid" || true
  }
  for r in $(seq "$ROUNDS"); do
    for kind in blank full; do
      d=$OUT/$kind-$r; mkdir -p "$d/drawing/pages"
      [ $kind = full ] && cp "$OUT/page.json" "$d/drawing/pages/page-000001.json"
      if [ "$WHAT" = reopen ]; then "$APP" --scene FreeDraw/FreeDraw --frames 300 --max-fps 0 --data-dir "$d" >/dev/null 2>&1; fi
      if [ "$WHAT" = first ] || [ "$WHAT" = reopen ]; then
        "$APP" --scene FreeDraw/FreeDraw --frames 10 --max-fps 0 --frame-times "$OUT/$kind$r.txt" --data-dir "$d" >/dev/null 2>&1
        echo "round $r $kind: first frame $(head -1 "$OUT/$kind$r.txt") ms"
      else
        drive $kind $r
        echo "round $r $kind: $(wc -l <"$OUT/$kind$r.txt") frames"
      fi
    done
  done'
# the frames (ms) of a run that fall in its measured phases: frame i ends at the first frame's time (from
# the app's log, seconds since its start) plus the frames after it
frames() {
  local kind=$1 r=$2
  case $what in first|reopen) head -1 "$out/$kind$r.txt"; return ;; esac
  local first; first=$(grep -o "first frame drawn [0-9.]*" "$out/$kind$r.log" | grep -o "[0-9.]*$")
  awk -v first="$first" 'NR == FNR { if ($2 == "from") f[++n] = $1; else t[n] = $1; next }
    { at = (FNR == 1) ? first : at + $1 / 1000; for (i = 1; i <= n; i++) if (at >= f[i] && at <= t[i]) { print $1; break } }' \
    "$out/$kind$r.phases" "$out/$kind$r.txt"
}
stats() { sort -g | awk '{a[NR]=$1} END{ m = (NR % 2) ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2; p = a[int(NR*0.9) > 0 ? int(NR*0.9) : 1]; printf "%.3f %.3f %d %.3f\n", m, p, NR, a[NR] }'; }
read -r bm bp bn bx <<<"$(for r in $(seq "$rounds"); do frames blank "$r"; done | stats)"
read -r fm fp fn fx <<<"$(for r in $(seq "$rounds"); do frames full "$r"; done | stats)"
if [ "$what" = first ] || [ "$what" = reopen ]; then
  echo "median first frame ($what): blank $bm ms, full ($strokes strokes of $points points) $fm ms, ratio $(awk -v a="$fm" -v b="$bm" 'BEGIN{printf "%.2f", a/b}')"
else
  echo "$what: blank median $bm ms p90 $bp ms max $bx ms ($bn frames); full median $fm ms p90 $fp ms max $fx ms ($fn frames); ratio of medians $(awk -v a="$fm" -v b="$bm" 'BEGIN{printf "%.2f", a/b}')"
fi
