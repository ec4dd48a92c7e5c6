#!/usr/bin/env bash
# The slow frames of a whole Time Attack run through the game screen: the level's start window, the drive by the
# autopilot, the park and the finish window, in a 1280x720 window under Xvfb (--script, --frame-stats). Prints, for
# each build, the frames above 33 ms with the time of each phase, marked with the window on screen, and the frames
# whose own work (update, scene gathering and interface, not the rasteriser's passes or the swap) took over 8 ms,
# then each window's opening: the own work and the bytes allocated in the frame it first shows in, and the most
# own work in any frame of the two seconds after.
# With RUN=full the run is paused and resumed on the way, then restarted from the finish window and driven again,
# and the second finish goes on to the next level, whose start window ends it.
#   [RUN=full] bench/frames/run-hitches.sh DLL [OLD_DLL] [STAGE] [LEVEL]
set -euo pipefail
new=${1:?path to the Kestova.dll to measure}
old=${2:-}
stage=${3:-1}
level=${4:-1}
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
if [[ ${RUN:-} == full ]]; then
  cat > "$scratch/run.txt" <<'SCRIPT'
wait-for window TimeAttackStartWindow 60
wait 1
click StartButton
wait-for window TimeAttackPlayWindow 10
wait 1
click TapToStart
key Up 0.3
wait 1
back
wait-for window PauseWindow 10
wait 2
click ResumeButton
wait-for window TimeAttackPlayWindow 10
wait 1
autopilot
wait-for window TimeAttackFinishWindow 90
wait 4
click RestartButton
wait-for window TimeAttackStartWindow 10
wait 2
click StartButton
wait-for window TimeAttackPlayWindow 10
wait 1
click TapToStart
autopilot
wait-for window TimeAttackFinishWindow 90
wait 4
click NextButton
wait-for window TimeAttackStartWindow 30
wait 3
quit
SCRIPT
else
  cat > "$scratch/run.txt" <<'SCRIPT'
wait-for window TimeAttackStartWindow 60
wait 1
click StartButton
wait-for window TimeAttackPlayWindow 10
wait 1
click TapToStart
autopilot
wait-for window TimeAttackFinishWindow 60
wait 4
quit
SCRIPT
fi

measure() { # dll label
  local data="$scratch/data"
  rm -rf "$data"; mkdir -p "$data"
  timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$1" --test-scene --car 3 --stage "$stage" --level "$level" \
    --script "$scratch/run.txt" --frame-stats "$scratch/stats.csv" --window-size 1280x720 --data-dir "$data" > "$scratch/log.txt" 2>&1 || true
  sed -n 's/.*Frame \([0-9]*\): .* \/ \(.*\)/\1 \2/p' "$scratch/log.txt" > "$scratch/windows.txt"
  echo "== $2: $1"
  awk -F, -v notes="$scratch/windows.txt" '
    BEGIN { while ((getline line < notes) > 0) { split(line, p, " "); at[++n] = p[1]; name[n] = p[2] } }
    function shown(f,   i, w) { w = "-"; for (i = 1; i <= n; i++) if (at[i] <= f) w = name[i]; return w }
    NR == 1 { next }
    { w = shown($1) }
    w != last { opened[++opens] = w; openAt[opens] = $1; openOwn[opens] = $2 + $3 + $6; openAlloc[opens] = $11; openMax[opens] = 0; last = w }
    opens && $1 - openAt[opens] <= 120 && $2 + $3 + $6 > openMax[opens] { openMax[opens] = $2 + $3 + $6 }
    w == "-" || w == "TimeAttackStartWindow" && !started { next }
    { started = 1; frames++; if ($8 > 33) slow++; print $8 > totals }
    $8 > 33 && ($2 + $3 + $6) > 8 || ($2 + $3 + $6) > 8 {
      printf "  frame %4d %-24s total %6.1f  update %6.1f gather %5.1f shadow %5.1f main %6.1f interface %6.1f swap %5.1f  alloc %8d\n", $1, w, $8, $2, $3, $4, $5, $6, $7, $11
    }
    END {
      for (i = 1; i <= opens; i++) if (opened[i] != "-")
        printf "  opens %-24s frame %4d  own work %6.1f ms  alloc %8d  most own work in 120 frames %6.1f ms\n", opened[i], openAt[i], openOwn[i], openAlloc[i], openMax[i]
      printf "  run frames %d, above 33 ms %d", frames, slow
    }
  ' totals="$scratch/totals.txt" "$scratch/stats.csv"
  sort -n "$scratch/totals.txt" | awk '{ a[NR] = $1 } END { printf ", median %.1f ms, p95 %.1f ms\n", a[int((NR + 1) / 2)], a[int(NR * 0.95)] }'
  rm -f "$scratch/totals.txt"
}

measure "$new" new
if [[ -n $old ]]; then measure "$old" old; fi
