#!/usr/bin/env bash
# Renders every level twice through the game's own --screenshot, as placed and with its stored solution
# playing, and lays them out as one picture: docs/levels.png (five levels a row, each as placed | playing).
# Needs a display (DISPLAY, e.g. a virtual one) and the .NET SDK; run from anywhere in the repository.
#
#   tools/contact-sheet.sh [OUT.png]     JOBS=4 sets how many windows render at once
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${1:-$root/docs/levels.png}"
jobs="${JOBS:-4}"
python=/usr/bin/python3
[[ -x $python ]] || python=python3
: "${DISPLAY:?set DISPLAY to a (virtual) display}"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build "$root/src/Flagflow.Desktop" -c Release -v q -nologo >/dev/null
game=(dotnet run --project "$root/src/Flagflow.Desktop" -c Release --no-build --)

levels=$(ls "$root/content/levels" | sed -n 's/^Level\([0-9]\+\)\.json$/\1/p' | sort -n)
shoot() {
  local n=$1 mode=$2 data picture
  data="$(mktemp -d -p "$work")"
  if [[ $mode == placed ]]; then
    picture="$work/$n-a.png"
    "${game[@]}" --windowed 360x640 --data-dir "$data" --level "$n" --frames 20 --screenshot "$picture" >/dev/null 2>&1
  else
    # About two seconds after play: the stream is out and the first flags are falling.
    picture="$work/$n-b.png"
    "${game[@]}" --windowed 360x640 --data-dir "$data" --level "$n" --solve --frames 130 --screenshot "$picture" >/dev/null 2>&1
  fi
  [[ -s $picture ]] || { echo "contact sheet: level $n ($mode) gave no picture" >&2; return 1; }
}

pids=()
for n in $levels; do
  for mode in placed playing; do
    shoot "$n" "$mode" &
    pids+=($!)
    if (( ${#pids[@]} >= jobs )); then wait "${pids[0]}"; pids=("${pids[@]:1}"); fi
  done
done
for p in "${pids[@]}"; do wait "$p"; done

files=()
for n in $levels; do files+=("$work/$n-a.png" "$work/$n-b.png"); done
mkdir -p "$(dirname "$out")"
"$python" "$root/tools/contact-sheet/compose.py" "$out" 5 "${files[@]}"
echo "contact sheet: $(echo $levels | wc -w) levels in $out"
