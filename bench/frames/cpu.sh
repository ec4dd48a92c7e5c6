#!/usr/bin/env bash
# What a frame costs the machine, as processor time rather than wall time (which other work on a busy machine
# stretches): each build runs each scene for a short and a long run under Xvfb at 1280x720, and the difference of
# the two runs' user + system seconds, over the difference of their frames, is the processor time of one frame
# (Mesa's software renderer's threads included). Start-up cancels out.
#   bench/frames/cpu.sh DLL [ARGS...]   e.g.  bench/frames/cpu.sh src/Kestova/bin/Release/net10.0/Kestova.dll --no-anti-aliasing
set -euo pipefail
dll=${1:?path to the Kestova.dll to measure}; shift
data=$(mktemp -d)
scenes=("--test-scene --car 3 --stage 1 --level 20" "--test-scene --car 3 --stage 2 --level 20" "--test-scene --car 3 --stage 3 --level 20" "--test-scene --car 12 --stage 4 --level 0")
cpu() { # frames, scene args -> seconds
  local frames=$1; shift
  TIMEFORMAT='%U %S'
  { time (timeout 600 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" "$@" --frames "$frames" --data-dir "$data" > /dev/null 2>&1); } 2>&1 | awk '{ print $1 + $2 }'
}
for scene in "${scenes[@]}"; do
  # shellcheck disable=SC2086
  short=$(cpu 60 $scene "$@"); long=$(cpu 360 $scene "$@")
  printf '%-48s %s ms of processor time per frame\n' "$scene" "$(awk -v a="$short" -v b="$long" 'BEGIN { printf "%.0f", (b - a) / 300 * 1000 }')"
done
rm -rf "$data"
