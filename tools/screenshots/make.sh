#!/usr/bin/env bash
# Makes the README's pictures of the scenes with the game itself, in a real window under Xvfb.
# Usage: make.sh [NAME.png...]   (no names: every picture)
set -euo pipefail
only=" $* "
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

# Pictures named as arguments, or in ONLY="a.png b.png", are the only ones made.
shoot() {
  local out=$1; shift
  [ "$only" = "  " ] || [[ "$only" == *" $out "* ]] || return 0
  if [ -n "${ONLY:-}" ] && [[ " $ONLY " != *" $out "* ]]; then return 0; fi
  local data="${SHOT_DATA:-${DATA:-}}"
  [ -n "$data" ] || data=$(mktemp -d -p "$work")
  [ -z "${CLAIMED:-}" ] || claimed >"$data/preferences.json"
  env -u SDL_VIDEODRIVER DISPLAY=":$(head -n1 "$work/display")" SDL_VIDEODRIVER=x11 ALSOFT_DRIVERS=null \
    TESSARO_DATA_DIR="$data" dotnet "$dll" "$@" --screenshot "docs/$out" >"$work/log" 2>&1 \
    || { cat "$work/log"; exit 1; }
  echo "docs/$out"
}

# The start: the splash while the content loads (frames counted from the launch), the language chooser over the
# first screen, and the same screen once Japanese was chosen there.
shoot splash.png --from-launch --frames 75
CLAIMED=0 shoot language-popup.png --scene ChooseLanguagePopUp --frames 30
CLAIMED=0 shoot language-japanese.png --scene ChooseLanguagePopUp --click 40:270,472 --frames 80

# Later on a day whose reward was taken, the home screen shows alone; then the same in each language of the texts.
CLAIMED=0 shoot home.png --frames 90
for language in English Vietnamese Japanese Korean Russian; do
  CLAIMED=0 shoot "home-${language,,}.png" --language "$language" --frames 90
done
# Three days claimed, the last yesterday: asked for by name, the popup offers the fourth.
CLAIMED=1 CLAIMED_DAY=2 shoot daily-reward.png --scene DailyRewardPopUp --frames 120

# The song list tab, then the loop from it: Down and Enter pick the first song, Space starts it, nobody plays.
export CLAIMED=0
songs=(--click 20:202,920)
loop=("${songs[@]}" --key 40:Down --key 50:Enter --key 130:Space)
shoot song-list.png "${songs[@]}" --frames 90
# A MIDI file dropped on the song list joins the player's songs; the add card says so.
shoot add-song.png "${songs[@]}" --drop 60:tests/Tessaro.Tests/Fixtures/midi/two-tempos.mid --frames 90
shoot lives-popup.png "${songs[@]}" --click 60:40,40 --frames 120
shoot continue-popup.png "${loop[@]}" --frames 710
shoot result.png "${loop[@]}" --click 730:270,676 --frames 1010
# A song file given directly is made into tiles while the game screen comes in.
shoot preparing.png --play content/songs/midi/canon-in-d.mid --frames 24
shoot game-screen.png --autoplay "${songs[@]}" --key 40:Down --key 50:Enter --frames 610
shoot leave-run.png --play fur-elise --autoplay --key 300:Escape --frames 340

# Adverts. A native row stands among the songs (the tenth Down passes it); full-screen adverts keep away for the
# configured pause after start-up (90 s), so this loop starts late and the result screen asks for one.
native=(); for i in $(seq 0 9); do native+=(--key "$((30 + i * 4)):Down"); done
shoot native-row.png "${songs[@]}" "${native[@]}" --frames 120
shoot result-advert.png "${songs[@]}" --key 5430:Down --key 5440:Enter --key 5520:Space --click 6120:270,676 --frames 6340
# The diamond popup's video watched to its end, then closed: the popup has counted the diamonds up.
shoot diamond-video.png --scene IAP --click 100:270,526 --frames 900
shoot diamond-video-paid.png --scene IAP --click 100:270,526 --click 900:422,160 --frames 1000

shoot exit-dialog.png "${songs[@]}" --key 60:Escape --frames 120
# The settings, the bottom bar's last tab.
shoot settings.png --click 60:472,920 --frames 120
# Down thirteen times reaches the first lane key; Enter waits for its new key.
downs=(); for i in $(seq 0 12); do downs+=(--key "$((70 + i * 2)):Down"); done
shoot settings-keys.png --click 60:472,920 "${downs[@]}" --key 100:Enter --frames 140
shoot message-box.png --play fur-elise --autoplay --frames 240 --scene MessageBoxPopup \
  --data '{"message": "Your best is 1,240 points. Play Für Elise again?", "messageYes": "Later", "messageNo": "Play"}'
shoot loading-cover.png --play fur-elise --frames 120 --scene Loading
# The rating prompt over the song list: two stars show the form, one reason checked shows the send button.
shoot rating-prompt.png --frames 170 --scene RatePopUp --click 90:206,453 --click 120:150,512

# A player's first run unlocks an achievement (the banner shows over the field). That player's files, left by a
# longer run and copied afresh for each picture, open the achievements tab with a claim waiting, then after the claim.
shoot achievement-banner.png --play fur-elise --autoplay --frames 160
played=$(mktemp -d -p "$work")
env -u SDL_VIDEODRIVER DISPLAY=":$(head -n1 "$work/display")" SDL_VIDEODRIVER=x11 ALSOFT_DRIVERS=null \
  TESSARO_DATA_DIR="$played" dotnet "$dll" --play fur-elise --autoplay --frames 900 >"$work/log" 2>&1 || { cat "$work/log"; exit 1; }
tabs=(--click 60:337,920 --click 100:440,152)
copy_played() { local d; d=$(mktemp -d -p "$work"); cp -r "$played/." "$d/"; echo "$d"; }
SHOT_DATA=$(copy_played) shoot achievements.png "${tabs[@]}" --frames 150
SHOT_DATA=$(copy_played) shoot achievement-claimed.png "${tabs[@]}" --click 110:452,280 --frames 200

# A best run kept by the game, then watched: a wrong key press ends an autoplayed run of Für Elise, Finish goes
# to the results (which keep the run as the song's best and offer it), and the next start watches it.
best=$(mktemp -d -p "$work")
DATA=$best shoot result-best.png --play fur-elise --autoplay --key 300:D --click 760:270,676 --frames 1300
DATA=$best shoot watch-replay.png --replay fur-elise --frames 200
# The practice popup from the first song's card on the song list.
shoot practice-popup.png "${songs[@]}" --click 60:272,197 --frames 120
