#!/usr/bin/env bash
# Runs every test of the project on a fresh Debian machine: installs what the window tests need (as root),
# builds, runs all test projects, and ends with one line "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."

# "a|b": either name will do (Debian renamed some libraries).
need_pkgs=(xvfb xauth libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 "libasound2|libasound2t64")
missing=()
for p in "${need_pkgs[@]}"; do
  ok=0
  for alt in ${p//|/ }; do dpkg -s "$alt" >/dev/null 2>&1 && ok=1; done
  [ $ok = 1 ] || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    names=()
    for p in "${missing[@]}"; do
      pick=""
      for alt in ${p//|/ }; do
        if [ -z "$pick" ] && apt-cache show "$alt" >/dev/null 2>&1; then pick=$alt; fi
      done
      names+=("${pick:-${p%%|*}}")
    done
    apt-get install -y -qq --no-install-recommends "${names[@]}" >/dev/null \
      || echo "warning: could not install ${names[*]}; window tests may fail"
  else
    echo "warning: missing ${missing[*]} (run as root to install them); window tests may fail"
  fi
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
log=$(mktemp)
dotnet build Roamtown.slnx -c Debug -nologo -v q 2>&1 | tee "$log" | grep -E "error|Build succeeded" | sort -u
if ! grep -q "Build succeeded" "$log"; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi
dotnet test Roamtown.slnx -c Debug --no-build -nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
passed=$(grep -oE "Passed: +[0-9]+" "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE "Failed: +[0-9]+" "$log" | awk '{s+=$2} END {print s+0}')
passed=${passed:-0}
failed=${failed:-0}
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
rm -f "$log"
echo "${passed} passed, ${failed} failed"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
