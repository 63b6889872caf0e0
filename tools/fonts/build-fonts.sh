#!/usr/bin/env bash
# Rebuilds the game's font subsets from the localization terms. Run it after changing
# content/localization/terms.json and commit what it writes to content/fonts.
#
#   NotoSansCJKsc-Bold.subset.otf    Latin + Chinese: every text without Arabic in it
#   NotoSansArabic-Bold.subset.ttf   Arabic (with the presentation forms the shaper emits) merged
#                                    with a Latin subset of Noto Sans, for Arabic texts holding
#                                    Latin letters or digits
#   OFL-*.txt                        their licences
#
# Needs the Debian packages fonttools, fonts-noto-cjk and fonts-noto-core.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
terms="$root/content/localization/terms.json"
out="$root/content/fonts"

cjk_collection=/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc
arabic_source=/usr/share/fonts/truetype/noto/NotoSansArabic-Bold.ttf
latin_source=/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf
cjk_copyright=/usr/share/doc/fonts-noto-cjk/copyright
noto_copyright=/usr/share/doc/fonts-noto-core/copyright
python=/usr/bin/python3

for f in "$cjk_collection" "$arabic_source" "$latin_source" "$cjk_copyright" "$noto_copyright"; do
  if [[ ! -f "$f" ]]; then
    echo "missing $f: apt-get install fonttools fonts-noto-cjk fonts-noto-core" >&2
    exit 1
  fi
done

# Fixed timestamps inside the fonts, so a rebuild from the same terms gives the same bytes.
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-946684800}"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# Split the texts between the two fonts the way the game picks a font for a string: any
# right-to-left letter sends the whole string to the Arabic font.
"$python" - "$terms" "$work" <<'PY'
import json, sys, unicodedata

terms_path, work = sys.argv[1], sys.argv[2]
with open(terms_path, encoding="utf-8") as f:
    data = json.load(f)

def is_rtl(c):
    o = ord(c)
    if 0x0660 <= o <= 0x066C or 0x06F0 <= o <= 0x06F9:
        return False
    return 0x0590 <= o <= 0x08FF or 0xFB1D <= o <= 0xFDFF or 0xFE70 <= o <= 0xFEFE or o == 0x200F

def is_arabic_block(o):
    return 0x0600 <= o <= 0x06FF or 0x0750 <= o <= 0x077F or 0x08A0 <= o <= 0x08FF \
        or 0xFB50 <= o <= 0xFDFF or 0xFE70 <= o <= 0xFEFF

def drawable(c):
    return unicodedata.category(c) not in ("Cc", "Cf", "Cs")

# Presentation Forms-B of each letter: (isolated form, how many forms follow from it).
forms = {}
for letter, base in zip(range(0x0621, 0x064B), [
        0xFE80, 0xFE81, 0xFE83, 0xFE85, 0xFE87, 0xFE89, 0xFE8D, 0xFE8F,
        0xFE93, 0xFE95, 0xFE99, 0xFE9D, 0xFEA1, 0xFEA5, 0xFEA9, 0xFEAB,
        0xFEAD, 0xFEAF, 0xFEB1, 0xFEB5, 0xFEB9, 0xFEBD, 0xFEC1, 0xFEC5,
        0xFEC9, 0xFECD, 0, 0, 0, 0, 0, 0,
        0xFED1, 0xFED5, 0xFED9, 0xFEDD, 0xFEE1, 0xFEE5, 0xFEE9, 0xFEED,
        0xFEEF, 0xFEF1]):
    if base:
        count = 1 if letter == 0x0621 else 2 if letter in (
            0x0622, 0x0623, 0x0624, 0x0625, 0x0627, 0x0629, 0x062F, 0x0630,
            0x0631, 0x0632, 0x0648, 0x0649) else 4
        forms[letter] = range(base, base + count)
lam_alef = {0x0622: 0xFEF5, 0x0623: 0xFEF7, 0x0625: 0xFEF9, 0x0627: 0xFEFB}

ascii_ = set(range(32, 127))
cjk, arabic, latin = set(ascii_), set(), set(ascii_)
for key, row in data["terms"].items():
    for text in row.values():
        chars = {c for c in text if drawable(c)}
        if not any(is_rtl(c) for c in text):
            cjk.update(ord(c) for c in chars)
            continue
        for c in chars:
            o = ord(c)
            (arabic if is_arabic_block(o) else latin).add(o)
            arabic.update(forms.get(o, ()))
        if "\u0644" in text:
            for alef, ligature in lam_alef.items():
                if chr(alef) in text:
                    arabic.update((ligature, ligature + 1))

arabic -= ascii_  # Latin and digits come from Noto Sans, to match the other font
for name, s in (("cjk", cjk), ("arabic", arabic), ("latin", latin)):
    with open(f"{work}/{name}.txt", "w") as f:
        f.write(",".join(f"U+{o:04X}" for o in sorted(s)))
    print(f"{name}: {len(s)} code points")
PY

# Raylib cannot read collections: pick the Simplified Chinese face out of the .ttc by its name.
sc_index="$("$python" - "$cjk_collection" <<'PY'
import sys
from fontTools.ttLib import TTCollection
for i, font in enumerate(TTCollection(sys.argv[1]).fonts):
    if font["name"].getDebugName(1) == "Noto Sans CJK SC":
        print(i)
        break
else:
    sys.exit("no Noto Sans CJK SC face in " + sys.argv[1])
PY
)"

# No layout tables (the game shapes Arabic itself and Raylib reads none) and no hinting (Raylib
# rasterizes without it, and differing hinting programs would stop the merge). All name records
# are kept: they carry the copyright and licence notices.
subset=(--layout-features= --drop-tables+=GSUB,GPOS,GDEF,BASE,DSIG --no-hinting --name-IDs='*' --notdef-outline)

pyftsubset "$cjk_collection" --font-number="$sc_index" --unicodes-file="$work/cjk.txt" \
  "${subset[@]}" --output-file="$out/NotoSansCJKsc-Bold.subset.otf"

pyftsubset "$arabic_source" --unicodes-file="$work/arabic.txt" "${subset[@]}" --output-file="$work/arabic.ttf"
pyftsubset "$latin_source" --unicodes-file="$work/latin.txt" "${subset[@]}" --output-file="$work/latin.ttf"
# Arabic first: the merged font keeps its name and its taller line metrics, which leave room for marks.
pyftmerge --output-file="$out/NotoSansArabic-Bold.subset.ttf" "$work/arabic.ttf" "$work/latin.ttf"

# The OFL asks that each copy carries the copyright notice and the licence text.
"$python" - "$out" "$cjk_copyright" "$noto_copyright" "$work" <<'PY'
import sys
from fontTools.ttLib import TTFont, TTCollection

out, cjk_doc, noto_doc, work = sys.argv[1:5]

def ofl_text(path):
    # The licence text is the paragraph of the Debian copyright file that starts with its
    # "License:" line; continuation lines are indented and "." stands for an empty line.
    paragraphs = open(path, encoding="utf-8").read().split("\n\n")
    for paragraph in paragraphs:
        lines = paragraph.split("\n")
        if lines[0].startswith("License: ") and ("OFL" in lines[0] or "SIL" in lines[0]) and len(lines) > 1:
            body = ["" if line.strip() == "." else line[1:] for line in lines[1:]]
            return "\n".join(body).strip("\n") + "\n"
    sys.exit("no OFL text in " + path)

def notice(font):
    return font["name"].getDebugName(0)

def write(name, fonts, licence):
    with open(f"{out}/{name}", "w", encoding="utf-8") as f:
        for title, font in fonts:
            f.write(f"{title}\n{notice(font)}\n\n")
        f.write("This Font Software is licensed under the SIL Open Font License, Version 1.1.\n\n")
        f.write(licence)

write("OFL-NotoSansCJK.txt",
      [("Noto Sans CJK SC (NotoSansCJKsc-Bold.subset.otf)", TTFont(f"{out}/NotoSansCJKsc-Bold.subset.otf"))],
      ofl_text(cjk_doc))
write("OFL-NotoSans.txt",
      [("Noto Sans Arabic (NotoSansArabic-Bold.subset.ttf)", TTFont(f"{work}/arabic.ttf")),
       ("Noto Sans (Latin part of NotoSansArabic-Bold.subset.ttf)", TTFont(f"{work}/latin.ttf"))],
      ofl_text(noto_doc))
PY

ls -l "$out"
