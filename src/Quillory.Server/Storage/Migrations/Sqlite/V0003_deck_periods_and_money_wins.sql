ALTER TABLE card_states ADD COLUMN period_start INTEGER NOT NULL DEFAULT 0;
ALTER TABLE card_states ADD COLUMN cards_dealt INTEGER NOT NULL DEFAULT 0;
ALTER TABLE card_states ADD COLUMN win_cycle_length INTEGER NOT NULL DEFAULT 0;
ALTER TABLE deck_cards ADD COLUMN period_start INTEGER NOT NULL DEFAULT 0;

UPDATE card_states SET cards_dealt = (
    SELECT COUNT(*) FROM deck_cards d WHERE d.player_id = card_states.player_id AND d.is_onboarding = 0);

CREATE INDEX ix_deck_cards_period ON deck_cards(player_id, period_start);

CREATE TABLE money_win_sequences (
    player_id TEXT NOT NULL,
    card_number INTEGER NOT NULL,
    amount_minor INTEGER NOT NULL CHECK (amount_minor > 0),
    PRIMARY KEY (player_id, card_number)
);
