-- A rewarded ad watched to the end, as a receipt that one grant can redeem.
CREATE TABLE ad_receipts (
    receipt_hash TEXT PRIMARY KEY,
    account_id INTEGER NOT NULL,
    placement TEXT NOT NULL,
    ad_id TEXT NOT NULL UNIQUE,
    created_at INTEGER NOT NULL,
    used_at INTEGER NULL,
    used_for TEXT NULL
);
