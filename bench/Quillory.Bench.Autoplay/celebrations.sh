#!/usr/bin/env bash
# A short autoplay in a window on a deck rich in wins — small token wins, money, 5,000-token jackpots and one
# 1,000,000-token prize — with the euro offered first, so the screenshots show every size of celebration, the
# scratch with its flakes and a seven-figure euro wallet. Usage: bench/Quillory.Bench.Autoplay/celebrations.sh DIR [cards]
set -euo pipefail
cd "$(dirname "$0")/../.."
shots="$(realpath -m "$1")"
cards="${2:-14}"
mkdir -p "$shots"
source bench/Quillory.Bench.Autoplay/fresh-app.sh
cat >"$operator/deck.json" <<'JSON'
{"designs": ["lucky7", "cherry", "clover", "horseshoe", "goldrush", "moneybag", "jackpot", "rainbow"],
 "cardsPerDeck": 40, "moneyPrizeShare": 0.25, "tokenWinChance": 0.5,
 "tokenPrizes": [{"amount": 5000, "weight": 2}, {"amount": 1000000, "weight": 3}],
 "moneyPrizes": [{"amount": 0.50, "weight": 50}, {"amount": 2.00, "weight": 50}],
 "bonusTokens": [{"amount": 50, "weight": 40}, {"amount": 250, "weight": 40}, {"amount": 0, "weight": 20}],
 "moneyBonusChance": 0.2, "moneyBonuses": [{"amount": 0.25, "weight": 100}],
 "onboardingCard": {"fileName": "lucky7", "tokens": 1000, "bonusTokens": 500}}
JSON
# The default settings with the euro first, which the autoplay picks.
cat >"$operator/gamesettings.json" <<'JSON'
{"currencies": [{"name": "EUR", "symbol": "€"}, {"name": "USD", "symbol": "$"}, {"name": "GBP", "symbol": "£"}],
 "features": {"triggers": [], "minigames": []},
 "refreshTimes": [{"hours": 0, "minutes": 0}, {"hours": 12, "minutes": 0}],
 "promos": {"easterSettings": {"cardsBetweenInters": 3, "maxCardsPerDay": 10, "showRVThreshold": 5, "cardsBetweenRVs": 2,
   "buyCardsCost": 500, "jackpotValue": 10000, "shopPrices": [
     {"id": 1, "eggCost": 10, "reward": 1000}, {"id": 2, "eggCost": 25, "reward": 3000}, {"id": 3, "eggCost": 60, "reward": 8000}]}},
 "minValueForAdWatch": 500, "maxValueForAdWatch": 1500, "CardsPerExtraRequest": 5, "ExtraRequestsPerRefresh": 2}
JSON

xvfb-run -a -s "-screen 0 1080x1920x24" dotnet "$app" --data-dir "$data" --autoplay "$cards" --screenshots "$shots" \
  2>"$data/../stderr.txt" | grep '^autoplay: ' || { tail -20 "$data/../stderr.txt"; exit 1; }
# A notice screen: the same game started against a server that is not there.
xvfb-run -a -s "-screen 0 1080x1920x24" dotnet "$app" --data-dir "$data/../offline" --server http://127.0.0.1:9 \
  --frames 2400 --screenshot "$shots/notice.png" >/dev/null 2>&1 || true
ls "$shots"
