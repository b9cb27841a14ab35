#!/usr/bin/env bash
# A long headless run (not in CI): car 1 drives round trips through the three zones, traffic and people about,
# with a walk after each, for
# MINUTES of game time (default 60). Reports exceptions and errors, resident memory at the end against after the
# first 5 minutes, and the most frequent warnings. Exit 1 when a target is missed.
#   usage: scripts/soak.sh [MINUTES] [LOG]
set -uo pipefail
cd "$(dirname "$0")/.."
minutes=${1:-60}
log=${2:-$(mktemp --suffix=.soak.log)}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

dotnet build src/Desktop -c Release -nologo -v q 2>&1 | grep -E " error |rror\(s\)" | sort -u
start=$(date +%s)
src/Desktop/bin/Release/net10.0/roamtown --headless --fast --soak "$minutes" --data-dir "$data" >"$log" 2>&1
rc=$?
echo "exit code $rc after $(( $(date +%s) - start )) s of wall time; log: $log"

# Each sample: resident memory as it stood, then after a full collection (the one compared), then live managed.
mem() { grep -E "^\S+ +\[Soak\] minute $1:" "$log" | sed -E 's/.*resident ([0-9]+) MB \(([0-9]+) MB collected\), managed ([0-9]+) MB.*/\2 \3 \1/'; }
read -r rss5 man5 raw5 <<<"$(mem 5)"
last=$(grep -cE "\[Soak\] minute [0-9]+:" "$log")
read -r rssEnd manEnd rawEnd <<<"$(mem "$last")"
trips=$(grep -cE "\[Autodrive\] round trip [0-9]+ in" "$log")
exceptions=$(grep -cE "Exception|fatal" "$log")
errors=$(grep -cE "^ERROR" "$log")
warnings=$(grep -cE "^WARN" "$log")
echo "game minutes $last, round trips $trips"
echo "exceptions $exceptions, errors $errors, warnings $warnings"
ok=1
# One sample a game minute, taken after a full collection. Where the car is (one zone loaded or two, people about)
# moves it by up to 30 MB, so the ends are compared by their medians over 10 minutes (two round trips and more).
samples() { grep -E "^\S+ +\[Soak\] minute [0-9]+:" "$log" | sed -E 's/.*minute ([0-9]+): resident ([0-9]+) MB \(([0-9]+) MB collected\), managed ([0-9]+) MB.*/\1 \3 \2 \4/'; }
median() { sort -n | awk '{a[NR]=$1} END {if (NR) print a[int((NR+1)/2)]}'; }
if [ "$last" -ge 15 ]; then
  first=$(samples | awk '$1 >= 5 && $1 < 15 {print $2}' | median)
  end=$(samples | awk -v l="$last" '$1 > l - 10 {print $2}' | median)
  pct=$(awk -v a="$first" -v b="$end" 'BEGIN { printf "%+.1f", (b - a) * 100 / a }')
  echo "resident after a full collection, median of minutes 5-14: ${first} MB; of the last 10: ${end} MB (${pct}%)"
  echo "  minute 5: ${rss5} MB, minute ${last}: ${rssEnd} MB; live managed ${man5} -> ${manEnd} MB"
  echo "  as it stood (swings with the collector's cycle): minute 5 ${raw5} MB, minute ${last} ${rawEnd} MB; over the run $(samples | awk '{print $3}' | sort -n | awk '{a[NR]=$1} END {printf "min %d, median %d, max %d MB", a[1], a[int((NR+1)/2)], a[NR]}')"
  awk -v a="$first" -v b="$end" 'BEGIN { exit !(b > a * 1.1) }' && { echo "MISSED: resident memory grew more than 10%"; ok=0; }
else
  echo "MISSED: fewer than 15 minutes of game time were logged"; ok=0
fi
echo "most frequent warnings (numbers blanked):"
grep -E "^WARN" "$log" | sed -E 's/[0-9]+([.,][0-9]+)?/N/g' | sort | uniq -c | sort -rn | head -8
top=$(grep -E "^WARN" "$log" | sed -E 's/[0-9]+([.,][0-9]+)?/N/g' | sort | uniq -c | sort -rn | awk 'NR == 1 { print $1 }')
[ "${top:-0}" -gt 100 ] && { echo "MISSED: a warning repeated more than 100 times"; ok=0; }
[ "$exceptions" -gt 0 ] && { echo "MISSED: exceptions in the log"; grep -m5 -E "Exception|fatal" "$log"; ok=0; }
[ $rc -ne 0 ] && ok=0
[ $ok = 1 ] && echo "soak passed" || { echo "soak failed"; exit 1; }
