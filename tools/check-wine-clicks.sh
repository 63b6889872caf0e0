#!/usr/bin/env bash
# Clicks shorter than a frame reach the Windows build: started under wine, Level 1 is given two clicks on Play
# whose press and release the display sends together (as a touchpad's tap does), and play must start. The
# window library alone loses such clicks; the game's own window procedure counts them.
# Usage: tools/check-wine-clicks.sh PATH/TO/Flagflow.exe. Needs DISPLAY, wine, xdotool and ImageMagick's
# import; uses WINEPREFIX when set (the release check's), else a prefix of its own.
set -euo pipefail
exe=${1:?usage: check-wine-clicks.sh PATH/TO/Flagflow.exe}
: "${DISPLAY:?check-wine-clicks needs a display}"
fail() { echo "check-wine-clicks: $*" >&2; exit 1; }
for tool in wine xdotool import; do command -v "$tool" >/dev/null 2>&1 || fail "needs $tool"; done
work=$(mktemp -d)
game=""
cleanup() { [ -z "$game" ] || kill "$game" 2>/dev/null || true; wineserver -k 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
export WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
if [ -z "${WINEPREFIX:-}" ]; then
  export WINEPREFIX="$work/wine"
  wineboot -i >/dev/null 2>&1 || fail "wine could not make its prefix"
fi

# The Play button's middle, in window pixels at 540x960, and a spot of its green right of its label.
play_x=270 play_y=823 green_x=350
# Whether the Play button shows at that spot of the window: the mean of a few pixels is its green.
play_shown() {
  local px r g b
  px=$(import -window "$1" -crop 5x5+$((green_x - 2))+$((play_y - 2)) +repage txt:- 2>/dev/null \
    | sed -n 's/.*srgb(\([0-9]*\),\([0-9]*\),\([0-9]*\)).*/\1 \2 \3/p' | awk '{r+=$1; g+=$2; b+=$3; n++} END {if (n) print int(r/n), int(g/n), int(b/n)}')
  [ -n "$px" ] || return 1
  read -r r g b <<<"$px"
  [ "$g" -gt $((r + 40)) ] && [ "$g" -gt $((b + 20)) ]
}

t=$(date +%s%N)
wine "$exe" --level 1 --windowed 540x960 --data-dir 'C:\short-clicks' >"$work/log" 2>&1 &
game=$!
window=""
for _ in $(seq 1 300); do
  window=$(xdotool search --name '^Flagflow$' 2>/dev/null | head -1) && [ -n "$window" ] && play_shown "$window" && break
  kill -0 "$game" 2>/dev/null || { cat "$work/log"; fail "the game ended before Level 1 showed"; }
  window=""
  sleep 0.2
done
[ -n "$window" ] || fail "Level 1 did not show its Play button within a minute"
# Up to three tries: on a loaded machine the game may not have seen the pointer's move before the clicks come,
# and they land where it last saw the pointer. Without the game's own window procedure every try loses its
# clicks, so the tries take nothing from what this checks.
for try in 1 2 3; do
  xdotool mousemove --window "$window" "$play_x" "$play_y"
  # Let the pointer's move reach the game on its own frames before the clicks come.
  sleep $((try == 1 ? 0 : 1)).3
  xdotool mousedown 1 mouseup 1 sleep 0.1 mousedown 1 mouseup 1
  for _ in $(seq 1 25); do
    play_shown "$window" || { echo "check-wine-clicks: two clicks shorter than a frame started Level 1 ($(( ($(date +%s%N) - t) / 1000000 )) ms, try $try)"; exit 0; }
    sleep 0.2
  done
  echo "check-wine-clicks: try $try: Level 1 did not start" >&2
done
import -window "$window" "$work/after.png" 2>/dev/null || true
fail "two clicks shorter than a frame on Play did not start Level 1 in three tries: the Play button still shows"
