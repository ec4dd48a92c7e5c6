#!/usr/bin/env bash
# Takes the README's screenshots: each stage with its parked cars, the garage and a car close up, at 1280x720 and
# 1920x1080, under Xvfb; PNGs are cut down to a palette with pngquant where it is installed (apt: pngquant).
#   docs/screenshots/make.sh [path to Kestova.dll] [folder] [png|jpg] [sizes...]   (ONLY=garage: the garage alone)
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
dll=${1:-$here/../../src/Kestova/bin/Release/net10.0/Kestova.dll}
out=${2:-$here}
ext=${3:-png}
sizes=("${@:4}")
[[ ${#sizes[@]} -gt 0 ]] || sizes=(1280x720 1920x1080)
work=$(mktemp -d)
shoot() { # size name frames args...
  local size=$1 name=$2 frames=$3; shift 3
  local data="$work/$name-$size"; mkdir -p "$data"
  echo "{\"WindowWidth\":${size%x*},\"WindowHeight\":${size#*x}}" > "$data/settings.json"
  timeout 300 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$dll" --window-size "$size" --data-dir "$data" "$@" \
    ${frames:+--frames "$frames" --screenshot "$out/$name-$size.$ext"} > "$data/log.txt" 2>&1 || { cat "$data/log.txt"; exit 1; }
}
cat > "$work/garage.txt" <<SCRIPT
# A new player's first steps: the day's reward, the offered test drive (left from the pause window), the first car.
wait-for screen MainMenuScreen 30
wait 1
wait-for window DayByDayRewardWindow 10
click Day1
wait 1.5
click Play
wait-for window FirstTestDriveWindow 30
wait 1
click Start
wait-for window TestDriveStartWindow 60
wait 0.5
click StartButton
wait-for window TestDrivePlayWindow 60
wait 1
back
wait-for window PauseWindow 10
click GarageButton
wait-for window CollectFirstCarWindow 60
wait 1
click Action
wait 4
screenshot SHOT
wait 1
quit
SCRIPT
# A run: its start window is closed with Start, then the stage stands ready with the run's controls over it.
cat > "$work/run.txt" <<SCRIPT
wait 2
click Start
wait 2.5
screenshot SHOT
wait 0.5
quit
SCRIPT
run() { # size name args...
  local size=$1 name=$2; shift 2
  sed "s|SHOT|$out/$name-$size.$ext|" "$work/run.txt" > "$work/$name-$size.txt"
  shoot "$size" "$name" "" --script "$work/$name-$size.txt" "$@"
}
only=${ONLY:-}
for size in "${sizes[@]}"; do
  if [[ $only == garage ]]; then
    sed "s|SHOT|$out/garage-$size.$ext|" "$work/garage.txt" > "$work/garage-$size.txt"
    shoot "$size" garage "" --script "$work/garage-$size.txt"
    continue
  fi
  run "$size" stage1 --test-scene --car 5 --stage 1 --level 20
  run "$size" stage2 --test-scene --car 9 --stage 2 --level 5
  run "$size" stage3 --test-scene --car 6 --stage 3 --level 5
  run "$size" stage4 --test-scene --car 12 --stage 4 --level 0
  shoot "$size" car-close 15 --car-gallery --car 12
  sed "s|SHOT|$out/garage-$size.$ext|" "$work/garage.txt" > "$work/garage-$size.txt"
  shoot "$size" garage "" --script "$work/garage-$size.txt"
done
rm -rf "$work"
if [[ $ext == png ]] && command -v pngquant > /dev/null; then
  pngquant --quality 50-90 --speed 1 --force --ext .png "$out"/*.png || echo "pngquant left some pictures as they were"
fi
ls -la "$out"
