#!/usr/bin/env bash
# Regenerates the committed sound files: the sample content's click and music loop, and the tiny WAV and
# OGG fixtures of the audio tests. Needs sox with Vorbis support (Debian: sox libsox-fmt-base). Nothing
# runs this at build or test time; the generated files are committed.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v sox >/dev/null || { echo "make-sounds: sox is not installed (apt-get install sox libsox-fmt-base)" >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Test fixtures: 0.05 s of 16-bit mono at 8 kHz (400 samples) and 0.25 s of Vorbis mono at 8 kHz (2000 samples).
fixtures=tests/Orvex.Platform.Tests/Audio/Fixtures
mkdir -p "$fixtures"
sox -n -r 8000 -c 1 -b 16 "$fixtures/tiny.wav" synth 0.05 sine 440
sox -n -r 8000 -c 1 "$fixtures/tiny.ogg" synth 0.25 sine 440

# The button click: 40 ms of a falling tone with a fast decay.
mkdir -p content/bundles/sounds
sox -n -r 44100 -c 1 -b 16 content/bundles/sounds/click.wav synth 0.04 sine 2200-900 fade q 0.002 0.04 0.035 gain -4

# The boom of the sample effect: 0.5 s of low noise under a falling thump, with a fast attack and a long decay.
sox -n -r 22050 -c 1 -b 16 "$work/noise.wav" synth 0.5 brownnoise fade q 0.005 0.5 0.45 gain -6
sox -n -r 22050 -c 1 -b 16 "$work/thump.wav" synth 0.5 sine 120-40 fade q 0.002 0.5 0.48 gain -4
sox -m "$work/noise.wav" "$work/thump.wav" content/bundles/sounds/boom.wav gain -2

# The music loop: eight plucked notes of half a second over a soft pad, 4 s, looping without a seam.
notes=(C4 E4 G4 C5 A3 C4 E4 A4)
for i in "${!notes[@]}"; do
  sox -n -r 22050 -c 1 -b 16 "$work/n$i.wav" synth 0.5 pluck "${notes[$i]}" fade 0 0.5 0.45 gain -3
done
sox "$work"/n{0..7}.wav "$work/melody.wav"
sox -n -r 22050 -c 1 -b 16 "$work/pad.wav" synth 4 sine C3 sine G3 fade h 0.3 4 0.3 gain -14
sox -m "$work/melody.wav" "$work/pad.wav" -C 3 content/bundles/sounds/music.ogg
