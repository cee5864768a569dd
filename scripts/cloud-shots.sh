#!/usr/bin/env bash
# Shows the cloud service working with the game and takes the pictures from a real browser: starts the service
# on a loopback port with a fresh data folder, changes the remote "exitmessage", plays a mission headless
# against it, opens the exit page of the main menu in the window, and takes the dashboard with headless Chromium
# (installed when missing). Pictures: docs/cloud-dashboard.png and docs/screens/cloud-exit-message.png.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/deps.sh
if ! command -v chromium >/dev/null 2>&1; then
  sudo=""; [ "$(id -u)" -ne 0 ] && sudo="sudo"
  $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends chromium >/dev/null
fi
port=${CLOUD_PORT:-5093}
work=$(mktemp -d)
key="shots-$(date +%s)-$RANDOM"
dotnet build src/Cloud -c Release -v q >/dev/null
dotnet build src/App -c Release -v q >/dev/null
dotnet run --project src/Cloud -c Release --no-build -- --urls "http://127.0.0.1:$port" \
  --Cloud:DataFolder="$work/cloud" --Cloud:AdminKey="$key" >"$work/cloud.log" 2>&1 &
cloud=$!
trap 'kill $cloud 2>/dev/null || true; rm -rf "$work"' EXIT
for _ in $(seq 1 60); do curl -sf "http://127.0.0.1:$port/config" >/dev/null && break; sleep 0.5; done
curl -sf -X PUT -H "Authorization: Bearer $key" -d '{"exitmessage":"Leaving already? Tonight the harbour gangs meet at the club."}' \
  "http://127.0.0.1:$port/config" >/dev/null
# A mission played against the service: its events and heat map reach the dashboard.
dotnet run --project src/App -c Release --no-build -- --headless --scene Korvane --level 1 --pilot --frames 3000 \
  --cloud "http://127.0.0.1:$port" --data-dir "$work/player" >/dev/null
# The main menu's exit page with the changed message (Esc is the back key there), after the first launch's
# welcome gift is claimed.
mkdir -p docs/screens
cat >"$work/exit.txt" <<'SCRIPT'
120 click Claim
200 key-down Escape
202 key-up Escape
240 screenshot docs/screens/cloud-exit-message.png
SCRIPT
xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/App -c Release --no-build -- --cloud "http://127.0.0.1:$port" \
  --data-dir "$work/player" --script "$work/exit.txt" --frames 250 >/dev/null
chromium --headless --no-sandbox --disable-gpu --hide-scrollbars --window-size=1280,1000 \
  --screenshot=docs/cloud-dashboard.png "http://127.0.0.1:$port/" >/dev/null 2>&1
echo "cloud-shots: docs/cloud-dashboard.png, docs/screens/cloud-exit-message.png"
