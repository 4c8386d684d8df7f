-- Egg events: the seasonal Easter event and the bonus scratch stack. A stack names whose cards these are:
-- "easter-YYYY-MM-DD" for one run of the event (its start day), "bonus-scratch" for the bonus stack.

-- The event's start when the operators set none: the day of its first request, kept so a restart does not move it.
CREATE TABLE egg_event_starts (
    event_name TEXT PRIMARY KEY,
    start_day INTEGER NOT NULL
);

-- A player's totals in one stack; the golden egg (grand prize) pays once per player and stack.
CREATE TABLE egg_players (
    player_id TEXT NOT NULL,
    stack TEXT NOT NULL,
    current_eggs INTEGER NOT NULL DEFAULT 0 CHECK (current_eggs >= 0),
    overall_eggs INTEGER NOT NULL DEFAULT 0,
    cards_scratched INTEGER NOT NULL DEFAULT 0,
    losing_icons INTEGER NOT NULL DEFAULT 0,
    days_played INTEGER NOT NULL DEFAULT 0,
    last_played_day INTEGER NOT NULL DEFAULT -1,
    golden_day INTEGER NOT NULL DEFAULT -1,
    won_golden_egg INTEGER NOT NULL DEFAULT 0,
    PRIMARY KEY (player_id, stack)
);

-- A day's cards, made at its first fetch; the unique position keeps racing first fetches to one set.
CREATE TABLE egg_cards (
    player_id TEXT NOT NULL,
    stack TEXT NOT NULL,
    card_id INTEGER NOT NULL,
    day INTEGER NOT NULL,
    position INTEGER NOT NULL,
    eggs INTEGER NOT NULL,
    grand_prize INTEGER NOT NULL DEFAULT 0,
    claimed INTEGER NOT NULL DEFAULT 0,
    PRIMARY KEY (player_id, stack, card_id),
    UNIQUE (player_id, stack, day, position)
);

-- The continue gates a player passed, by rewarded ad or by tokens: one per day and number of cards played.
CREATE TABLE egg_unlocks (
    player_id TEXT NOT NULL,
    stack TEXT NOT NULL,
    day INTEGER NOT NULL,
    played INTEGER NOT NULL,
    paid_with TEXT NOT NULL,
    created_at INTEGER NOT NULL,
    PRIMARY KEY (player_id, stack, day, played)
);

-- Every change of a player's spendable eggs, written in the change's own transaction.
CREATE TABLE egg_ledger (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id TEXT NOT NULL,
    stack TEXT NOT NULL,
    eggs_delta INTEGER NOT NULL,
    eggs_after INTEGER NOT NULL,
    reason TEXT NOT NULL,
    created_at INTEGER NOT NULL
);
CREATE INDEX ix_egg_ledger_player ON egg_ledger(player_id, stack);
