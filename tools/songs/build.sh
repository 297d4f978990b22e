#!/usr/bin/env bash
# Rebuilds every song file from our own text scores (content/scores/*.txt):
#   content/songs/midi/<storeID>.mid  the two-track MIDI file each catalogue row's songURL names
#   content/songs/<storeID>.json      the built-in tiles of the songs listed in BUILT_IN (they play without a download)
#   content/Music/background.mid      the menus' background song
# The output depends only on the scores, content/store.csv and the tools' code: run it twice, get the same bytes.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
cd "$root"

BUILT_IN=twinkle-variations,ode-to-joy,jingle-bells,brahms-lullaby,minuet-in-g,fur-elise

dotnet build src/Tessaro.Tools -c Release -v quiet -nologo >/dev/null
tools=(dotnet src/Tessaro.Tools/bin/Release/net10.0/tessaro-tools.dll)

"${tools[@]}" songs content/store.csv --scores content/scores --out content/songs --built-in "$BUILT_IN"
"${tools[@]}" score content/scores/background/prelude-in-c.txt --out content/Music/background.mid
