#!/usr/bin/env bash
# Makes the README's pictures of the scenes with the game itself, in a real window under Xvfb.
set -euo pipefail
cd "$(dirname "$0")/../.."

dotnet build src/Tessaro.Desktop -c Release -v quiet -nologo
dll=src/Tessaro.Desktop/bin/Release/net10.0/Tessaro.Desktop.dll
work=$(mktemp -d)
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 1 100); do [ -s "$work/display" ] && break; sleep 0.1; done

shoot() {
  local out=$1; shift
  env -u SDL_VIDEODRIVER DISPLAY=":$(head -n1 "$work/display")" SDL_VIDEODRIVER=x11 ALSOFT_DRIVERS=null \
    TESSARO_DATA_DIR="$(mktemp -d -p "$work")" dotnet "$dll" "$@" --screenshot "docs/$out" >"$work/log" 2>&1 \
    || { cat "$work/log"; exit 1; }
  echo "docs/$out"
}

# The loop from the song list: Down and Enter pick the first song, Space starts it, nobody plays.
loop=(--key 30:Down --key 40:Enter --key 120:Space)
shoot song-list.png --frames 90
shoot lives-popup.png --click 60:40,40 --frames 120
shoot continue-popup.png "${loop[@]}" --frames 700
shoot result.png "${loop[@]}" --click 720:270,676 --frames 1000
# A song file given directly is made into tiles while the game screen comes in.
shoot preparing.png --play content/songs/midi/canon-in-d.mid --frames 24
shoot game-screen.png --autoplay --key 30:Down --key 40:Enter --frames 600
shoot leave-run.png --play fur-elise --autoplay --key 300:Escape --frames 340

shoot exit-dialog.png --key 60:Escape --frames 120
# The settings, the bottom bar's last tab.
shoot settings.png --click 60:472,920 --frames 120
# Down thirteen times reaches the first lane key; Enter waits for its new key.
downs=(); for i in $(seq 0 12); do downs+=(--key "$((70 + i * 2)):Down"); done
shoot settings-keys.png --click 60:472,920 "${downs[@]}" --key 100:Enter --frames 140
shoot message-box.png --play fur-elise --autoplay --frames 240 --scene MessageBoxPopup \
  --data '{"message": "Your best is 1,240 points. Play Für Elise again?", "messageYes": "Later", "messageNo": "Play"}'
shoot loading-cover.png --play fur-elise --frames 120 --scene Loading
