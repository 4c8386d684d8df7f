CREATE TABLE accounts (
    id INTEGER PRIMARY KEY,
    created_at INTEGER NOT NULL
);

CREATE TABLE account_ids (
    player_id TEXT PRIMARY KEY,
    account_id INTEGER NOT NULL REFERENCES accounts(id),
    kind TEXT NOT NULL,
    key_hash TEXT NULL,
    created_at INTEGER NOT NULL
);
CREATE INDEX ix_account_ids_account ON account_ids(account_id);

CREATE TABLE sessions (
    token_hash TEXT PRIMARY KEY,
    account_id INTEGER NOT NULL REFERENCES accounts(id),
    created_at INTEGER NOT NULL,
    expires_at INTEGER NOT NULL,
    revoked_at INTEGER NULL
);
CREATE INDEX ix_sessions_account ON sessions(account_id);

CREATE TABLE players (
    db_id INTEGER PRIMARY KEY,
    player_id TEXT NOT NULL UNIQUE,
    country TEXT NOT NULL,
    is_guest INTEGER NOT NULL,
    idfa TEXT NOT NULL,
    created_at INTEGER NOT NULL,
    last_seen_at INTEGER NOT NULL
);

CREATE TABLE bans (
    player_id TEXT PRIMARY KEY,
    reason TEXT NOT NULL,
    created_at INTEGER NOT NULL
);

CREATE TABLE version_reports (
    id INTEGER PRIMARY KEY,
    player_id TEXT NOT NULL,
    version TEXT NOT NULL,
    reported_at INTEGER NOT NULL
);
CREATE INDEX ix_version_reports_player ON version_reports(player_id);

CREATE TABLE analytics_events (
    id INTEGER PRIMARY KEY,
    player_id TEXT NOT NULL,
    event TEXT NOT NULL,
    session_id TEXT NOT NULL,
    number_info REAL NOT NULL,
    idfa TEXT NOT NULL,
    device_model TEXT NOT NULL,
    os TEXT NOT NULL,
    version TEXT NOT NULL,
    event_text TEXT NOT NULL,
    number_info2 REAL NOT NULL,
    location TEXT NOT NULL,
    db_id TEXT NOT NULL,
    country TEXT NOT NULL,
    received_at INTEGER NOT NULL
);
CREATE INDEX ix_analytics_events_player ON analytics_events(player_id);

CREATE TABLE wallets (
    player_id TEXT PRIMARY KEY,
    coins INTEGER NOT NULL DEFAULT 0 CHECK (coins >= 0),
    money_minor INTEGER NOT NULL DEFAULT 0 CHECK (money_minor >= 0)
);

CREATE TABLE wallet_ledger (
    id INTEGER PRIMARY KEY,
    player_id TEXT NOT NULL,
    coins_delta INTEGER NOT NULL,
    money_delta INTEGER NOT NULL,
    coins_after INTEGER NOT NULL,
    money_after INTEGER NOT NULL,
    reason TEXT NOT NULL,
    idempotency_key TEXT NULL,
    created_at INTEGER NOT NULL,
    UNIQUE (player_id, idempotency_key)
);
CREATE INDEX ix_wallet_ledger_player ON wallet_ledger(player_id);
