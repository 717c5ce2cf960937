#!/usr/bin/env bash
# Checks formatting and analyzers, then runs every test (the desktop tests open the window under Xvfb). Prints "N passed, N failed" at the end.
set -uo pipefail
cd "$(dirname "$0")/.."
./scripts/setup.sh || exit 1
# unformatted code or an analyzer finding fails the run before any test (fix with: dotnet format HushHouse.sln)
if ! dotnet format HushHouse.sln --verify-no-changes; then
  echo "formatting or analyzer check failed: run 'dotnet format HushHouse.sln' and commit the result" >&2
  exit 1
fi
out=$(mktemp)
dotnet test HushHouse.sln --nologo 2>&1 | tee "$out"
status=${PIPESTATUS[0]}
passed=$(grep -oE 'Passed: +[0-9]+' "$out" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$out" | awk '{s+=$2} END {print s+0}')
rm -f "$out"
echo "$passed passed, $failed failed"
exit $status
