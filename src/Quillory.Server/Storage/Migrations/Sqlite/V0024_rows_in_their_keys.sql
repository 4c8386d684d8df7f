-- Every statement on these tables finds its rows by their text key, which a rowid table keeps in an index of its own:
-- each lookup walked that index and then the table, and each change wrote both. Without a rowid the rows live in the
-- key's own tree.
CREATE TABLE wallets_by_player (
    player_id TEXT NOT NULL PRIMARY KEY,
    coins INTEGER NOT NULL DEFAULT 0 CHECK (coins >= 0),
    money_minor INTEGER NOT NULL DEFAULT 0 CHECK (money_minor >= 0)
) WITHOUT ROWID;
INSERT INTO wallets_by_player (player_id, coins, money_minor) SELECT player_id, coins, money_minor FROM wallets;
DROP TABLE wallets;
ALTER TABLE wallets_by_player RENAME TO wallets;

CREATE TABLE card_states_by_player (
    player_id TEXT NOT NULL PRIMARY KEY,
    cards_played INTEGER NOT NULL DEFAULT 0,
    refreshes_remaining INTEGER NOT NULL,
    currency TEXT NOT NULL DEFAULT '',
    dealt_at INTEGER NOT NULL,
    period_start INTEGER NOT NULL DEFAULT 0,
    cards_dealt INTEGER NOT NULL DEFAULT 0,
    win_cycle_length INTEGER NOT NULL DEFAULT 0
) WITHOUT ROWID;
INSERT INTO card_states_by_player (player_id, cards_played, refreshes_remaining, currency, dealt_at, period_start, cards_dealt, win_cycle_length)
SELECT player_id, cards_played, refreshes_remaining, currency, dealt_at, period_start, cards_dealt, win_cycle_length FROM card_states;
DROP TABLE card_states;
ALTER TABLE card_states_by_player RENAME TO card_states;

CREATE TABLE deck_cards_by_player (
    player_id TEXT NOT NULL,
    card_name TEXT NOT NULL,
    position INTEGER NOT NULL,
    is_onboarding INTEGER NOT NULL,
    file_name TEXT NOT NULL,
    main_prize_type TEXT NOT NULL,
    main_prize_info TEXT NOT NULL,
    win_main INTEGER NOT NULL,
    bonus_tokens INTEGER NOT NULL,
    is_complete INTEGER NOT NULL DEFAULT 0,
    is_main_claimed INTEGER NOT NULL DEFAULT 0,
    is_bonus_claimed INTEGER NOT NULL DEFAULT 0,
    period_start INTEGER NOT NULL DEFAULT 0,
    bonus_checked INTEGER NOT NULL DEFAULT 0,
    bonus_money_minor INTEGER NOT NULL DEFAULT 0 CHECK (bonus_money_minor >= 0),
    PRIMARY KEY (player_id, card_name)
) WITHOUT ROWID;
INSERT INTO deck_cards_by_player (player_id, card_name, position, is_onboarding, file_name, main_prize_type, main_prize_info, win_main, bonus_tokens,
    is_complete, is_main_claimed, is_bonus_claimed, period_start, bonus_checked, bonus_money_minor)
SELECT player_id, card_name, position, is_onboarding, file_name, main_prize_type, main_prize_info, win_main, bonus_tokens,
    is_complete, is_main_claimed, is_bonus_claimed, period_start, bonus_checked, bonus_money_minor FROM deck_cards;
DROP TABLE deck_cards;
ALTER TABLE deck_cards_by_player RENAME TO deck_cards;
CREATE INDEX ix_deck_cards_period ON deck_cards(player_id, period_start);

CREATE TABLE piggy_banks_by_player (
    player_id TEXT NOT NULL PRIMARY KEY,
    tokens INTEGER NOT NULL DEFAULT 0 CHECK (tokens >= 0),
    round INTEGER NOT NULL DEFAULT 0
) WITHOUT ROWID;
INSERT INTO piggy_banks_by_player (player_id, tokens, round) SELECT player_id, tokens, round FROM piggy_banks;
DROP TABLE piggy_banks;
ALTER TABLE piggy_banks_by_player RENAME TO piggy_banks;

CREATE TABLE card_play_counts_by_player (
    player_id TEXT NOT NULL,
    file_name TEXT NOT NULL,
    plays INTEGER NOT NULL,
    PRIMARY KEY (player_id, file_name)
) WITHOUT ROWID;
INSERT INTO card_play_counts_by_player (player_id, file_name, plays) SELECT player_id, file_name, plays FROM card_play_counts;
DROP TABLE card_play_counts;
ALTER TABLE card_play_counts_by_player RENAME TO card_play_counts;

CREATE TABLE cards_played_days_by_player (
    player_id TEXT NOT NULL,
    day INTEGER NOT NULL,
    cards INTEGER NOT NULL CHECK (cards >= 0),
    PRIMARY KEY (player_id, day)
) WITHOUT ROWID;
INSERT INTO cards_played_days_by_player (player_id, day, cards) SELECT player_id, day, cards FROM cards_played_days;
DROP TABLE cards_played_days;
ALTER TABLE cards_played_days_by_player RENAME TO cards_played_days;

-- The ledger's unique key starts with the player, so it serves the lookups by player too; a second index only cost
-- every ledger row one more write.
DROP INDEX ix_wallet_ledger_player;
