-- A redemption names the redeemer's account and device: each redeems one code, ever, and the unique keys hold that
-- even for redemptions sent at once. What the redeemer got is kept so that a repeat answers the same.
ALTER TABLE referral_redemptions ADD COLUMN redeemer_account INTEGER NULL;
ALTER TABLE referral_redemptions ADD COLUMN redeemer_device TEXT NULL;
ALTER TABLE referral_redemptions ADD COLUMN redeemer_coins INTEGER NOT NULL DEFAULT 0;
ALTER TABLE referral_redemptions ADD COLUMN redeemer_money_minor INTEGER NOT NULL DEFAULT 0;
CREATE UNIQUE INDEX ux_referral_redemptions_account ON referral_redemptions(redeemer_account);
CREATE UNIQUE INDEX ux_referral_redemptions_device ON referral_redemptions(redeemer_device);
CREATE INDEX ix_referral_redemptions_day ON referral_redemptions(referrer_id, redeemed_at);

-- Players who rated the game; kept so that the rating prompt is not shown again.
CREATE TABLE player_ratings (
    player_id TEXT PRIMARY KEY,
    rated_at INTEGER NOT NULL
);
