-- The ledger's unique key starts with the player, so it serves the lookups by player too; a second index only cost
-- every ledger row one more write.
DROP INDEX ix_wallet_ledger_player;
