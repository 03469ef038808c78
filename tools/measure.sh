#!/usr/bin/env bash
# Measures the figures of docs/performance.md in one run and prints them as one table:
# the BenchmarkDotNet suites (short job), the random-board solve batch, and the window program's
# frame-time and start-up benchmarks under Xvfb. Takes about five minutes.
#
#   tools/measure.sh [FILTER]        (BenchmarkDotNet filter, default '*')
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
filter=${1:-*}
work=$(mktemp -d "${TMPDIR:-/tmp}/pegwise-measure.XXXXXX")
trap 'rm -rf "$work"' EXIT

echo "building..." >&2
dotnet build benchmarks/Pegwise.Benchmarks -c Release >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
dotnet build src/Pegwise.Desktop -c Release >>"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }

echo "BenchmarkDotNet suites (short job)..." >&2
dotnet benchmarks/Pegwise.Benchmarks/bin/Release/net10.0/Pegwise.Benchmarks.dll \
  --filter "$filter" --job short --exporters github --artifacts "$work/bdn" >"$work/bdn.log" 2>&1 \
  || { tail -40 "$work/bdn.log" >&2; exit 1; }
# BenchmarkDotNet exits with 0 even when a benchmark failed to build or run.
if grep -qE "Exception|There are not any results runs|benchmark\(s\) failed" "$work/bdn.log"; then
  grep -E -B2 -A8 "Exception|There are not any results runs" "$work/bdn.log" | head -40 >&2
  exit 1
fi

echo "solve batch (300 boards, seed 1)..." >&2
dotnet benchmarks/Pegwise.Benchmarks/bin/Release/net10.0/Pegwise.Benchmarks.dll solve-batch 300 1 >"$work/batch.log" 2>&1

echo "window benchmarks under Xvfb..." >&2
# Progress as after the first launch (notice accepted, consent given), so the frames show a board.
mkdir -p "$work/data"
printf '{\n  "Settings_PrivacyPolicyAccepted": 1,\n  "Consent_Status": 3\n}\n' >"$work/data/preferences.json"
program="$repo/src/Pegwise.Desktop/bin/Release/net10.0/Pegwise.dll"
"$repo/tools/with-xvfb.sh" sh -c "dotnet '$program' --data-dir '$work/data' --bench-frames 2000 && dotnet '$program' --data-dir '$work/data' --bench-start 11" \
  >"$work/window.log" 2>"$work/window.err" || { cat "$work/window.err" >&2; exit 1; }

cpu=$(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2- | sed 's/^ *//')
memory=$(awk '/MemTotal/ { printf "%.0f GiB", $2 / 1048576 }' /proc/meminfo)
os=$(. /etc/os-release 2>/dev/null && echo "$PRETTY_NAME" || uname -sr)
runtime=$(dotnet --list-runtimes | awk '/Microsoft.NETCore.App/ { v = $2 } END { print v }')

echo
echo "## $(date +%F), $cpu, $(nproc) cores, $memory, $os, .NET $runtime, load average $(cut -d' ' -f1-3 /proc/loadavg)"
echo
echo "| Suite | Benchmark | Mean | Allocated |"
echo "|---|---|---:|---:|"
# One row per benchmark case: the method and its parameters, its mean and its allocation.
for report in "$work"/bdn/results/*-report-github.md; do
  [ -e "$report" ] || continue
  suite=$(basename "$report" -report-github.md | sed 's/^Pegwise\.Benchmarks\.//')
  awk -F'|' -v suite="$suite" '
    function trim(s) { gsub(/^[ \t*]+|[ \t*]+$/, "", s); return s }
    /^\|/ {
      if (!header) {
        for (i = 2; i < NF; i++) { name = trim($i); if (name == "Mean") mean = i; if (name == "Allocated") alloc = i }
        header = 1; next
      }
      if ($2 ~ /^-+:?$/ || trim($2) ~ /^-+:?$/) next
      label = trim($2)
      for (i = 3; i < mean; i++) label = label " " trim($i)
      allocated = alloc ? trim($alloc) : ""
      if (allocated == "-") allocated = "0 B"
      printf "| %s | %s | %s | %s |\n", suite, label, trim($mean), allocated
    }' "$report"
done
# The solve batch and the window benchmarks print their own figures: a row per line.
sed 's/^ *//; s/^/| solve-batch | /; s/$/ | | |/' "$work/batch.log"
sed 's/^ *//; s/^/| window | /; s/$/ | | |/' "$work/window.log"
