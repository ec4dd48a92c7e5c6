#!/usr/bin/env bash
# What the picture's last steps cost: the busiest scene (stage 4 Free Ride) under Xvfb at 1280x720, uncapped,
# at each graphics quality with edge smoothing on and off, the variants taking turns for several rounds and the
# best median of each kept (so that other work on the machine weighs the same on all). Quality 0 draws straight
# onto the screen; 1 adds the screen pass when smoothing is on; 2 always has it (the glow) and smooths on top.
#   bench/frames/post-pass.sh DLL [ROUNDS]
set -euo pipefail
dll=${1:?path to the Kestova.dll to measure}
rounds=${2:-3}
data=$(mktemp -d)
variants=("--quality 0" "--quality 1 --no-anti-aliasing" "--quality 1" "--quality 2 --no-anti-aliasing" "--quality 2")
declare -A best
run() {
  timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --test-scene --bare --car 12 --stage 4 --level 0 $1 --frames 300 --measure-frames --data-dir "$data" 2>&1 \
    | sed -n 's/.*median \([0-9.]*\) ms, p95 \([0-9.]*\) ms.*/\1 \2/p'
}
for ((r = 0; r < rounds; r++)); do
  for v in "${variants[@]}"; do
    m=$(run "$v" || true)
    if [[ -n $m ]] && { [[ -z ${best[$v]:-} ]] || awk -v a="${m%% *}" -v b="${best[$v]%% *}" 'BEGIN { exit !(a + 0 < b + 0) }'; }; then best[$v]=$m; fi
  done
done
printf '%-34s %s\n' "variant" "median p95 (ms)"
for v in "${variants[@]}"; do printf '%-34s %s\n' "$v" "${best[$v]:-}"; done
rm -rf "$data"
