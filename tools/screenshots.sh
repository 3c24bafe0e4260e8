#!/bin/bash
# Writes the screenshot set to docs/screenshots (or the folder given): the menu, the gun store, the mission map,
# each chapter in play, the sniper scope and the kill camera, at 1280x720 under a virtual display.
set -u
cd "$(dirname "$0")/.." || exit 1
out="${1:-docs/screenshots}"
mkdir -p "$out"
dotnet build src/App -c Release -v q -nologo >/dev/null || { echo "build failed" >&2; exit 1; }
dll=src/App/bin/Release/net10.0/deadwave.dll
main="MenuCanvas/MainMenu"
accept="click ConsentCanvas/ConsentPanel/Card/Accept"
shot() { # name, extra flags, script
  local d; d=$(mktemp -d)
  timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --data-dir "$d" --seed 1 $2 \
    --screenshot "$out/$1.png" --exec "$3" >/dev/null 2>&1 || echo "$1: the run failed" >&2
  rm -rf "$d"
}
shot 01-menu "" "wait 2; $accept; wait 3; quit" &
shot 02-gun-store "" "wait 2; $accept; wait 1; click $main/LiveMenu/Buttons/Play; wait 3; quit" &
shot 03-map "" "wait 2; $accept; wait 1; click $main/LiveMenu/Buttons/Play; wait 1; click $main/GunSelection/Play; wait 2; quit" &
wait
for c in 0 1 2 3; do
  shot "1$c-chapter$c" "--autoplay" "level $c 0; wait 10; quit" &
done
wait
shot 14-chapter4 "--autoplay" "level 4 0; wait 4; quit" &
shot 20-sniper-scope "--autoplay" "scene SniperView; wait 1.25; quit" &
shot 21-kill-camera "--autoplay" "scene SniperView; until killcam True 40; wait 0.3; quit" &
wait
ls "$out"/*.png
