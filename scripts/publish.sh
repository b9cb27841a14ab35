#!/usr/bin/env bash
# The player's copy of the game, in out/roamtown (or the folder given): compiled ahead of time for this machine's
# platform, so the start does not wait for the JIT (about half of the main thread's loading time otherwise).
# The development and test builds under bin/ are not touched.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-out/roamtown}"
rid="${RID:-linux-x64}"
dotnet publish src/Desktop -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out" -nologo -v q
echo "published to $out: run $out/roamtown"
