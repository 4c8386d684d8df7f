#!/usr/bin/env bash
# Fifty cards played by the Release app in a window under a virtual display, with bare baseline frames before
# and after, on a fresh data folder with short ads and a deck big enough that the extra-cards ad is reached.
# Prints the autoplay's figures and the machine's load. Usage: bench/Quillory.Bench.Autoplay/run.sh [cards] [screenshot-dir]
set -euo pipefail
cd "$(dirname "$0")/../.."
cards="${1:-50}"
shots="${2:-}"
source bench/Quillory.Bench.Autoplay/fresh-app.sh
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
