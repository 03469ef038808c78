#!/usr/bin/env bash
# Screenshots of every screen and window in all ten languages, made by the real window under Xvfb:
# DIR/<language>/<name>.png (English at 540x960, the others at half size). Prints every label whose
# text does not fit its box with the real fonts and exits with 1 if there is any. About two minutes.
#
#   tools/gallery.sh [DIR]        (default docs/screenshots)
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-docs/screenshots}")

dotnet build src/Pegwise.Desktop -c Release -v quiet -nologo >/dev/null
scratch=$(mktemp -d "${TMPDIR:-/tmp}/pegwise-gallery.XXXXXX")
trap 'rm -rf "$scratch"' EXIT

# Shots of an earlier run go, so that a renamed one does not linger.
rm -f "$out"/*/*.png
set +e
tools/with-xvfb.sh dotnet src/Pegwise.Desktop/bin/Release/net10.0/Pegwise.dll --data-dir "$scratch/data" --gallery "$out" 2>"$scratch/stderr"
status=$?
set -e
if [ $status -ne 0 ] && [ $status -ne 1 ]; then
  tail -20 "$scratch/stderr" >&2
  [ -f "$scratch/data/pegwise.log" ] && grep -E "\[(warning|error)\]" "$scratch/data/pegwise.log" | tail -20 >&2
fi
echo "$(find "$out" -name '*.png' | wc -l) files, $(du -sh "$out" | cut -f1) in $out"
exit $status
