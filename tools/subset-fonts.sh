#!/usr/bin/env bash
# Remakes the shipped font subsets (src/Pegwise.Desktop/Fonts/) from the localisation files; see
# tools/subset-fonts.py. Needs fontTools and the Noto packages:
#   apt-get install python3-fonttools fonts-noto-core fonts-noto-cjk
set -euo pipefail
cd "$(dirname "$0")/.."
for python in python3 /usr/bin/python3; do
  if command -v "$python" >/dev/null 2>&1 && "$python" -c 'import fontTools.subset' 2>/dev/null; then
    exec "$python" tools/subset-fonts.py "$@"
  fi
done
echo "No Python with fontTools found (apt-get install python3-fonttools)." >&2
exit 1
