#!/usr/bin/env bash
# Packs the downloads and checks each from outside, as a player's machine would see it:
# - Linux: unpacked into an empty folder and started there without the .NET SDK and with a fresh home; it must
#   draw a picture, save progress in the user's data folder, keep its cache and log in theirs, bake none of
#   the pictures the archive carries baked, and write nothing beside the executable. Both desktop entries (the shipped one and the one the installer writes)
#   must pass desktop-file-validate.
# - macOS: the bundle's layout (code in Contents/MacOS, content and icon in Contents/Resources), its Info.plist
#   and the minimum macOS it states against what the binaries need.
# - Windows: the executable's version resource, that it is a windowed program with icons, and (when wine is
#   installed) the game started under wine: a solved level, saved under AppData\Local\Flagflow, and clicks
#   shorter than a frame that start a level (tools/check-wine-clicks.sh).
# Needs DISPLAY (CI runs it under its virtual display). FLAGFLOW_CHECK_WINE=0 skips the wine run.
set -euo pipefail
cd "$(dirname "$0")/.."
: "${DISPLAY:?check-release needs a display}"
here=$(pwd)

fail() { echo "check-release: $*" >&2; exit 1; }
ms() { echo $(( ($(date +%s%N) - $1) / 1000000 )); }

tools/release.sh
version=$(dotnet msbuild src/Flagflow.Desktop -getProperty:Version)
for archive in artifacts/release/Flagflow-"$version"-*; do echo "check-release: $archive is $(du -h "$archive" | cut -f1)"; done

root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT

# The picture must hold a real scene: many colours, not one flat fill.
picture() {
python3 - "$1" <<'PY'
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
}

# The portable symbols ship beside the game's assemblies, so a crash's stack in the log has file and line.
symbols() {
  for a in Flagflow.Desktop Flagflow.Game Flagflow.Engine; do
    [ -s "$1/$a.pdb" ] || fail "$2: $a.pdb is missing beside $a.dll"
  done
}

# ---- Linux -------------------------------------------------------------------------------------------------
mkdir -p "$root/linux/unpacked" "$root/linux/home"
tar -C "$root/linux/unpacked" -xzf "artifacts/release/Flagflow-$version-linux-x64.tar.gz"
game=$(ls -d "$root"/linux/unpacked/Flagflow-*)
home="$root/linux/home"
symbols "$game" linux-x64
desktop-file-validate "$game/flagflow.desktop" || fail "the shipped flagflow.desktop is not a valid desktop entry"
env -i PATH=/usr/bin:/bin HOME="$home" XDG_DATA_HOME="$home/.local/share" sh "$game/install-desktop-entry.sh" >/dev/null
desktop-file-validate "$home/.local/share/applications/flagflow.desktop" || fail "the desktop entry the installer writes is not valid"
rm -rf "$home/.local/share/applications" "$home/.local/share/icons"
before=$(cd "$game" && find . | sort)

run() { env -i PATH=/usr/bin:/bin DISPLAY="$DISPLAY" HOME="$home" XDG_DATA_HOME="$home/.local/share" "$game/Flagflow" "$@"; }

# One frame, then exit: the whole process from start to its first picture.
t=$(date +%s%N)
run --frames 1 >"$root/log" 2>&1 || { cat "$root/log"; fail "the unpacked game failed to start"; }
echo "check-release: start to first frame and exit in $(ms "$t") ms"

# Level 1 with its solution: the win saves coins and the unlock, so the data folder must appear.
t=$(date +%s%N)
run --level 1 --solve --frames 600 --screenshot "$root/linux/shot.png" >"$root/log" 2>&1 \
  || { cat "$root/log"; fail "the unpacked game failed"; }
echo "check-release: level 1 solved, 600 frames in $(ms "$t") ms"

data="$home/.local/share/Flagflow"
[ -s "$data/prefs.json" ] || { find "$home"; fail "no progress saved at the user's data folder"; }
grep -q '"unlockLevelNum": 2' "$data/prefs.json" || { cat "$data/prefs.json"; fail "the win was not saved"; }
[ -z "$(find "$data" -name '*.bake' -o -name jit.profile -o -name '*.log')" ] || { find "$data"; fail "the save folder holds cache or log files"; }
# The icons and font atlases come baked in the archive: a first start reads them and bakes nothing of its own.
for f in icons icons-128 font-NotoSansCJKsc-Bold.subset font-NotoSansArabic-Bold.subset; do
  [ -s "$game/content/baked/$f.bake" ] || fail "the archive carries no baked content/baked/$f.bake"
done
[ -d "$home/.cache/Flagflow" ] || { find "$home"; fail "no cache folder in the user's home"; }
[ -z "$(find "$home/.cache/Flagflow" -name '*.bake')" ] || { find "$home/.cache"; fail "the first start baked pictures the archive carries"; }
grep -q "Flagflow $version" "$home/.local/state/Flagflow/flagflow.log" || { find "$home"; fail "no log in the user's state folder"; }
after=$(cd "$game" && find . | sort)
[ "$before" = "$after" ] || { diff <(echo "$before") <(echo "$after"); fail "the game wrote beside its executable"; }
picture "$root/linux/shot.png"
echo "check-release: the Linux archive works"

# ---- macOS -------------------------------------------------------------------------------------------------
for rid in osx-arm64 osx-x64; do
  mkdir -p "$root/$rid"
  tar -C "$root/$rid" -xzf "artifacts/release/Flagflow-$version-$rid.tar.gz"
  app="$root/$rid/Flagflow-$version-$rid/Flagflow.app"
  python3 - "$app" "$version" "$(python3 tools/release/macos-minimum.py "$app/Contents/MacOS")" <<'PY' || fail "$rid: the bundle is not laid out as macOS wants it"
import os, plistlib, struct, sys
app, version, needed = sys.argv[1:4]
contents = os.path.join(app, 'Contents')
with open(os.path.join(contents, 'Info.plist'), 'rb') as f:
    plist = plistlib.load(f)
def check(ok, what):
    if not ok:
        sys.exit(f'check-release: {os.path.basename(os.path.dirname(app))}: {what}')
exe = os.path.join(contents, 'MacOS', plist['CFBundleExecutable'])
check(os.access(exe, os.X_OK), f'CFBundleExecutable {plist["CFBundleExecutable"]} is not an executable in Contents/MacOS')
check(plist['CFBundleShortVersionString'] == version, f'the plist says version {plist["CFBundleShortVersionString"]}, not {version}')
check(plist['LSMinimumSystemVersion'] == needed, f'the plist says macOS {plist["LSMinimumSystemVersion"]} at least, the binaries need {needed}')
dirs = [d for d in os.listdir(os.path.join(contents, 'MacOS')) if os.path.isdir(os.path.join(contents, 'MacOS', d))]
check(not dirs, f'Contents/MacOS holds folders ({", ".join(dirs)}): resources belong in Contents/Resources')
check(os.path.isdir(os.path.join(contents, 'Resources', 'content', 'levels')), 'no content in Contents/Resources')
check(os.path.isfile(os.path.join(contents, 'Resources', 'content', 'baked', 'icons.bake')), 'no baked pictures in Contents/Resources/content/baked')
icns = open(os.path.join(contents, 'Resources', plist['CFBundleIconFile']), 'rb').read()
types, at = set(), 8
while at < len(icns):
    types.add(icns[at:at + 4].decode()); at += struct.unpack('>I', icns[at + 4:at + 8])[0]
missing = {'icp4', 'icp5', 'ic07', 'ic08', 'ic09', 'ic10', 'ic11', 'ic12', 'ic13', 'ic14'} - types
check(not missing, f'the icon lacks {", ".join(sorted(missing))}')
print(f'check-release: {os.path.basename(os.path.dirname(app))}: bundle laid out for signing, macOS {needed} at least')
PY
  symbols "$app/Contents/MacOS" "$rid"
done

# ---- Windows -----------------------------------------------------------------------------------------------
mkdir -p "$root/win"
(cd "$root/win" && python3 -m zipfile -e "$here/artifacts/release/Flagflow-$version-win-x64.zip" .)
win="$root/win/Flagflow-$version-win-x64"
symbols "$win" win-x64
resource=$(python3 tools/release/windows-version.py "$win/Flagflow.exe")
for want in Subsystem=windows ProductName=Flagflow FileDescription=Flagflow "ProductVersion=$version"; do
  grep -qxF "$want" <<<"$resource" || { echo "$resource"; fail "win-x64: the executable's version resource lacks $want"; }
done
grep -qx 'Icons=[1-9][0-9]*' <<<"$resource" || { echo "$resource"; fail "win-x64: the executable carries no icon"; }
echo "check-release: win-x64: a windowed Flagflow.exe, version $version, with its icons"

if [ "${FLAGFLOW_CHECK_WINE:-1}" = 0 ] || ! command -v wine >/dev/null 2>&1; then
  echo "check-release: wine is not installed: the Windows build was not started"
else
  export WINEPREFIX="$root/wine" WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
  t=$(date +%s%N)
  wineboot -i >/dev/null 2>&1 || fail "wine could not make its prefix"
  echo "check-release: wine $(wine --version 2>/dev/null) ready in $(ms "$t") ms"
  before=$(cd "$win" && find . | sort)
  out=$(wine "$win/Flagflow.exe" --version 2>/dev/null | tr -d '\r')
  [ "$out" = "Flagflow $version" ] || fail "win-x64: --version printed '$out'"
  t=$(date +%s%N)
  wine "$win/Flagflow.exe" --level 1 --solve --frames 600 --screenshot 'C:\shot.png' >"$root/log" 2>&1 \
    || { cat "$root/log"; fail "win-x64: the game failed under wine"; }
  echo "check-release: win-x64: level 1 solved under wine, 600 frames in $(ms "$t") ms"
  local="$(ls -d "$WINEPREFIX"/drive_c/users/*/AppData/Local)"
  grep -q '"unlockLevelNum": 2' "$local/Flagflow/prefs.json" 2>/dev/null || { find "$WINEPREFIX/drive_c/users"; fail "win-x64: the win was not saved under AppData\\Local\\Flagflow"; }
  # The Windows build reads the pictures baked into its archive (for its own build) and bakes none itself.
  [ -s "$win/content/baked/icons.bake" ] || fail "win-x64: the archive carries no baked pictures"
  [ -z "$(find "$local/Flagflow" -name '*.bake' 2>/dev/null)" ] || { find "$local/Flagflow"; fail "win-x64: the game baked pictures the archive carries"; }
  wine "$win/Flagflow.exe" --frames 1 >"$root/log" 2>&1 || { cat "$root/log"; fail "win-x64: a second start failed under wine"; }
  [ -z "$(find "$local/Flagflow" -name '*.bake' 2>/dev/null)" ] || fail "win-x64: a second start baked pictures the archive carries"
  [ -s "$local/Flagflow/Logs/flagflow.log" ] || fail "win-x64: no log under AppData\\Local\\Flagflow\\Logs"
  after=$(cd "$win" && find . | sort)
  [ "$before" = "$after" ] || { diff <(echo "$before") <(echo "$after"); fail "win-x64: the game wrote beside its executable"; }
  picture "$WINEPREFIX/drive_c/shot.png"
  bash tools/check-wine-clicks.sh "$win/Flagflow.exe" || fail "win-x64: clicks shorter than a frame are lost under wine"
  wineserver -k 2>/dev/null || true
  echo "check-release: the Windows archive works under wine"
fi
echo "check-release: every archive checked"
