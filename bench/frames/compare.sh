#!/usr/bin/env bash
# Window frame times of the game's busiest scenes, measured side by side: each build in turn runs each scene
# uncapped under Xvfb at 1280x720 (--measure-frames), several rounds, and the best median of each pair is kept
# so that other work on the machine weighs the same on both.
#   bench/frames/compare.sh NEW_DLL [OLD_DLL] [ROUNDS]
set -euo pipefail
new=${1:?path to the Kestova.dll to measure}
old=${2:-}
rounds=${3:-3}
data=$(mktemp -d)
scenes=("--test-scene --bare --car 3 --stage 1 --level 20" "--test-scene --bare --car 3 --stage 2 --level 20" "--test-scene --bare --car 3 --stage 3 --level 20" "--test-scene --bare --car 12 --stage 4 --level 0" "--car-gallery")
run() { # dll, scene args -> "median p95 draws triangles"
  timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$1" $2 --frames 360 --measure-frames --data-dir "$data" 2>&1 \
    | sed -n 's/.*median \([0-9.]*\) ms, p95 \([0-9.]*\) ms.*draws \([0-9]*\) shadow + \([0-9]*\) main, \([0-9]*\) triangles.*/\1 \2 \3+\4 \5/p'
}
lt() { awk -v a="$1" -v b="$2" 'BEGIN { exit !(a + 0 < b + 0) }'; }
printf '%-48s %-30s %s\n' "scene" "new: median p95 draws tris" "old: median p95 draws tris"
for scene in "${scenes[@]}"; do
  bestNew=""; bestOld=""
  for ((r = 0; r < rounds; r++)); do
    n=$(run "$new" "$scene" || true); if [[ -n $n ]] && { [[ -z $bestNew ]] || lt "${n%% *}" "${bestNew%% *}"; }; then bestNew=$n; fi
    if [[ -n $old ]]; then o=$(run "$old" "$scene" || true); if [[ -n $o ]] && { [[ -z $bestOld ]] || lt "${o%% *}" "${bestOld%% *}"; }; then bestOld=$o; fi; fi
  done
  printf '%-48s %-30s %s\n' "$scene" "$bestNew" "$bestOld"
done
rm -rf "$data"
