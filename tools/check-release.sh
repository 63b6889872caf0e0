#!/usr/bin/env bash
# Packs the Linux download, unpacks it into an empty folder and starts it there as a player would: no .NET SDK
# on the path, a fresh home. Checks that it draws a picture, saves progress in the user's data folder and
# writes nothing beside the executable. Needs DISPLAY (CI runs it under its virtual display).
set -euo pipefail
cd "$(dirname "$0")/.."
: "${DISPLAY:?check-release needs a display}"

tools/release.sh linux-x64
archive=$(ls artifacts/release/Flagflow-*-linux-x64.tar.gz)
echo "check-release: $archive is $(du -h "$archive" | cut -f1)"

root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT
mkdir -p "$root/unpacked" "$root/home"
tar -C "$root/unpacked" -xzf "$archive"
game=$(ls -d "$root"/unpacked/Flagflow-*)
before=$(cd "$game" && find . | sort)

run() { env -i PATH=/usr/bin:/bin DISPLAY="$DISPLAY" HOME="$root/home" XDG_DATA_HOME="$root/home/.local/share" "$game/Flagflow" "$@"; }
ms() { echo $(( ($(date +%s%N) - $1) / 1000000 )); }

# One frame, then exit: the whole process from start to its first picture.
t=$(date +%s%N)
run --frames 1 >"$root/log" 2>&1 || { cat "$root/log"; echo "check-release: the unpacked game failed to start"; exit 1; }
echo "check-release: start to first frame and exit in $(ms "$t") ms"

# Level 1 with its solution: the win saves coins and the unlock, so the data folder must appear.
t=$(date +%s%N)
run --level 1 --solve --frames 600 --screenshot "$root/shot.png" >"$root/log" 2>&1 \
  || { cat "$root/log"; echo "check-release: the unpacked game failed"; exit 1; }
echo "check-release: level 1 solved, 600 frames in $(ms "$t") ms"

prefs="$root/home/.local/share/Flagflow/prefs.json"
[ -s "$prefs" ] || { find "$root/home"; echo "check-release: no progress saved at the user's data folder"; exit 1; }
grep -q '"unlockLevelNum": 2' "$prefs" || { cat "$prefs"; echo "check-release: the win was not saved"; exit 1; }
after=$(cd "$game" && find . | sort)
[ "$before" = "$after" ] || { diff <(echo "$before") <(echo "$after"); echo "check-release: the game wrote beside its executable"; exit 1; }

# The picture must hold a real scene: many colours, not one flat fill.
python3 - "$root/shot.png" <<'PY'
import struct, sys, zlib
data = open(sys.argv[1], 'rb').read()
assert data[:8] == b'\x89PNG\r\n\x1a\n', 'not a PNG'
w, h, depth, ctype = struct.unpack('>IIBB', data[16:26])
chunks, at = [], 8
while at < len(data):
    n, = struct.unpack('>I', data[at:at + 4]); kind = data[at + 4:at + 8]
    if kind == b'IDAT': chunks.append(data[at + 8:at + 8 + n])
    at += 12 + n
raw = zlib.decompress(b''.join(chunks))
bpp = {2: 3, 6: 4}[ctype]; stride = w * bpp; prev = bytearray(stride); colours = set()
for y in range(h):
    f = raw[y * (stride + 1)]; row = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for x in range(stride):
        a = row[x - bpp] if x >= bpp else 0; b = prev[x]; c = prev[x - bpp] if x >= bpp else 0
        if f == 1: row[x] = (row[x] + a) & 255
        elif f == 2: row[x] = (row[x] + b) & 255
        elif f == 3: row[x] = (row[x] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            row[x] = (row[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    colours.update(bytes(row[i:i + 3]) for i in range(0, stride, bpp * 7))
    prev = row
print(f'check-release: screenshot {w}x{h}, {len(colours)} colours')
assert len(colours) >= 50, 'the screenshot is (nearly) blank'
PY
echo "check-release: the Linux archive works"
