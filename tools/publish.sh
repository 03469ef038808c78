#!/usr/bin/env bash
# Publishes the game for one system, self-contained (the player needs no .NET), and checks what a
# player needs is in it: the native raylib library, the fonts, the content files and the baked content.
#
#   tools/publish.sh linux-x64|win-x64|osx-x64|osx-arm64 [OUTPUT]     (default artifacts/pegwise-RID)
#
# linux-x64  OUTPUT/ with Pegwise, pegwise.desktop and pegwise.png; OUTPUT.tar.gz
# win-x64    OUTPUT/ with Pegwise.exe (a windowed program with the icon); OUTPUT.zip
# osx-*      OUTPUT/Pegwise.app (bundle with its icon); OUTPUT.zip
#
# The content is baked once by this machine's build and copied into every system's folder: its files
# are named after the content's code, which is the same for every system. A Linux publish on Linux is
# also started under Xvfb for 60 frames when Xvfb is installed.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
rid=${1:-}
case "$rid" in
  linux-x64 | win-x64 | osx-x64 | osx-arm64) ;;
  *)
    echo "usage: tools/publish.sh linux-x64|win-x64|osx-x64|osx-arm64 [OUTPUT]" >&2
    exit 2
    ;;
esac
out=$(realpath -m "${2:-artifacts/pegwise-$rid}")
icons="$repo/artifacts/icons"
host_bin="$repo/src/Pegwise.Desktop/bin/Release/net10.0"

# This machine's build bakes the content into its own folder.
dotnet build src/Pegwise.Desktop -c Release
compgen -G "$host_bin/baked/cache/sheet-*.bin" >/dev/null || { echo "the build baked no content (see its output)" >&2; exit 1; }
tools/make-icons.sh "$icons"

rm -rf "$out"
case "$rid" in
  osx-*) program_dir="$out/Pegwise.app/Contents/MacOS" ;;
  *) program_dir="$out" ;;
esac
extra=()
[ "$rid" = win-x64 ] && extra+=("-p:GameIcon=$icons/pegwise.ico")
dotnet publish src/Pegwise.Desktop -c Release -r "$rid" --self-contained -p:PublishSingleFile=false \
  "-p:BakedContentDir=$host_bin/baked/" "${extra[@]}" -o "$program_dir"

case "$rid" in
  linux-x64)
    native=libraylib.so
    program=Pegwise
    cp "$icons/pegwise.png" "$out/pegwise.png"
    cat >"$out/pegwise.desktop" <<'EOF'
[Desktop Entry]
Type=Application
Name=Pegwise
Comment=A puzzle of wooden blocks and metal pins
Exec=/opt/pegwise/Pegwise
Icon=/opt/pegwise/pegwise.png
Terminal=false
Categories=Game;LogicGame;
EOF
    ;;
  win-x64)
    native=raylib.dll
    program=Pegwise.exe
    ;;
  osx-*)
    native=libraylib.dylib
    program=Pegwise
    mkdir -p "$out/Pegwise.app/Contents/Resources"
    cp "$icons/pegwise.icns" "$out/Pegwise.app/Contents/Resources/pegwise.icns"
    cat >"$out/Pegwise.app/Contents/Info.plist" <<'EOF'
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleDevelopmentRegion</key><string>en</string>
  <key>CFBundleDisplayName</key><string>Pegwise</string>
  <key>CFBundleExecutable</key><string>Pegwise</string>
  <key>CFBundleIconFile</key><string>pegwise</string>
  <key>CFBundleIdentifier</key><string>com.quillmark.pegwise</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>CFBundleName</key><string>Pegwise</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>1.0</string>
  <key>CFBundleVersion</key><string>1</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.puzzle-games</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
    ;;
esac

missing=0
need() {
  if [ ! -e "$1" ]; then
    echo "missing from the published folder: ${1#"$out"/}" >&2
    missing=1
  fi
}
for file in "$program" "$native" Content/Levels.csv Content/Localization/Localization.csv \
  Fonts/NotoSans-Pegwise.ttf Fonts/NotoSansCJKjp-Pegwise.otf Fonts/OFL.txt; do
  need "$program_dir/$file"
done
case "$rid" in
  linux-x64) need "$out/pegwise.desktop"; need "$out/pegwise.png" ;;
  osx-*) need "$out/Pegwise.app/Contents/Info.plist"; need "$out/Pegwise.app/Contents/Resources/pegwise.icns" ;;
esac
# The baked sprites, sounds and sprite sheet, so the player's first start needs not make them; they
# fit this build when its content assembly is the one that baked them.
for pattern in 'baked/cache/assets-*.bin' 'baked/cache/assets-*.wav' 'baked/cache/sheet-*.bin'; do
  if ! compgen -G "$program_dir/$pattern" >/dev/null; then
    echo "missing from the published folder: $pattern" >&2
    missing=1
  fi
done
if ! cmp -s "$program_dir/Pegwise.Game.dll" "$host_bin/Pegwise.Game.dll"; then
  echo "the published content assembly is not the one that baked the content" >&2
  missing=1
fi
if [ "$rid" = win-x64 ]; then
  # A windowed program (PE subsystem 2), so no console opens beside the game, with the icon inside.
  python3 - "$program_dir/Pegwise.exe" "$icons/pegwise.ico" <<'PY' || missing=1
import struct, sys
exe = open(sys.argv[1], "rb").read()
ico = open(sys.argv[2], "rb").read()
pe = struct.unpack_from("<I", exe, 0x3C)[0]
subsystem = struct.unpack_from("<H", exe, pe + 24 + 68)[0]
if subsystem != 2:
    sys.exit(f"Pegwise.exe is not a windowed program (subsystem {subsystem})")
size, offset = struct.unpack_from("<II", ico, 6 + 8)  # the icon's first (largest) image
if ico[offset:offset + size] not in exe:
    sys.exit("Pegwise.exe does not carry the icon")
PY
fi
[ $missing -eq 0 ] || exit 1

case "$rid" in
  linux-x64) (cd "$(dirname "$out")" && tar -czf "$out.tar.gz" "$(basename "$out")") ; archive="$out.tar.gz" ;;
  win-x64) rm -f "$out.zip"; (cd "$out" && zip -qry "$out.zip" .) ; archive="$out.zip" ;;
  osx-*) rm -f "$out.zip"; (cd "$out" && zip -qry "$out.zip" Pegwise.app) ; archive="$out.zip" ;;
esac
echo "published to $out ($(du -sh "$out" | cut -f1)); archive $archive ($(du -sh "$archive" | cut -f1))"

if [ "$rid" = linux-x64 ] && [ "$(uname -s)" = Linux ]; then
  if command -v Xvfb >/dev/null 2>&1; then
    scratch=$(mktemp -d "${TMPDIR:-/tmp}/pegwise-publish.XXXXXX")
    trap 'rm -rf "$scratch"' EXIT
    # Started from another folder, so the content can only be found next to the program.
    (cd "$scratch" && "$repo/tools/with-xvfb.sh" "$out/Pegwise" --data-dir "$scratch/data" --frames 60 --screenshot "$scratch/shot.png" 2>"$scratch/stderr") || {
      cat "$scratch/stderr" >&2
      echo "the published program failed" >&2
      exit 1
    }
    if grep -q "\[error\]" "$scratch/data/pegwise.log"; then
      grep "\[error\]" "$scratch/data/pegwise.log" >&2
      echo "the published program logged errors" >&2
      exit 1
    fi
    echo "smoke run: 60 frames under Xvfb, screenshot $(stat -c %s "$scratch/shot.png") bytes, no errors logged"
  else
    echo "Xvfb is not installed: the smoke run is skipped (apt-get install xvfb)"
  fi
fi
