#!/usr/bin/env bash
# Fifty cards played by the Release app in a window under a virtual display, with bare baseline frames before
# and after, on a fresh data folder with short ads and a deck big enough that the extra-cards ad is reached.
# Prints the autoplay's figures and the machine's load. Usage: bench/Quillory.Bench.Autoplay/run.sh [cards] [screenshot-dir]
set -euo pipefail
cd "$(dirname "$0")/../.."
cards="${1:-50}"
shots="${2:-}"
dotnet build -c Release src/Quillory.App >/dev/null
app=src/Quillory.App/bin/Release/net10.0/Quillory.dll
data="$(mktemp -d)/data"
trap 'rm -rf "$(dirname "$data")"' EXIT

# A first short start seeds the operator folder; the files below then replace the defaults.
dotnet "$app" --data-dir "$data" --headless-frames 2 >/dev/null 2>&1
operator="$data/server/operator"
cat >"$operator/adnetwork.json" <<'JSON'
{"fillRate": 1, "latencyMs": 0, "units": [
  {"unitId": "interstitial-android", "format": "interstitial", "lengthSeconds": 2, "closableAfterSeconds": 1},
  {"unitId": "rewarded-android", "format": "rewarded", "lengthSeconds": 2, "closableAfterSeconds": 0},
  {"unitId": "banner-android", "format": "banner", "lengthSeconds": 0, "closableAfterSeconds": 0}]}
JSON
cat >"$operator/deck.json" <<'JSON'
{"designs": ["lucky7", "cherry", "clover", "horseshoe", "goldrush", "moneybag", "jackpot", "rainbow", "diamond", "crown", "treasure", "starlight"],
 "cardsPerDeck": 40, "moneyPrizeShare": 0.1, "tokenWinChance": 0.35,
 "tokenPrizes": [{"amount": 250, "weight": 30}, {"amount": 500, "weight": 30}, {"amount": 1000, "weight": 20}, {"amount": 2500, "weight": 12}],
 "moneyPrizes": [{"amount": 0.05, "weight": 50}, {"amount": 0.10, "weight": 30}, {"amount": 0.25, "weight": 20}],
 "bonusTokens": [{"amount": 0, "weight": 20}, {"amount": 50, "weight": 33}, {"amount": 100, "weight": 28}, {"amount": 250, "weight": 13}, {"amount": 500, "weight": 4}, {"amount": 1000, "weight": 2}],
 "moneyBonusChance": 0.04, "moneyBonuses": [{"amount": 0.02, "weight": 50}, {"amount": 0.05, "weight": 50}],
 "onboardingCard": {"fileName": "lucky7", "tokens": 1000, "bonusTokens": 500}}
JSON

echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
args=(--data-dir "$data" --autoplay "$cards" --baseline-frames 600)
[ -n "$shots" ] && args+=(--screenshots "$shots")
status=0
# The game's log goes to stderr; only the figures are shown, and the log's tail when the run fails.
xvfb-run -a -s "-screen 0 1080x1920x24" dotnet "$app" "${args[@]}" 2>"$data/../stderr.txt" >"$data/../stdout.txt" || status=$?
grep '^autoplay: ' "$data/../stdout.txt" || true
[ "$status" -ne 0 ] && grep '^autoplay: ' "$data/../stderr.txt"
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
exit "$status"
