#!/usr/bin/env bash
# Scene-change stalls in the real window: starts the app at the splash (1280x720, 60 fps cap, Release
# build) and walks a child's route with xdotool taps and Esc presses: menu, both pages, every mode,
# a theme, the level page, a puzzle, the hub's activities and back. Prints every frame longer than
# 33 ms with the scene loaded last, each scene's first frame and the resident memory at the end of
# each round (the process's /proc smaps of each round stay in the output folder, as smaps.ROUND).
#   tools/RaylibBare/scenes.sh [ROUNDS] [DISPLAY]
# With a DISPLAY (":140") it uses that X server, else its own xvfb-run. PACE=0.5 halves every wait
# (for long memory runs, where the frame times matter less).
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-1} display=${2:-}
# APP=/path/to/Pipkindle runs another build (an older one, for a before-and-after) instead of this checkout's
[ -n "${APP:-}" ] || dotnet build -c Release src/Pipkindle -nologo -v q >/dev/null
export APP=${APP:-$PWD/src/Pipkindle/bin/Release/net10.0/Pipkindle} OUT=$(mktemp -d) ROUNDS=$rounds PACE=${PACE:-1}
run() {
  "$APP" --frame-times "$OUT/times.txt" --data-dir "$OUT/data" --mute --size 1280x720 2>"$OUT/app.log" &
  pid=$!
  for _ in $(seq 100); do win=$(xdotool search --name '^Pipkindle$' 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.1; done
  wait_for() { sleep "$(awk -v s="$1" -v p="$PACE" 'BEGIN{print s * p}')"; }
  # canvas units (1920x1080 reference, origin at the centre, y up) to window pixels
  tap() { xdotool mousemove --window "$win" "$(awk -v x="$1" 'BEGIN{printf "%d", 640 + x * 2 / 3}')" "$(awk -v y="$2" 'BEGIN{printf "%d", 360 - y * 2 / 3}')"
    sleep 0.1; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; wait_for "${3:-1.5}"; }
  back() { xdotool keydown --window "$win" Escape; sleep 0.15; xdotool keyup --window "$win" Escape; wait_for "${1:-1.5}"; }
  sleep 2.5                                   # splash, then the menu
  for r in $(seq "$ROUNDS"); do
    for m in 0 2; do                          # colour blocks: theme, level page, puzzle, back
      tap $((-700 + 350 * m)) 20; tap 0 -20; tap 0 -400 2.5; back; back; back
    done
    for m in 1 3; do                          # jigsaws: the first theme's level page, the largest board (level 8)
      tap $((-700 + 350 * m)) 20; tap -660 -20
      for _ in 1 2 3 4 5 6 7; do tap 870 80 0.3; done
      tap 0 -400 2.5; back; back; back
    done
    tap 700 20 2.5; back                      # cake
    page2() { tap 830 -410 1; }               # the second page (no scene load; nothing where the hub shows)
    page2; tap -700 70 2; back                # drawing
    page2; tap -350 70 2; back                # piano (returns to the hub)
    page2; tap 0 70 2; back                   # letters
    page2; tap 350 70 2; tap -300 40 2.5; back; back; back   # album: a picture's puzzle, its level page, the themes
    page2; tap 700 70 2; back                 # album 2
    tap -830 -410 1                           # back to the first page
    echo "round $r: rss $(awk '/VmRSS/{printf "%d MB", $2/1024}' /proc/$pid/status)" >>"$OUT/rss.txt"
    cp /proc/$pid/smaps "$OUT/smaps.$r" 2>/dev/null || true   # where the memory is, per mapping
  done
  kill -TERM $pid; wait $pid || true
}
export -f run
if [ -n "$display" ]; then DISPLAY=$display bash -c run; else xvfb-run -a -s "-screen 0 1280x720x24" bash -c run; fi
sed -nE "s/.*scene '(.*)' loaded at frame ([0-9]+).*/\\2 \\1/p" "$OUT/app.log" >"$OUT/loads.txt"
awk 'NR==FNR { at[$1] = $2; next }
     { f = FNR; if (f in at) { s = at[f]; printf "first frame of %-28s %7.1f ms (frame %d)\n", s, $1, f } else if ($1 > 33) printf "  long frame in %-26s %7.1f ms (frame %d)\n", s, $1, f }' "$OUT/loads.txt" "$OUT/times.txt"
cat "$OUT/rss.txt"
grep -E '^(error|warning)' "$OUT/app.log" | sort | uniq -c | head -20 || true
echo "frames: $(wc -l <"$OUT/times.txt"), longest after the first: $(tail -n +2 "$OUT/times.txt" | sort -g | tail -1) ms; files in $OUT"
