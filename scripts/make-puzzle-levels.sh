#!/usr/bin/env bash
# Rebuilds the shipped puzzle levels (src/Busway.Game/Content/Puzzle/level-NN.json) with the
# level editor's own commands: a fresh level, its sizes, "Create Grid", "Create Bus Line
# Slots", every passenger placed in its cell, the feeders, the bus queue by CreateBus, and a
# countdown fitted to the level: the time its winning taps take played one at a time (as
# `busway level check` measures it) times a factor that shrinks from level to level.
#
# The boards were designed with the solver: each one is winnable, and (from level 2 on) a
# careless tap order loses. Run `busway level check --careless` on the result to see both.
#
# Usage: scripts/make-puzzle-levels.sh [OUTPUT-FOLDER]   (default: the shipped folder)
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-src/Busway.Game/Content/Puzzle}"
mkdir -p "$out"
dotnet build src/Busway.Desktop -nologo -v quiet >/dev/null
busway() { dotnet src/Busway.Desktop/bin/Debug/net10.0/busway.dll "$@"; }

# Drives last this long; the road of the usual layout is 17 units from the queue to the stop.
move_duration=2.4
min_countdown=60

colour() {
  case "$1" in
    R) echo Red ;; B) echo Blue ;; Y) echo Yellow ;; G) echo Green ;; P) echo Purple ;; O) echo Orange ;;
    *) echo "unknown colour letter $1" >&2; exit 2 ;;
  esac
}

# level NUMBER NAME SLOTS FACTOR "BUSES" "FEEDERS" ROW...
#   BUSES: the queue in arrival order, a colour letter and a capacity each ("R3 B3")
#   FEEDERS: cells with a feeder pipe, "row,column" each; the cell's passenger gives its colour
#   ROW: one per board row, top row first, a colour letter per passenger or "." for a free cell
level() {
  local number=$1 name=$2 slots=$3 factor=$4 buses=$5 feeders=$6
  shift 6
  local rows=("$@")
  local file="$out/level-$number.json"
  local row_count=${#rows[@]} column_count=${#rows[0]}

  rm -f "$file"
  busway level new "$file" >/dev/null
  busway level set "$file" name "$name" RowCount "$row_count" ColumnCount "$column_count" \
    numberOfBusLineSlots "$slots" spacing 1 moveDuration "$move_duration" timeRemaining 3600 layout centre >/dev/null
  busway level run "$file" "Create Grid" >/dev/null
  busway level run "$file" "Create Bus Line Slots" >/dev/null

  local placements=() r c letter
  for ((r = 0; r < row_count; r++)); do
    for ((c = 0; c < column_count; c++)); do
      letter=${rows[$r]:$c:1}
      [ "$letter" = "." ] || placements+=("GridPart $r,$c" "$(colour "$letter")")
    done
  done
  busway level set "$file" "${placements[@]}" >/dev/null

  local cell
  for cell in $feeders; do
    busway level set "$file" "GridPart $cell.pipe" true >/dev/null
  done

  local bus
  for bus in $buses; do
    busway level set "$file" ColorType "$(colour "${bus:0:1}")" capacity "${bus:1}" >/dev/null
    busway level run "$file" CreateBus >/dev/null
  done

  # "… (about 52 s of its 3600 s countdown)": fit the countdown to the taps' time.
  local verdict seconds countdown
  verdict=$(busway level check "$file")
  seconds=$(sed -n 's/.*(about \([0-9]*\) s of its.*/\1/p' <<<"$verdict")
  [ -n "$seconds" ] || { echo "$verdict" >&2; exit 1; }
  countdown=$(awk -v s="$seconds" -v f="$factor" -v m="$min_countdown" 'BEGIN { t = int((s * f + 4.999) / 5) * 5; print (t < m ? m : t) }')
  busway level set "$file" timeRemaining "$countdown" >/dev/null
  busway level check --careless "$file"
}

level 01 "First ride" 4 3.0 "R3 B3" "" \
  RBR \
  B.B \
  .R.

level 02 "Two spots left" 2 2.6 "R3 B3 R3 B3" "" \
  BRRB \
  RBBR \
  BRRB

level 03 "Three colours" 3 2.4 "B3 R2 Y3 B2 Y2 R3" "" \
  B.BY \
  BBYY \
  BRYR \
  RYRR

level 04 "Big bus, small bus" 3 2.2 "B4 Y4 R2 Y2 B2 R4" "" \
  YBBR. \
  YRYBB \
  BBRRY \
  .YRYR

level 05 "Side streets" 3 2.0 "R3 Y4 B3 R4 Y3 B4" "" \
  RBRYY \
  Y.B.B \
  RRRYY \
  RB.YR \
  BB.BY

level 06 "The pipe" 4 1.9 "G3 R3 Y3 B3 G3 R3 Y3 B3 G3" "3,2" \
  GRBRG \
  RBYBR \
  .YRYB \
  GRGBY \
  GGYYB

level 07 "Rush hour" 3 1.7 "B4 R3 G4 Y4 R2 Y3 G3 B3 R2" "" \
  RBYRGY \
  R.YYRR \
  GBGBYG \
  RBGBYR \
  GBY.BG

level 08 "Mixed fleet" 3 1.6 "G2 Y2 B3 R5 G2 Y3 R3 G2 Y3 B5 G2" "" \
  GYGYBB \
  RRYBRG \
  .YBGRY \
  YR.RRG \
  GBYBGG \
  Y.R.BB

level 09 "Two pipes" 4 1.55 "Y3 R3 P3 B4 G3 Y3 P4 R4 B3 G4 Y3 P3" "0,5 4,3" \
  YGR.YY \
  GPPBGR \
  YRBBPG \
  YBBPRR \
  BRPPYB \
  GRPGGY

level 10 "Gridlock" 3 1.45 "G2 Y3 R3 G2 Y2 P4 B3 P4 Y3 R2 G2 R3 B2 G2 B3" "" \
  PRYPYPG \
  BB.PGYY \
  BGGGRYY \
  BPRPYPR \
  RRBBBPY \
  G.RRBGG

level 11 "Orange line" 4 1.4 "R4 B4 O4 Y4 G4 P4 R4 O4 B4 Y4 G4 P4 O4" "6,3" \
  GGYYBGB \
  RRBRRPG \
  OOBPPYR \
  PROGBGO \
  PROYYPG \
  PGBYPYY \
  B.ROOOB

level 12 "Last bus home" 4 1.3 "B4 P2 Y4 R4 O2 R2 G3 Y4 P3 O2 B4 G3 P3 O4 R2 G2" "" \
  PORYYBR \
  OGBGB.P \
  PYROBYG \
  PRPYBGO \
  OPORROG \
  BYPRYYO \
  GPGBBGR
