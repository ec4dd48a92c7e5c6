#!/usr/bin/env bash
# The frame-time report: the four stages (level 20), stage 4's Free Ride, the garage and a busy menu, each drawn
# in turn by the game (and by an older build of it, when given) and by the bare raylib program of
# bench/Kestova.BareFrames, which draws the same meshes with plain raylib calls, a simple lit shader and one
# 2048 x 2048 shadow map. Uncapped, 1280x720 under Xvfb; the median and 95th percentile of each run's frames after
# its warm-up (the game's from --frame-stats, total of every phase), the best median of the rounds kept so that
# other work on the machine weighs alike on all three.
#   [NEW_ARGS="--quality 0"] [SIZE=1920x1080] bench/frames/report.sh NEW_DLL [OLD_DLL] [ROUNDS]
#   e.g. bench/frames/report.sh src/Kestova/bin/Release/net10.0/Kestova.dll /tmp/base/Kestova.dll 2
# NEW_ARGS go to the new build only (options the old one may not know).
set -euo pipefail
new=${1:?path to the Kestova.dll to measure}
old=${2:-}
rounds=${3:-2}
read -r -a extra <<< "${NEW_ARGS:-}"
here=$(cd "$(dirname "$0")/../.." && pwd)
bare=$here/bench/Kestova.BareFrames/bin/Release/net10.0/Kestova.BareFrames.dll
[[ -f $bare ]] || dotnet build "$here/bench/Kestova.BareFrames" -c Release -nologo -v quiet > /dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
size=${SIZE:-1280x720}

printf 'wait-for screen MainMenuScreen 60\nwait 1\nclick Play\nwait-for screen GarageScreen 30\n' > "$work/garage.txt"
# A profile that has played a new player's first steps, so the main menu's Play leads to the garage.
dotnet "$new" --headless --script "$here/bench/frames/first-steps.txt" --data-dir "$work/garage-profile" > /dev/null 2>&1

# name | game arguments | frames | frames skipped (warm-up, or the way to the screen) | bare arguments
scenes=(
  "stage 1 level 20|--test-scene --bare --car 3 --stage 1 --level 20|360|60|--stage 1 --level 20 --car 3"
  "stage 2 level 20|--test-scene --bare --car 3 --stage 2 --level 20|360|60|--stage 2 --level 20 --car 3"
  "stage 3 level 20|--test-scene --bare --car 3 --stage 3 --level 20|360|60|--stage 3 --level 20 --car 3"
  "stage 4 level 20|--test-scene --bare --car 3 --stage 4 --level 20|360|60|--stage 4 --level 20 --car 3"
  "stage 4 Free Ride|--test-scene --bare --car 12 --stage 4 --level 0|360|60|--stage 4 --level 0 --car 12"
  "garage|--script $work/garage.txt|600|300|--garage"
  "stage picker menu|--test-scene --screen StagePickerScreen|360|60|--empty"
)

game() { # dll, args, frames, skip, [extra...] -> "median p95 draws triangles"
  local data="$work/data-$RANDOM"
  rm -f "$work/stats.csv"
  if [[ $2 == --script* ]]; then cp -r "$work/garage-profile" "$data"; fi
  timeout 300 xvfb-run -a -s "-screen 0 ${size}x24" dotnet "$1" $2 --window-size "$size" --frames "$3" --frame-stats "$work/stats.csv" --data-dir "$data" "${@:5}" > /dev/null 2>&1 || true
  rm -rf "$data"
  local rows="$work/rows"
  awk -F, -v skip="$4" 'NR > 1 && $1 >= skip { print $8, $9, $10 }' "$work/stats.csv" > "$rows" 2> /dev/null || return 0
  local n; n=$(wc -l < "$rows"); [[ $n -gt 0 ]] || return 0
  local m=$(( (n + 1) / 2 )) p=$(( (n * 95 + 99) / 100 ))
  printf '%s %s %s %s\n' "$(sort -g -k1,1 "$rows" | sed -n "${m}p" | cut -d' ' -f1)" "$(sort -g -k1,1 "$rows" | sed -n "${p}p" | cut -d' ' -f1)" \
    "$(sort -g -k2,2 "$rows" | sed -n "${m}p" | cut -d' ' -f2)" "$(sort -g -k3,3 "$rows" | sed -n "${m}p" | cut -d' ' -f3)"
}
barerun() { # args, frames -> "median p95 draws triangles"
  timeout 300 xvfb-run -a -s "-screen 0 ${size}x24" dotnet "$bare" $1 --window-size "$size" --frames "$2" 2>&1 \
    | sed -n 's/.*median \([0-9.]*\) ms, p95 \([0-9.]*\) ms.*draws \([0-9]*\) shadow + \([0-9]*\) main, \([0-9]*\) triangles.*/\1 \2 \3+\4 \5/p'
}
lt() { awk -v a="$1" -v b="$2" 'BEGIN { exit !(a + 0 < b + 0) }'; }
best() { if [[ -n $2 ]] && { [[ -z $1 ]] || lt "${2%% *}" "${1%% *}"; }; then echo "$2"; else echo "$1"; fi; }

printf '%-18s | %-26s | %-26s | %-26s | %s\n' "scene" "new: median p95 draws tris" "old: median p95 draws tris" "bare: median p95 draws tris" "new/bare old/bare"
for entry in "${scenes[@]}"; do
  IFS='|' read -r name args frames skip bareArgs <<< "$entry"
  n=""; o=""; b=""
  for ((r = 0; r < rounds; r++)); do
    n=$(best "$n" "$(game "$new" "$args" "$frames" "$skip" "${extra[@]}")")
    if [[ -n $old ]]; then o=$(best "$o" "$(game "$old" "$args" "$frames" "$skip")"); fi
    b=$(best "$b" "$(barerun "$bareArgs" "$frames")")
  done
  ratio() { [[ -n $1 && -n $b ]] && awk -v a="${1%% *}" -v c="${b%% *}" 'BEGIN { printf "%.2f", a / c }' || echo "-"; }
  printf '%-18s | %-26s | %-26s | %-26s | %s %s\n' "$name" "$n" "${o:--}" "$b" "$(ratio "$n")" "$(ratio "$o")"
done
