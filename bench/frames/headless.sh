#!/usr/bin/env bash
# What a headless frame of an autopiloted Time Attack run with its interface costs, two builds side by side: each
# build in turn plays stage 1 level 20 (car 1) through the game screen headless with --frame-stats, several rounds;
# each run's median update time over the drive (frames 240 to 1600, the clock running) is in microseconds, and the
# best and the median of the rounds are kept for each build, so that other work on the machine weighs the same on both.
# The scripted drive is looked for in Waypoints beside the program or in tests/Kestova.Tests/Waypoints above it.
#   bench/frames/headless.sh NEW_DLL [OLD_DLL] [ROUNDS] [SCENE ARGS]
set -euo pipefail
new=${1:?path to the Kestova.dll to measure}
old=${2:-}
rounds=${3:-5}
scene=${4:-"--test-scene --car 1 --stage 1 --level 20 --autopilot"}
data=$(mktemp -d)
run() { # dll -> median µs of the drive's frames
  rm -rf "$data/d"
  # shellcheck disable=SC2086
  timeout 300 dotnet "$1" --headless $scene --frames 1700 --frame-stats "$data/stats.csv" --data-dir "$data/d" > /dev/null 2>&1
  awk -F, 'NR > 241 && NR <= 1601 { print $2 * 1000 }' "$data/stats.csv" | sort -n | awk '{ a[NR] = $1 } END { printf "%.1f", a[int((NR + 1) / 2)] }'
}
summary() { tr ' ' '\n' | grep . | sort -n | awk '{ a[NR] = $1 } END { printf "best %.1f, median %.1f (rounds: %d)", a[1], a[int((NR + 1) / 2)], NR }'; }
newRuns=""; oldRuns=""
for ((r = 0; r < rounds; r++)); do
  newRuns="$newRuns $(run "$new" || true)"
  if [[ -n $old ]]; then oldRuns="$oldRuns $(run "$old" || true)"; fi
done
rm -rf "$data"
echo "median µs per headless frame over the drive ($scene)"
echo "new: $(echo "$newRuns" | summary)   [$newRuns ]"
if [[ -n $old ]]; then echo "old: $(echo "$oldRuns" | summary)   [$oldRuns ]"; fi
