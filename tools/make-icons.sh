#!/usr/bin/env bash
# Draws the game's icon (a wooden block with a pin and a slider) and writes it in each system's
# format into OUTPUT: pegwise.png (512 px, Linux), pegwise.ico (Windows: 16 to 256 px) and
# pegwise.icns (macOS: 128 to 512 px). Needs ImageMagick and Python 3.
#
#   tools/make-icons.sh OUTPUT
set -euo pipefail
out=${1:?usage: tools/make-icons.sh OUTPUT}
mkdir -p "$out"
convert -size 512x512 xc:none \
  -fill '#00000040' -draw 'roundrectangle 40,52 472,488 72,72' \
  -fill '#8a5a2b' -draw 'roundrectangle 32,32 464,472 72,72' \
  -fill '#c98b4f' -draw 'roundrectangle 48,44 448,452 60,60' \
  -fill '#d9a066' -draw 'roundrectangle 64,60 432,180 36,36' \
  -fill '#d9a066' -draw 'roundrectangle 64,196 432,316 36,36' \
  -fill '#d9a066' -draw 'roundrectangle 64,332 432,436 36,36' \
  -fill '#5c3a1a' -draw 'roundrectangle 232,212 432,300 30,30' \
  -fill '#6d7780' -draw 'circle 176,256 176,318' \
  -fill '#c9d2da' -draw 'circle 176,256 176,306' \
  -fill '#ffffff' -draw 'circle 160,238 160,258' \
  -fill '#3aa655' -draw 'circle 332,256 332,290' \
  -depth 8 "PNG32:$out/pegwise.png"
convert "$out/pegwise.png" -define icon:auto-resize=256,48,32,16 "$out/pegwise.ico"
for size in 128 256; do
  convert "$out/pegwise.png" -resize "${size}x${size}" "PNG32:$out/pegwise-$size.png"
done
# An icns file is a list of typed PNG images: ic07 128 px, ic08 256 px, ic09 512 px.
python3 - "$out" <<'PY'
import struct, sys, pathlib
out = pathlib.Path(sys.argv[1])
entries = b""
for kind, name in ((b"ic07", "pegwise-128.png"), (b"ic08", "pegwise-256.png"), (b"ic09", "pegwise.png")):
    data = (out / name).read_bytes()
    entries += kind + struct.pack(">I", 8 + len(data)) + data
(out / "pegwise.icns").write_bytes(b"icns" + struct.pack(">I", 8 + len(entries)) + entries)
PY
rm -f "$out/pegwise-128.png" "$out/pegwise-256.png"
