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

# The daily reward's progress as the game keeps it: a local moment and the day claimed then. With CLAIMED set, a
# shot starts on a day whose reward was taken (CLAIMED days ago, day CLAIMED_DAY); unset, on a first start.
claimed() {
  printf '{"ints":{},"strings":{"DailyReward":"%s.0000000_%s"}}' "$(date -d "-${CLAIMED} days" +%Y-%m-%dT%H:%M:%S)" "${CLAIMED_DAY:-0}"
}

# ONLY="a.png b.png" makes just those pictures.
shoot() {
  local out=$1; shift
  if [ -n "${ONLY:-}" ] && [[ " $ONLY " != *" $out "* ]]; then return 0; fi
  local data; data=${DATA:-$(mktemp -d -p "$work")}
  [ -z "${CLAIMED:-}" ] || claimed >"$data/preferences.json"
  env -u SDL_VIDEODRIVER DISPLAY=":$(head -n1 "$work/display")" SDL_VIDEODRIVER=x11 ALSOFT_DRIVERS=null \
    TESSARO_DATA_DIR="$data" dotnet "$dll" "$@" --screenshot "docs/$out" >"$work/log" 2>&1 \
    || { cat "$work/log"; exit 1; }
  echo "docs/$out"
}

# Later on a day whose reward was taken, the home screen shows alone.
CLAIMED=0 shoot home.png --frames 90
# Three days claimed, the last yesterday: asked for by name, the popup offers the fourth.
CLAIMED=1 CLAIMED_DAY=2 shoot daily-reward.png --scene DailyRewardPopUp --frames 120

# The song list tab, then the loop from it: Down and Enter pick the first song, Space starts it, nobody plays.
export CLAIMED=0
songs=(--click 20:202,920)
loop=("${songs[@]}" --key 40:Down --key 50:Enter --key 130:Space)
shoot song-list.png "${songs[@]}" --frames 90
shoot lives-popup.png "${songs[@]}" --click 60:40,40 --frames 120
shoot continue-popup.png "${loop[@]}" --frames 710
shoot result.png "${loop[@]}" --click 730:270,676 --frames 1010
# A song file given directly is made into tiles while the game screen comes in.
shoot preparing.png --play content/songs/midi/canon-in-d.mid --frames 24
shoot game-screen.png --autoplay "${songs[@]}" --key 40:Down --key 50:Enter --frames 610
shoot leave-run.png --play fur-elise --autoplay --key 300:Escape --frames 340

shoot exit-dialog.png "${songs[@]}" --key 60:Escape --frames 120
shoot message-box.png --play fur-elise --autoplay --frames 240 --scene MessageBoxPopup \
  --data '{"message": "Your best is 1,240 points. Play Für Elise again?", "messageYes": "Later", "messageNo": "Play"}'
shoot loading-cover.png --play fur-elise --frames 120 --scene Loading

# A best run kept by the game, then watched: a wrong key press ends an autoplayed run of Für Elise, Finish goes
# to the results (which keep the run as the song's best and offer it), and the next start watches it.
best=$(mktemp -d -p "$work")
DATA=$best shoot result-best.png --play fur-elise --autoplay --key 300:D --click 760:270,676 --frames 1300
DATA=$best shoot watch-replay.png --replay fur-elise --frames 200
# The practice popup from the first song's card on the song list.
shoot practice-popup.png "${songs[@]}" --click 60:272,197 --frames 120
