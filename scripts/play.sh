#!/usr/bin/env bash
# Sets up a fresh machine and starts the game in a window; extra arguments go to the game.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/deps.sh
exec dotnet run --project src/App -c Release -- "$@"
