#!/usr/bin/env bash
# Renders the pedestrians' spoken cries into content/audio/voices/ with espeak-ng and sox (Debian packages
# espeak-ng and sox). The wordless cries, grunts and groans are synthesised by the game at start-up; only the
# two spoken words per voice come from here. Run it again after changing a voice below, and commit the WAVs.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=content/audio/voices
mkdir -p "$out"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# voice name, espeak variant, pitch (0-99), speed (words per minute)
voices=(
  "Female_A f2 78 205"
  "Female_B f4 92 215"
  "Female_C f1 62 195"
  "Male_A m1 48 205"
  "Male_B m3 36 200"
  "Male_C m2 58 215"
  "Male_D m6 22 190"
)
# "Help!" and "Ouch!"
phrases=("救命！" "哎哟！")

for entry in "${voices[@]}"; do
  read -r name variant pitch speed <<<"$entry"
  for i in "${!phrases[@]}"; do
    espeak-ng -v "cmn+$variant" -p "$pitch" -s "$speed" -a 180 -w "$tmp/raw.wav" "${phrases[$i]}"
    # Trim the silence espeak leaves around the words, brighten and tighten a little, and normalise.
    sox "$tmp/raw.wav" -r 22050 -c 1 -b 16 "$out/${name}_$((i + 1)).wav" \
      silence 1 0.005 0.5% reverse silence 1 0.005 0.5% reverse \
      gain -n -8 highpass 110 treble +4 3200 tempo -s 1.08 gain -n -1.5 fade t 0.004 reverse fade t 0.04 reverse
  done
done
ls -l "$out"
