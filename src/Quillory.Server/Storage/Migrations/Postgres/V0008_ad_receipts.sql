-- A rewarded ad watched to the end, as a receipt that one grant can redeem.
CREATE TABLE ad_receipts (
    receipt_hash TEXT PRIMARY KEY,
    account_id BIGINT NOT NULL,
    placement TEXT NOT NULL,
    ad_id TEXT NOT NULL UNIQUE,
    created_at BIGINT NOT NULL,
    used_at BIGINT NULL,
    used_for TEXT NULL
);
