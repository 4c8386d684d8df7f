-- Accounts that met on one device: a session of one asked to link a social login another account owns. Referral
-- codes treat the two as one player.
CREATE TABLE account_meetings (
    account_id BIGINT NOT NULL REFERENCES accounts(id),
    met_account_id BIGINT NOT NULL REFERENCES accounts(id),
    met_at BIGINT NOT NULL,
    PRIMARY KEY (account_id, met_account_id)
);
CREATE INDEX ix_account_meetings_met ON account_meetings(met_account_id);
