ALTER TABLE deck_cards ADD COLUMN bonus_checked BIGINT NOT NULL DEFAULT 0;
ALTER TABLE deck_cards ADD COLUMN bonus_money_minor BIGINT NOT NULL DEFAULT 0 CHECK (bonus_money_minor >= 0);

UPDATE deck_cards SET win_main = 0 WHERE is_onboarding = 1;

CREATE TABLE card_play_counts (
    player_id TEXT NOT NULL,
    file_name TEXT NOT NULL,
    plays BIGINT NOT NULL,
    PRIMARY KEY (player_id, file_name)
);
