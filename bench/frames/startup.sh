#!/usr/bin/env bash
# How long the game takes to start: from the process's start to the first frame in which the main menu is shown
# and takes input (the "Start-up: ... takes input" line the game logs), headless and in a 1280x720 window under
# Xvfb, each from a new profile (the daily reward opens over the menu) and from a stored one. Builds are run in
# turns, several rounds, and the best and the median of each are kept, so that other work on the machine weighs
# the same on both.
#   bench/frames/startup.sh NEW_DLL [OLD_DLL] [ROUNDS]
set -euo pipefail
new=${1:?path to the Kestova.dll to measure}
old=${2:-}
rounds=${3:-5}
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

run() { # dll, mode (headless|window), profile (new|stored) -> "ms way-points"
  local data="$scratch/data-$RANDOM"
  mkdir -p "$data"
  local args=(--frames 400 --data-dir "$data")
  if [[ $3 == stored ]]; then
    dotnet "$1" --headless --frames 150 --data-dir "$data" > /dev/null 2>&1 || true
  fi
  local line
  if [[ $2 == headless ]]; then
    line=$(timeout 120 dotnet "$1" --headless "${args[@]}" 2>&1 | grep -m1 'takes input' || true)
  else
    line=$(timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$1" --window-size 1280x720 "${args[@]}" 2>&1 | grep -m1 'takes input' || true)
  fi
  rm -rf "$data"
  sed -n 's/.*takes input \([0-9]*\) ms after the process started, in frame \([0-9]*\) (ms: \(.*\))\./\1 frame \2: \3/p' <<< "$line"
}

summary() { # lines "ms ..." -> "best median (way points of the median run)"
  sort -n | awk '{ a[NR] = $1; l[NR] = $0 } END { if (NR == 0) { print "-"; exit } m = int((NR + 1) / 2); sub(/^[0-9]+ /, "", l[m]); printf "best %5d  median %5d  (%s)\n", a[1], a[m], l[m] }'
}

for mode in headless window; do
  for profile in new stored; do
    : > "$scratch/new.txt"; : > "$scratch/old.txt"
    for ((r = 0; r < rounds; r++)); do
      run "$new" "$mode" "$profile" >> "$scratch/new.txt"
      if [[ -n $old ]]; then run "$old" "$mode" "$profile" >> "$scratch/old.txt"; fi
    done
    printf '%-8s %-6s new: %s\n' "$mode" "$profile" "$(summary < "$scratch/new.txt")"
    if [[ -n $old ]]; then printf '%-8s %-6s old: %s\n' "$mode" "$profile" "$(summary < "$scratch/old.txt")"; fi
  done
done
