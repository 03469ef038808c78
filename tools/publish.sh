#!/usr/bin/env bash
# Publishes the game as a self-contained folder for linux-x64 (no .NET needed on the player's
# machine), checks that the native raylib library, the content files and the baked content are in it and, when Xvfb is
# installed, starts the published program for 60 frames and saves a screenshot.
#
#   tools/publish.sh [OUTPUT]        (default artifacts/pegwise-linux-x64)
#   artifacts/pegwise-linux-x64/Pegwise
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
out=$(realpath -m "${1:-artifacts/pegwise-linux-x64}")

dotnet publish src/Pegwise.Desktop -c Release -r linux-x64 --self-contained -p:PublishSingleFile=false -o "$out"

missing=0
for file in Pegwise libraylib.so Content/Levels.csv Content/Localization/Localization.csv; do
  if [ ! -e "$out/$file" ]; then
    echo "missing from the published folder: $file" >&2
    missing=1
  fi
done
# The build's baked sprites, sounds and sprite sheet, so the player's first start needs not make them.
for pattern in 'baked/cache/assets-*.bin' 'baked/cache/assets-*.wav' 'baked/cache/sheet-*.bin'; do
  if ! compgen -G "$out/$pattern" >/dev/null; then
    echo "missing from the published folder: $pattern" >&2
    missing=1
  fi
done
[ $missing -eq 0 ] || exit 1
echo "published to $out ($(du -sh "$out" | cut -f1))"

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
