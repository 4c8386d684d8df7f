-- A guest merged into a social login is retired: it names that login, and no session acts for it any more.
ALTER TABLE account_ids ADD COLUMN merged_into TEXT NULL;

UPDATE account_ids SET merged_into = (
    SELECT m.social_id FROM account_merges m WHERE m.guest_id = account_ids.player_id ORDER BY m.id DESC LIMIT 1)
WHERE kind = 'device';
