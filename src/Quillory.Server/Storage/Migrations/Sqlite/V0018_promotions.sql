-- Cards each player completed per day of the server clock (the day's number since 0001-01-01), so promotions
-- count today's cards themselves instead of taking the client's word.
CREATE TABLE cards_played_days (
    player_id TEXT NOT NULL,
    day INTEGER NOT NULL,
    cards INTEGER NOT NULL CHECK (cards >= 0),
    PRIMARY KEY (player_id, day)
);

-- One advent calendar or bingo chest cycle of a player, named by the number of its first real day. Its slots
-- (doors or chests) are drawn at the first fetch; the end reward is fixed and paid when the cycle completes.
CREATE TABLE promo_cycles (
    player_id TEXT NOT NULL,
    promo TEXT NOT NULL,
    cycle INTEGER NOT NULL,
    free_chests INTEGER NOT NULL DEFAULT 0,
    completed_at INTEGER NULL,
    reward_tokens INTEGER NOT NULL DEFAULT 0 CHECK (reward_tokens >= 0),
    notified INTEGER NOT NULL DEFAULT 0,
    created_at INTEGER NOT NULL,
    PRIMARY KEY (player_id, promo, cycle)
);

-- What a slot holds (kind '' is nothing; money amounts are whole units of the player's currency) and how it was
-- opened: 'today' for free on its own day, 'free' as the free chest, 'ad' against a rewarded-ad receipt.
CREATE TABLE promo_slots (
    player_id TEXT NOT NULL,
    promo TEXT NOT NULL,
    cycle INTEGER NOT NULL,
    slot INTEGER NOT NULL,
    kind TEXT NOT NULL,
    amount INTEGER NOT NULL CHECK (amount >= 0),
    claimed_at INTEGER NULL,
    opened_by TEXT NULL CHECK (opened_by IN ('today', 'free', 'ad')),
    PRIMARY KEY (player_id, promo, cycle, slot),
    CHECK ((claimed_at IS NULL) = (opened_by IS NULL))
);

-- The free chest's 22 hours count from the player's last free claim.
CREATE INDEX ix_promo_slots_free ON promo_slots (player_id, promo, claimed_at) WHERE opened_by = 'free';
