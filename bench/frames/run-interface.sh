#!/usr/bin/env bash
# What the run's interface costs a window frame: a Time Attack run on stage 2 driven by the autopilot, once through
# the game screen with the driving controls and the clock shown, once in the bare developer scene without them,
# in turns under Xvfb at 1280x720 (uncapped, --measure-frames, --frame-stats); the best median of each is kept,
# with the median milliseconds the interface pass took in that run.
#   bench/frames/run-interface.sh [DLL] [ROUNDS]
set -euo pipefail
dll=${1:-src/Kestova/bin/Release/net10.0/Kestova.dll}
rounds=${2:-3}
data=$(mktemp -d)
run() { # scene args -> "median_ms interface_ms"
  local stats="$data/stats.csv"
  local median
  median=$(timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" $1 --frames 600 --measure-frames --frame-stats "$stats" --data-dir "$data" 2>&1 \
    | sed -n 's/.*median \([0-9.]*\) ms.*/\1/p')
  local ui
  ui=$(awk -F, 'NR > 150 { print $6 }' "$stats" | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }')
  echo "$median $ui"
}
lt() { awk -v a="$1" -v b="$2" 'BEGIN { exit !(a + 0 < b + 0) }'; }
with=""; without=""
for ((r = 0; r < rounds; r++)); do
  w=$(run "--test-scene --car 3 --stage 2 --level 5 --autopilot" || true)
  if [[ -n $w ]] && { [[ -z $with ]] || lt "${w%% *}" "${with%% *}"; }; then with=$w; fi
  b=$(run "--test-scene --bare --car 3 --stage 2 --level 5 --autopilot" || true)
  if [[ -n $b ]] && { [[ -z $without ]] || lt "${b%% *}" "${without%% *}"; }; then without=$b; fi
done
rm -rf "$data"
printf '%-36s %-14s %s\n' "run" "median frame" "interface pass (ms)"
printf '%-36s %-14s %s\n' "with the controls and toolbars" "${with%% *}" "${with##* }"
printf '%-36s %-14s %s\n' "bare developer scene" "${without%% *}" "${without##* }"
awk -v a="${with%% *}" -v b="${without%% *}" -v u="${with##* }" -v v="${without##* }" \
  'BEGIN { printf "the interface adds %.1f %% to the median frame; its own pass %.2f ms (%.1f %% of the bare frame)\n", (a - b) / b * 100, u - v, (u - v) / b * 100 }'
