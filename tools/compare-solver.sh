#!/usr/bin/env bash
# Measures the solver of another commit against this tree's in one run: both levels tools are built,
# then `solve` over every shipped level and `validate` of the shipped catalogue (each with its own
# default threads) run alternately, old then new, ROUNDS times. Prints the median wall time and peak
# memory of each, and fails when the two `solve` outputs differ by a byte.
#
#   tools/compare-solver.sh REF [ROUNDS]      (ROUNDS default 3)
set -euo pipefail
cd "$(dirname "$0")/.."
ref=${1:?usage: tools/compare-solver.sh REF [ROUNDS]}
rounds=${2:-3}
work=$(mktemp -d "${TMPDIR:-/tmp}/pegwise-compare.XXXXXX")
trap 'rm -rf "$work"' EXIT

catalogue=src/Pegwise.Game/Content/Levels.csv
tail -n +2 "$catalogue" | cut -d, -f4 >"$work/levels.txt"
mkdir -p "$work/old-src"
git archive "$ref" | tar -x -C "$work/old-src"
echo "building $ref and this tree..." >&2
dotnet build "$work/old-src/tools/Pegwise.Levels" -c Release -o "$work/old" >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
dotnet build tools/Pegwise.Levels -c Release -o "$work/new" >>"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }

for round in $(seq "$rounds"); do
  for build in old new; do
    echo "round $round: $build..." >&2
    /usr/bin/time -f "%e %M" -o "$work/time" "$work/$build/Pegwise.Levels" solve <"$work/levels.txt" >"$work/$build.solve" || true
    echo "$(cat "$work/time")" >>"$work/$build.solve-times"
    /usr/bin/time -f "%e %M" -o "$work/time" "$work/$build/Pegwise.Levels" validate "$catalogue" >/dev/null
    echo "$(cat "$work/time")" >>"$work/$build.validate-times"
  done
done
cmp -s "$work/old.solve" "$work/new.solve" || { echo "solve output differs between $ref and this tree" >&2; exit 1; }

median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
echo "| Run | $ref wall (s) | this tree wall (s) | $ref peak (MB) | this tree peak (MB) |"
echo "|---|---:|---:|---:|---:|"
for what in solve validate; do
  ow=$(cut -d' ' -f1 "$work/old.$what-times" | median); nw=$(cut -d' ' -f1 "$work/new.$what-times" | median)
  om=$(cut -d' ' -f2 "$work/old.$what-times" | median); nm=$(cut -d' ' -f2 "$work/new.$what-times" | median)
  echo "| $what | $ow | $nw | $((om / 1024)) | $((nm / 1024)) |"
done
echo "solve output of all $(wc -l <"$work/levels.txt") levels: identical" >&2
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)" >&2
