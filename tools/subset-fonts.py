"""Makes the fonts the game ships: subsets of Noto Sans and Noto Sans CJK JP holding exactly the
characters the game's texts use.

    tools/subset-fonts.sh        (runs this with a Python that has fontTools)

Reads every CSV file under src/Pegwise.Game/Content/Localization/ (as the game does: NFC, without
control characters and the byte-order mark) plus printable ASCII, and writes
src/Pegwise.Desktop/Fonts/NotoSans-Pegwise.ttf with every one of them Noto Sans has, and
src/Pegwise.Desktop/Fonts/NotoSansCJKjp-Pegwise.otf with the rest. Run it again after adding or
changing localisation rows; the same characters give the same bytes (with the same fontTools and font
packages). Fails when a character is in neither font.

Sources are Debian's packages: fonts-noto-core and fonts-noto-cjk (the first face of the collection).
"""

import argparse
import io
import os
import sys
import unicodedata
from pathlib import Path

from fontTools import subset
from fontTools.ttLib import TTFont

REPO = Path(__file__).resolve().parent.parent
LOCALIZATION = REPO / "src" / "Pegwise.Game" / "Content" / "Localization"
OUTPUT = REPO / "src" / "Pegwise.Desktop" / "Fonts"
TEXT_SOURCE = Path("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf")
CJK_SOURCE = Path("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc")
TEXT_NAME = "NotoSans-Pegwise.ttf"
CJK_NAME = "NotoSansCJKjp-Pegwise.otf"


# Characters the game composes in code beyond the localisation files (DesktopHost.BootTexts): keep the
# two lists together when a text made in code needs more than printable ASCII.
BOOT_TEXTS = ["0123456789", "000", "/", ":", " - "]


def code_points(folder: Path) -> list[int]:
    wanted = set(range(0x20, 0x7F))
    wanted.update(ord(char) for text in BOOT_TEXTS for char in text)
    for file in sorted(folder.rglob("*.csv")):
        text = unicodedata.normalize("NFC", file.read_text(encoding="utf-8-sig"))
        for char in text:
            if unicodedata.category(char) != "Cc" and char != "\ufeff":
                wanted.add(ord(char))
    return sorted(wanted)


def make_subset(source: Path, font_number: int, unicodes: list[int]) -> bytes:
    options = subset.Options()
    options.font_number = font_number
    options.hinting = False           # the game rasterises without hints
    options.layout_features = ["*"]   # marks and kerning stay as the designers made them
    options.name_IDs = ["*"]          # the names and the licence notice travel with the font
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.recalc_timestamp = False  # same characters, same bytes
    options.drop_tables += ["DSIG"]
    font = subset.load_font(str(source), options, dontLoadGlyphNames=True)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=unicodes)
    subsetter.subset(font)
    out = io.BytesIO()
    subset.save_font(font, out, options)
    return out.getvalue()


def covered(data: bytes) -> set[int]:
    return set(TTFont(io.BytesIO(data)).getBestCmap().keys())


def main() -> int:
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--output", type=Path, default=OUTPUT, help="folder to write the fonts into")
    args = parser.parse_args()
    for source in (TEXT_SOURCE, CJK_SOURCE):
        if not source.exists():
            print(f"missing {source} (apt-get install fonts-noto-core fonts-noto-cjk)", file=sys.stderr)
            return 1

    wanted = code_points(LOCALIZATION)
    text = make_subset(TEXT_SOURCE, 0, wanted)
    in_text = covered(text)
    rest = [c for c in wanted if c not in in_text]
    cjk = make_subset(CJK_SOURCE, 0, rest)
    in_cjk = covered(cjk)
    missing = [c for c in rest if c not in in_cjk]
    if missing:
        print("no font has: " + " ".join(f"U+{c:04X}" for c in missing), file=sys.stderr)
        return 1

    args.output.mkdir(parents=True, exist_ok=True)
    for name, data, count in ((TEXT_NAME, text, len(in_text)), (CJK_NAME, cjk, len(in_cjk))):
        path = args.output / name
        changed = not path.exists() or path.read_bytes() != data
        if changed:
            path.write_bytes(data)
        print(f"{path.relative_to(REPO) if path.is_relative_to(REPO) else path}: {count} characters, "
              f"{len(data)} bytes{'' if changed else ' (unchanged)'}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
