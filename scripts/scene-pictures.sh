#!/usr/bin/env bash
# Takes the README's scene pictures from the window into docs/scenes (Xvfb when there is no display).
# The main menu, clothing shop, level building, gun shop and club pictures are taken by hand and kept.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tools/Pictures -c Release -v quiet -nologo >/dev/null
dotnet build src/App -c Release -v quiet -nologo >/dev/null
out=docs/scenes
run() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x720x24" "$@"; fi; }
pic() { run dotnet tools/Pictures/bin/Release/net10.0/Korvane.Pictures.dll "$1" "$out/$2" 2>/dev/null; }
pic start 00_start_welcome_gift.png
pic texture-screen 04_texture_studio.png
pic gang-area 12_gang_area.png
pic club-door 13_club_door_popup.png
pic club-exit 16_club_exit_question.png
pic test-scene 18_test_scene_advanced_mobile.png
pic police-chase 19_police_chase.png
# The mission: the test pilot plays level 1 and the window keeps a picture of each stage.
tmp=$(mktemp -d)
run dotnet src/App/bin/Release/net10.0/Korvane.App.dll --scene Korvane --level 1 --pilot --frames 3000 \
    --data-dir "$tmp/data" --screenshot "$tmp/mission.png" 2>/dev/null
cp "$tmp/mission-fight.png" "$out/11_mission_fight.png"
rm -rf "$tmp"
echo "pictures in $out"
