#!/usr/bin/env bash
# The small Ogg file the decoder tests read: 0.5 s of a 440 Hz sine, mono, 48 kHz. Needs sox with Ogg support.
set -euo pipefail
cd "$(dirname "$0")/.."
out=tests/Tessaro.Tests/Fixtures/audio
mkdir -p "$out"
sox -R -n -r 48000 -c 1 -C 3 "$out/sine440.ogg" synth 0.5 sine 440 vol 0.5
