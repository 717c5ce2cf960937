#!/usr/bin/env bash
# Builds and starts the game. Extra arguments go to the game (try --help).
set -euo pipefail
cd "$(dirname "$0")/.."
./scripts/setup.sh
dotnet build src/HushHouse.Desktop -c Release --nologo --verbosity quiet
exec dotnet src/HushHouse.Desktop/bin/Release/net10.0/HushHouse.dll "$@"
