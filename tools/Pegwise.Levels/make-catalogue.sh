#!/usr/bin/env bash
# Rebuilds src/Pegwise.Game/Content/Levels.csv: six hand-made tutorial levels, then five chapters of
# generated boards, each chapter sorted by optimum (then rows, pins and search size), then validates it.
# Needs jq. Every generate call has its own seed, so a run reproduces the file exactly.
set -euo pipefail
cd "$(dirname "$0")/../.."

out=src/Pegwise.Game/Content/Levels.csv
tool=(dotnet run --project tools/Pegwise.Levels -c Release --no-build --)
dotnet build tools/Pegwise.Levels -c Release -v q -nologo >/dev/null

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# gen CHAPTER_INDEX DIFFICULTY ROWS MOVES COUNT: COUNT boards of exactly MOVES moves on ROWS pin rows.
gen() {
  local seed=$(( $1 * 1000 + $3 * 100 + $4 ))
  "${tool[@]}" generate --difficulty "$2" --rows "$3" --min-moves "$4" --max-moves "$4" --count "$5" --seed "$seed" \
    >> "$work/$1.jsonl"
}

# chapter CHAPTER_INDEX ID FIRST_NUMBER: the chapter's generated boards as catalogue records.
chapter() {
  jq -rs 'sort_by(.moves, .rows, .pins, .states) | .[].level' "$work/$1.jsonl" |
    awk -v id="$2" -v n="$3" '{ printf "%s,%d,1,%s\n", id, n++, $0 }'
}

SECONDS=0
# Beginner: one row, 2 to 4 moves, three two-row boards at the end.
gen 1 Beginner 1 2 4; gen 1 Beginner 1 3 6; gen 1 Beginner 1 4 5; gen 1 Beginner 2 4 3
echo "Beginner: ${SECONDS} s" >&2; SECONDS=0
# Easy: one and two rows, 3 to 6 moves.
gen 2 Easy 1 3 3; gen 2 Easy 1 4 3; gen 2 Easy 1 5 2
gen 2 Easy 2 4 3; gen 2 Easy 2 5 5; gen 2 Easy 2 6 8
echo "Easy: ${SECONDS} s" >&2; SECONDS=0
# Medium: two and three rows, 5 to 9 moves.
gen 3 Medium 2 5 3; gen 3 Medium 2 6 3; gen 3 Medium 2 7 3; gen 3 Medium 2 8 2
gen 3 Medium 3 6 2; gen 3 Medium 3 7 3; gen 3 Medium 3 8 4; gen 3 Medium 3 9 4
echo "Medium: ${SECONDS} s" >&2; SECONDS=0
# Hard: three rows, 7 to 12 moves, three-star limit at the optimum.
gen 4 Hard 3 7 2; gen 4 Hard 3 8 3; gen 4 Hard 3 9 4; gen 4 Hard 3 10 5; gen 4 Hard 3 11 5; gen 4 Hard 3 12 5
echo "Hard: ${SECONDS} s" >&2; SECONDS=0
# Expert: three and four rows, 9 to 16 moves.
gen 5 Expert 3 9 2; gen 5 Expert 3 10 2; gen 5 Expert 3 11 2; gen 5 Expert 3 12 2
gen 5 Expert 4 12 2; gen 5 Expert 4 13 3; gen 5 Expert 4 14 4; gen 5 Expert 4 15 3; gen 5 Expert 4 16 4
echo "Expert: ${SECONDS} s" >&2

{
  echo "ChapterId,Level,AdProbability,LevelString"
  # 1: pin 5 is open from the start: tap it.
  echo "Chapter01_Beginner,1,0,10204bo****-EBE-LEE-EER"
  # 2: flick the large slider of slot 3 to the left; its right end opens for pin 3.
  echo "Chapter01_Beginner,2,0,10204bm****-EEE-REE-SEE"
  # 3: slot 3 is free: the block of slot 1 goes down to bring its open bottom row to pin 5, then the block of slot 0 moves right.
  echo "Chapter01_Beginner,3,0,10305bo-EEE-EEB-LEE****"
  # 4: the block of slot 3 stands turned; turned back, its top row opens for pin 3.
  echo "Chapter01_Beginner,4,0,10305bm****-LEE-EEBRREE"
  # 5: few moves: three moves solve it, and four of the five first moves are wasted ones.
  echo "Chapter01_Beginner,5,0,10305bb-ELE****-REL-LER"
  # 6: restart: pin 5 is lit from the start, but pushed in it locks the block that belongs in slot 2.
  echo "Chapter01_Beginner,6,0,10508cbo-EER****-LEE-ELR"
  chapter 1 Chapter01_Beginner 7
  chapter 2 Chapter02_Easy 1
  chapter 3 Chapter03_Medium 1
  chapter 4 Chapter04_Hard 1
  chapter 5 Chapter05_Expert 1
} > "$out"

"${tool[@]}" validate "$out"
