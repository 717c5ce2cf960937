#!/usr/bin/env bash
# Makes the pictures in docs/screenshots/: play in each of the 15 levels (the autopilot playing), the menus, the trap
# shop, the caught scene and the high preset seen from behind, each the game's own screenshot from a virtual display, then prints each picture's
# mean luma and colour count (and fails on a uniform one).
# Usage: scripts/screenshots.sh [OUT_FOLDER]   (default docs/screenshots). Needs xvfb (scripts/setup.sh) and, for the
# caught and shop pictures, xdotool.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screenshots}"
mkdir -p "$out"
dotnet build -c Release src/HushHouse.Desktop --verbosity quiet >/dev/null
game=src/HushHouse.Desktop/bin/Release/net10.0/HushHouse.dll
export LP_NUM_THREADS=4

# shoot NAME ARGS...: one run that quits after its frames and saves its last frame. The autopilot steps a fixed
# 0.02 s a frame in the window too, so each picture is the same moment of play every time. A returning player's
# preferences (tutorials seen) keep the hints off the view, except in level 1 (RETURNING=0).
shoot() {
  local name=$1; shift
  local data; data=$(mktemp -d)
  if [ "${RETURNING:-1}" = 1 ]; then
    echo '{"CASH":500,"kKEYFIRSTPLAY":1,"kKEYPLAYERFIRSTSIGHT":1,"kKEYTRAPSCOUNTER":1,"kKEYTUTORIALFIRSTPLAY":1}' >"$data/preferences.json"
  fi
  # SETTINGS: the desktop settings to play with (default: the defaults, the medium preset in first person)
  if [ -n "${SETTINGS:-}" ]; then echo "$SETTINGS" >"$data/desktop-settings.json"; fi
  rm -f "$out/$name.png"
  # the autopilot exits 1 when its frames end before the level does: the picture is what counts here
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --data-dir "$data" --screenshot "$out/$name.png" "$@" >"$data/run.log" 2>&1 || true
  if [ -s "$out/$name.png" ]; then echo "$name.png"; else echo "$name: no picture (log: $data/run.log)"; return 1; fi
}

for n in $(seq 1 15); do
  # a few seconds into play: the child on its way, the adult about (level 1 first plays its opening cut scene)
  frames=260 returning=1
  [ "$n" = 1 ] && frames=420 returning=0
  # level 2's returning player hides behind the wardrobe while the adult looks round its room: twenty seconds on it
  # crosses the landing to the stair top
  [ "$n" = 2 ] && frames=1025
  RETURNING=$returning shoot "$(printf 'level-%02d' "$n")" --autopilot --level "$n" --frames "$frames"
done
shoot menus --scene Menus --frames 150
# the high preset seen from behind: the child hidden by the wardrobe while the adult looks in at the door
SETTINGS='{"Quality":"High","MaterialDetail":2,"Shadows":true,"ThirdPerson":true}' shoot third-person-high --autopilot --level 2 --frames 600

if command -v xdotool >/dev/null 2>&1 && command -v Xvfb >/dev/null 2>&1; then
  # the caught scene: a returning player who closes level 2's mission card and stays where the level starts is found
  # by the adult's beat through the child's room some 12 s later; at 15 s he holds the child up
  display=":$((200 + RANDOM % 200))"
  data=$(mktemp -d)
  echo '{"CASH":500,"kKEYFIRSTPLAY":1,"kKEYPLAYERFIRSTSIGHT":1,"kKEYTRAPSCOUNTER":1,"kKEYTUTORIALFIRSTPLAY":1}' >"$data/preferences.json"
  Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 & xvfb=$!
  sleep 1
  DISPLAY=$display dotnet "$game" --level 2 --data-dir "$data" >"$data/run.log" 2>&1 & gamepid=$!
  sleep 10
  DISPLAY=$display xdotool key Return
  sleep 15
  DISPLAY=$display xdotool key F12
  sleep 2
  kill "$gamepid" 2>/dev/null || true
  sleep 0.5
  kill "$xvfb" 2>/dev/null || true
  if ls "$data"/screenshots/*.png >/dev/null 2>&1; then cp "$(ls "$data"/screenshots/*.png | head -1)" "$out/caught.png"; echo caught.png
  else echo "caught: no screenshot (log: $data/run.log)"; fi

  display=":$((200 + RANDOM % 200))"
  data=$(mktemp -d)
  Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 & xvfb=$!
  sleep 1
  DISPLAY=$display dotnet "$game" --scene Menus --data-dir "$data" >"$data/run.log" 2>&1 & gamepid=$!
  sleep 6
  # the trap shop button, held a moment like a finger; then the game's own screenshot key
  DISPLAY=$display xdotool mousemove 640 452 mousedown 1; sleep 0.3; DISPLAY=$display xdotool mouseup 1
  sleep 2
  DISPLAY=$display xdotool key F12
  sleep 2
  kill "$gamepid" 2>/dev/null || true
  sleep 0.5
  kill "$xvfb" 2>/dev/null || true
  if ls "$data"/screenshots/*.png >/dev/null 2>&1; then cp "$(ls "$data"/screenshots/*.png | head -1)" "$out/shop.png"; echo shop.png
  else echo "shop: no screenshot (log: $data/run.log)"; fi
else
  echo "caught, shop: skipped (need xdotool: apt-get install xdotool)"
fi

dotnet run --project tools/ShotStats -- "$out"/*.png
