#!/usr/bin/env bash
# First frame of the drawing page: blank, and holding a kept page of STROKES strokes of POINTS points
# (the app's own packed format), Release build, 1280x720 under one Xvfb, runs alternating. Prints
# every run's first frame and the ratio of the medians.
#   tools/RaylibBare/page-first-frame.sh [ROUNDS] [STROKES] [POINTS]
# XVFB_SERVER=N runs the X server as display :N (otherwise the first free one).
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-5} strokes=${2:-1000} points=${3:-200}
dotnet build -c Release src/Pipkindle -nologo -v q >/dev/null
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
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
export APP=$PWD/src/Pipkindle/bin/Release/net10.0/Pipkindle OUT=$out ROUNDS=$rounds
xvfb=(-a); [ -n "${XVFB_SERVER:-}" ] && xvfb=(-n "$XVFB_SERVER")
xvfb-run "${xvfb[@]}" -s "-screen 0 1280x720x24" bash -c '
  for r in $(seq "$ROUNDS"); do
    for kind in blank full; do
      d=$OUT/$kind-$r; mkdir -p "$d/drawing/pages"
      [ $kind = full ] && cp "$OUT/page.json" "$d/drawing/pages/page-000001.json"
      "$APP" --scene FreeDraw/FreeDraw --frames 10 --max-fps 0 --frame-times "$OUT/$kind$r.txt" --data-dir "$d" >/dev/null 2>&1
      echo "round $r $kind: first frame $(head -1 "$OUT/$kind$r.txt") ms"
    done
  done'
median() { for f in "$@"; do head -1 "$f"; done | sort -g | awk '{a[NR]=$1} END{ if (NR % 2) print a[(NR+1)/2]; else printf "%.3f\n", (a[NR/2]+a[NR/2+1])/2 }'; }
b=$(median "$out"/blank*.txt) f=$(median "$out"/full*.txt)
echo "median first frame: blank $b ms, $strokes strokes of $points points $f ms, ratio $(awk -v a="$f" -v b="$b" 'BEGIN{printf "%.2f", a/b}')"
