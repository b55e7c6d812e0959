#!/usr/bin/env bash
# Sets the machine up (first time only) and starts the game. Options after the script go to the game.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh
exec dotnet run --project src/DojoDuel.App -c Release -- "$@"
