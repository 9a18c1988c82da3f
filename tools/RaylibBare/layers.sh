#!/usr/bin/env bash
# Every scene's median frame in the window at a size (default 2400x1080) next to this bare program
# drawing as many full-window textured pictures as the scene's quads cover (counted on the headless
# host). Release builds, no frame cap, the first 60 frames left out.
#   tools/RaylibBare/layers.sh [WxH] [FRAMES] [DISPLAY]
set -euo pipefail
cd "$(dirname "$0")/../.."
size=${1:-2400x1080} frames=${2:-300} display=${3:-}
dotnet build -c Release src/Pipkindle -nologo -v q >/dev/null
dotnet build -c Release tools/RaylibBare -nologo -v q >/dev/null
export APP=$PWD/src/Pipkindle/bin/Release/net10.0/Pipkindle BARE=$PWD/tools/RaylibBare/bin/Release/net10.0/RaylibBare
export OUT=$(mktemp -d) SIZE=$size FRAMES=$frames
run() {
  median() { tail -n +61 "$1" | sort -g | awk '{a[NR]=$1} END{ if (NR % 2) print a[(NR+1)/2]; else printf "%.3f\n", (a[NR/2]+a[NR/2+1])/2 }'; }
  while IFS='|' read -r scene opts; do
    # shellcheck disable=SC2086
    layers=$("$APP" --headless --frames 30 --scene "$scene" $opts --size "$SIZE" --mute --data-dir "$OUT/h" 2>/dev/null | sed -nE 's/.*covering ([0-9.]+) windows.*/\1/p')
    # shellcheck disable=SC2086
    "$APP" --scene "$scene" $opts --size "$SIZE" --frames "$FRAMES" --max-fps 0 --mute --frame-times "$OUT/app.txt" --data-dir "$OUT/w" 2>/dev/null
    "$BARE" --size "$SIZE" --frames "$FRAMES" --layers "$layers" --frame-times "$OUT/bare.txt"
    a=$(median "$OUT/app.txt") b=$(median "$OUT/bare.txt")
    printf '%-30s layers %5s  app %7s ms  bare %7s ms  ratio %s\n' "$scene" "$layers" "$a" "$b" "$(awk -v a="$a" -v b="$b" 'BEGIN{printf "%.2f", a/b}')"
  done <<'SCENES'
Logo|
Menu|
menu|
ThemeSelectClassic|
ThemeSelect|
LevelSelect|--mode Classic --theme 1 --level 1
SelectAlbum|
SelectAlbumB|
GamePage|--mode Classic --theme 1 --level 8
GamePage|--mode ColorBlock --theme 2 --level 1
CakePage|--mode CakeMode --theme 8 --level 1
Vectory|--mode Classic --theme 1 --level 1
FreeDraw/FreeDraw|
PianoAsset/Scenes/PianoScene|
Glyphwander/Scenes/Main|
SCENES
}
export -f run
if [ -n "$display" ]; then DISPLAY=$display bash -c run; else xvfb-run -a -s "-screen 0 2560x1440x24" bash -c run; fi
rm -rf "$OUT"
