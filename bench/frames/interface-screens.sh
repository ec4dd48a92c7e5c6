#!/usr/bin/env bash
# What the interface screens cost a window frame: the main menu, the stage picker, the settings and store windows,
# the garage and a Time Attack run's play window, each run uncapped under Xvfb (--measure-frames, --frame-stats) by
# this build and, when given, an older one, in turns. Per screen, over its last 300 frames: the best median of the
# rounds with that run's 95th percentile, the median of the interface and swap phases (the software renderer fills the interface's pixels
# while the frame is swapped), and the processor time of one frame (user + system of a run 600 frames longer less
# the run's own, over those 600: the renderer's threads included, other work on the machine left out).
#   [SIZE=1920x1080] bench/frames/interface-screens.sh NEW_DLL [OLD_DLL] [ROUNDS]
set -euo pipefail
new=${1:?path to the Kestova.dll to measure}
old=${2:-}
rounds=${3:-2}
size=${SIZE:-1280x720}
here=$(cd "$(dirname "$0")/../.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

printf 'wait-for screen MainMenuScreen 60\n' > "$work/menu.txt"
printf 'wait-for screen MainMenuScreen 60\nwait 1\nclick Play\nwait-for screen GarageScreen 30\n' > "$work/garage.txt"
# A profile past a new player's first steps, so that Play leads to the garage and no first-day window opens.
dotnet "$new" --headless --script "$here/bench/frames/first-steps.txt" --data-dir "$work/profile" > /dev/null 2>&1

# name | arguments | frames, of which the last 300 are measured (uncapped, the way to a screen takes more frames
# the faster the screens on the way draw: the garage's comes after the main menu's seconds)
screens=(
  "main menu|--script $work/menu.txt|600"
  "stage picker|--screen StagePickerScreen|600"
  "settings|--screen SettingsWindow|600"
  "store|--screen StoreWindow|600"
  "garage|--script $work/garage.txt|1800"
  "run play window|--test-scene --car 3 --stage 2 --level 5 --autopilot|450"
)

run() { # dll, args, frames, [stats csv] -> processor seconds
  local data="$work/data-$RANDOM"
  cp -r "$work/profile" "$data"
  local stats=()
  if [[ -n ${4:-} ]]; then stats=(--frame-stats "$4"); fi
  TIMEFORMAT='%U %S'
  # shellcheck disable=SC2086
  { time (timeout 300 xvfb-run -a -s "-screen 0 ${size}x24" dotnet "$1" $2 --window-size "$size" --frames "$3" --measure-frames "${stats[@]}" --data-dir "$data" > /dev/null 2>&1 || true); } 2>&1 | awk '{ print $1 + $2 }'
  rm -rf "$data"
}
frame() { # dll, args, frames -> "median p95 interface swap"
  rm -f "$work/stats.csv"
  run "$1" "$2" "$3" "$work/stats.csv" > /dev/null
  awk -F, -v skip="$(($3 - 300))" 'NR > 1 && $1 >= skip { print $8, $6, $7 }' "$work/stats.csv" > "$work/rows" 2> /dev/null || return 0
  local n; n=$(wc -l < "$work/rows"); [[ $n -gt 0 ]] || return 0
  local m=$(( (n + 1) / 2 )) p=$(( (n * 95 + 99) / 100 ))
  col() { sort -g -k"$1","$1" "$work/rows" | sed -n "$2p" | cut -d' ' -f"$1"; }
  printf '%s %s %s %s\n' "$(col 1 $m)" "$(col 1 $p)" "$(col 2 $m)" "$(col 3 $m)"
}
cpu() { # dll, args, frames -> processor ms per frame of the 600 frames after those
  local short long; short=$(run "$1" "$2" "$3"); long=$(run "$1" "$2" $(($3 + 600)))
  awk -v a="$short" -v b="$long" 'BEGIN { printf "%.1f", (b - a) / 600 * 1000 }'
}
lt() { awk -v a="$1" -v b="$2" 'BEGIN { exit !(a + 0 < b + 0) }'; }
best() { if [[ -n $2 ]] && { [[ -z $1 ]] || lt "${2%% *}" "${1%% *}"; }; then echo "$2"; else echo "$1"; fi; }

printf '%-16s | %-38s | %s\n' "screen" "new: median p95 interface swap, cpu" "old: median p95 interface swap, cpu"
for entry in "${screens[@]}"; do
  IFS='|' read -r name args frames <<< "$entry"
  n=""; o=""
  for ((r = 0; r < rounds; r++)); do
    n=$(best "$n" "$(frame "$new" "$args" "$frames")")
    if [[ -n $old ]]; then o=$(best "$o" "$(frame "$old" "$args" "$frames")"); fi
  done
  nc=$(cpu "$new" "$args" "$frames"); oc=""
  if [[ -n $old ]]; then oc=$(cpu "$old" "$args" "$frames"); fi
  printf '%-16s | %-38s | %s\n' "$name" "$n, $nc" "${o:--}${oc:+, $oc}"
done
