CREATE TABLE social_users (
    user_id TEXT PRIMARY KEY,
    email TEXT NOT NULL UNIQUE,
    first_name TEXT NOT NULL,
    last_name TEXT NOT NULL,
    password_hash TEXT NOT NULL,
    picture_key TEXT NOT NULL UNIQUE,
    failed_logins INTEGER NOT NULL DEFAULT 0,
    locked_until INTEGER NOT NULL DEFAULT 0,
    created_at INTEGER NOT NULL
);

CREATE TABLE social_tokens (
    token_hash TEXT PRIMARY KEY,
    user_id TEXT NOT NULL REFERENCES social_users(user_id),
    created_at INTEGER NOT NULL,
    expires_at INTEGER NOT NULL,
    revoked_at INTEGER NULL
);
CREATE INDEX ix_social_tokens_user ON social_tokens(user_id);

CREATE TABLE player_profiles (
    player_id TEXT PRIMARY KEY,
    email TEXT NOT NULL DEFAULT '',
    leaderboard_name TEXT NOT NULL DEFAULT '',
    profile_url TEXT NOT NULL DEFAULT '',
    updated_at INTEGER NOT NULL
);

CREATE TABLE card_states (
    player_id TEXT PRIMARY KEY,
    cards_played INTEGER NOT NULL DEFAULT 0,
    refreshes_remaining INTEGER NOT NULL,
    currency TEXT NOT NULL DEFAULT '',
    dealt_at INTEGER NOT NULL
);

CREATE TABLE deck_cards (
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
    PRIMARY KEY (player_id, card_name)
);

CREATE TABLE achievement_claims (
    player_id TEXT NOT NULL,
    achievement_name TEXT NOT NULL,
    token_reward INTEGER NOT NULL,
    claimed_at INTEGER NOT NULL,
    PRIMARY KEY (player_id, achievement_name)
);

CREATE TABLE referral_redemptions (
    id INTEGER PRIMARY KEY,
    referrer_id TEXT NOT NULL,
    redeemer_id TEXT NOT NULL,
    reward_coins INTEGER NOT NULL,
    reward_money_minor INTEGER NOT NULL,
    redeemed_at INTEGER NOT NULL,
    claimed_at INTEGER NULL
);
CREATE INDEX ix_referral_redemptions_referrer ON referral_redemptions(referrer_id, claimed_at);
CREATE INDEX ix_referral_redemptions_redeemer ON referral_redemptions(redeemer_id);

CREATE TABLE account_merges (
    id INTEGER PRIMARY KEY,
    guest_id TEXT NOT NULL,
    social_id TEXT NOT NULL,
    merged_at INTEGER NOT NULL
);
