#!/usr/bin/env bash
# The calendar promotions shown in a window under a virtual display, on fresh data folders whose operator files
# schedule them the way an operator does (promotions.json's "start", both entries enabled in the remote
# configuration), with today the calendar's third day and the chests' second. The first run opens the advent
# calendar, today's door and a missed one after a rewarded ad, then the daily chests the same way; the second run
# the chests in free-chest mode. Screenshots go into DIR. Usage: tools/promotions-demo.sh [DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
shots="$(realpath -m "${1:-docs/screenshots}")"
mkdir -p "$shots"
dotnet build src/Quillory.App >/dev/null
app=src/Quillory.App/bin/Debug/net10.0/Quillory.dll
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
day() { date -u -d "$1 days" +%Y-%m-%d; }

run() {
  local data="$work/$1" free="$2"
  # A first short start seeds the operator folder; the files below then replace the defaults.
  dotnet "$app" --data-dir "$data" --headless-frames 2 >/dev/null 2>&1
  local operator="$data/server/operator"
  cat >"$operator/promotions.json" <<JSON
{"advent": {"start": "$(day -2)", "requiredToPlay": 0},
 "bingochests": {"start": "$(day -1)", "requiredToPlay": 0, "freeChests": $free, "chestsWithAds": true}}
JSON
  local config
  config="$(ls "$operator"/config/config*.json)"
  sed -i -e 's/"isEnabled": false/"isEnabled": true/' -e 's/"requiredToPlay": 3/"requiredToPlay": 0/' "$config"
  cat >"$operator/adnetwork.json" <<'JSON'
{"fillRate": 1, "latencyMs": 0, "units": [
  {"unitId": "interstitial-android", "format": "interstitial", "lengthSeconds": 2, "closableAfterSeconds": 1},
  {"unitId": "rewarded-android", "format": "rewarded", "lengthSeconds": 2, "closableAfterSeconds": 0},
  {"unitId": "banner-android", "format": "banner", "lengthSeconds": 0, "closableAfterSeconds": 0}]}
JSON
  mkdir -p "$work/$1-shots"
  local status=0
  xvfb-run -a -s "-screen 0 1080x1920x24" dotnet "$app" --data-dir "$data" --autoplay 1 --promotions-tour --screenshots "$work/$1-shots" \
    2>"$work/$1-stderr.txt" >"$work/$1-stdout.txt" || status=$?
  grep '^autoplay: ' "$work/$1-stdout.txt" || true
  if [ "$status" -ne 0 ]; then grep '^autoplay: ' "$work/$1-stderr.txt" || tail -20 "$work/$1-stderr.txt"; return "$status"; fi
}

run daily false
cp "$work"/daily-shots/advent-*.png "$work"/daily-shots/bingo-chests-daily.png "$shots/"
run free true
cp "$work"/free-shots/bingo-chests-free.png "$shots/"
ls -1 "$shots" | grep -E '^(advent|bingo)-'
