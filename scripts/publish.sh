#!/usr/bin/env bash
# Makes the builds a player downloads: one self-contained folder per platform under publish/RID/ (the game,
# the .NET runtime, raylib's native library and the assets), ReadyToRun-compiled so it starts without JIT work:
# one composite image of the game and the runtime's libraries, so the generic code the game makes of the
# libraries' types (lists and dictionaries of its own structs) is compiled ahead too (a start compiles about
# 290 methods instead of 850).
# Usage: ./scripts/publish.sh [RID ...]   (default: linux-x64 win-x64 osx-arm64)
# Not trimmed: scene files name component types that the game finds by reflection, which trimming would cut away.
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64) exe=HushHouse; native=libraylib.so ;;
    win-x64) exe=HushHouse.exe; native=raylib.dll ;;
    osx-arm64) exe=HushHouse; native=libraylib.dylib ;;
    *) echo "publish: unknown platform $rid (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
  out="publish/$rid"
  dotnet publish src/HushHouse.Desktop -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:DebugType=none -o "$out" --nologo --verbosity quiet
  # a profile a run of an earlier build left in the folder is no part of the build (and this one records none)
  rm -f "$out/startup.jitprofile"
  # a folder that cannot start is no build: check what the platform's loader will look for
  for need in "$exe" "$native" assets/project.json assets/scenes/Menus.scene.json assets/sounds/sounds.json; do
    [ -e "$out/$need" ] || { echo "publish: $out lacks $need" >&2; exit 1; }
  done
  echo "$rid: $out ($(du -sh "$out" | cut -f1))"
done
