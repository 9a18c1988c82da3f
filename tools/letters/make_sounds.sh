#!/usr/bin/env bash
# Makes the letter tracing sounds under assets/letters/:
#   voice/a.ogg .. voice/z.ogg  the 26 letter names, spoken by espeak-ng in a bright voice,
#                               silence trimmed, loudness normalised;
#   sound/note1.ogg .. note4.ogg the rising notes played as strokes are finished (C5 E5 G5 C6).
# Needs the Debian packages espeak-ng, sox and vorbis-tools. Run from anywhere; same output every run.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="$here/../../assets/letters"
mkdir -p "$out/voice" "$out/sound"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# A letter on its own is read by its name ("a" as "ay", "w" as "double-you").
for l in {a..z}; do
  # en-us with a female variant, a little slow and high: clear for young listeners
  espeak-ng -v en-us+f3 -s 120 -p 62 -a 180 -w "$tmp/$l.raw.wav" "$l"
  # trim the silence at both ends, keep a short tail, normalise to -1 dBFS, 44.1 kHz mono
  sox -R -D "$tmp/$l.raw.wav" -r 44100 -c 1 -b 16 "$tmp/$l.wav" \
    silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse pad 0.02 0.15 norm -1
  oggenc -Q -q 5 --serial 1 -o "$out/voice/$l.ogg" "$tmp/$l.wav"
done

notes=(C5 E5 G5 C6)
for i in "${!notes[@]}"; do
  n=$((i + 1))
  # a short plucked note that fades out
  sox -R -D -n -r 44100 -c 1 -b 16 "$tmp/note$n.wav" synth 0.6 pluck "${notes[$i]}" fade 0 0.6 0.45 norm -3
  oggenc -Q -q 5 --serial 1 -o "$out/sound/note$n.ogg" "$tmp/note$n.wav"
done
echo "letter sounds written to $out"
