#!/usr/bin/env bash
# Runs every test project of the solution; ends with each skipped test and why, then one total line.
set -uo pipefail
cd "$(dirname "$0")"
# Tests save profiles and preferences: keep them out of the player's real data folders.
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
export XDG_DATA_HOME="$scratch/data" XDG_CACHE_HOME="$scratch/cache"
dotnet test PotholeRush.sln -c Release --nologo --logger trx --results-directory "$scratch/results" "$@" 2>&1 \
  | grep --line-buffered -v "^Results File: " | tee "$scratch/out.log"
status=${PIPESTATUS[0]}

# a skipped test says why (the reason is in each project's results file)
for trx in "$scratch"/results/*.trx; do
  [ -f "$trx" ] || continue
  awk '/outcome="NotExecuted"/ { match($0, /testName="[^"]*"/); name = substr($0, RSTART + 10, RLENGTH - 11); want = 1; next }
       want && /<Message>/ { sub(/.*<Message>/, ""); sub(/<\/Message>.*/, "");
         gsub(/&quot;/, "\""); gsub(/&apos;/, "'\''"); gsub(/&lt;/, "<"); gsub(/&gt;/, ">"); gsub(/&amp;/, "\\&");
         print "SKIP " name ": " $0; want = 0 }' "$trx"
done
sum() { grep -oE "$1: +[0-9]+" "$scratch/out.log" | awk '{s += $2} END {print s + 0}'; }
echo "Total: $(sum Passed) passed, $(sum Failed) failed, $(sum Skipped) skipped"
exit "$status"
