-- One row per minigame offer a "get" opened. The terms are fixed when it opens, so a later change of the settings
-- never moves what an open offer may pay; paid_at is set once, by the collect that pays it.
CREATE TABLE minigame_offers (
    offer_id TEXT PRIMARY KEY,
    player_id TEXT NOT NULL,
    minigame TEXT NOT NULL,
    kind TEXT NOT NULL,
    unit_value INTEGER NOT NULL,
    max_plain INTEGER NOT NULL,
    playable_at INTEGER NOT NULL,
    opened_at INTEGER NOT NULL,
    expires_at INTEGER NOT NULL,
    paid_at INTEGER NULL,
    paid_amount INTEGER NULL
);
-- At most one open offer per player and minigame: a repeated "get" hands out the one already open.
CREATE UNIQUE INDEX ux_minigame_offers_open ON minigame_offers(player_id, minigame) WHERE paid_at IS NULL;
CREATE INDEX ix_minigame_offers_paid ON minigame_offers(player_id, minigame, paid_at);

-- The tokens a player's card claims have put in the piggy bank; round counts the times it was emptied, so one
-- filling pays once, whichever way it is collected.
CREATE TABLE piggy_banks (
    player_id TEXT PRIMARY KEY,
    tokens INTEGER NOT NULL DEFAULT 0 CHECK (tokens >= 0),
    round INTEGER NOT NULL DEFAULT 0
);
