-- Cash-out requests the operators pay or reject. What was taken from the wallet is kept, so a rejection refunds
-- exactly that; the payout is in minor units of the player's currency.
CREATE TABLE cashout_requests (
    id INTEGER PRIMARY KEY,
    player_id TEXT NOT NULL,
    kind TEXT NOT NULL CHECK (kind IN ('money', 'tokens')),
    payout_minor INTEGER NOT NULL CHECK (payout_minor > 0),
    currency TEXT NOT NULL,
    coins_taken INTEGER NOT NULL CHECK (coins_taken >= 0),
    money_taken_minor INTEGER NOT NULL CHECK (money_taken_minor >= 0),
    email TEXT NOT NULL,
    state TEXT NOT NULL DEFAULT 'pending' CHECK (state IN ('pending', 'paid', 'rejected')),
    payout_reference TEXT NULL,
    note TEXT NULL,
    created_at INTEGER NOT NULL,
    decided_at INTEGER NULL,
    decided_by TEXT NULL,
    CHECK ((state = 'pending') = (decided_at IS NULL AND decided_by IS NULL)),
    CHECK (state <> 'paid' OR payout_reference IS NOT NULL)
);
-- One open request per player, even for requests that arrive at the same moment.
CREATE UNIQUE INDEX ux_cashout_requests_pending ON cashout_requests(player_id) WHERE state = 'pending';
CREATE INDEX ix_cashout_requests_state ON cashout_requests(state, id);
CREATE INDEX ix_cashout_requests_player ON cashout_requests(player_id, id);
CREATE INDEX ix_cashout_requests_paid ON cashout_requests(decided_at) WHERE state = 'paid';

-- Operator messages; no player is global. Withdrawn messages stay for the record.
CREATE TABLE messages (
    id INTEGER PRIMARY KEY,
    player_id TEXT NULL,
    type TEXT NOT NULL,
    title TEXT NOT NULL,
    body TEXT NOT NULL,
    image_url TEXT NOT NULL,
    buttons TEXT NOT NULL,
    starts_at INTEGER NOT NULL,
    ends_at INTEGER NULL,
    created_at INTEGER NOT NULL,
    created_by TEXT NOT NULL,
    withdrawn_at INTEGER NULL,
    withdrawn_by TEXT NULL
);
CREATE INDEX ix_messages_player ON messages(player_id, id);

CREATE TABLE message_seen (
    player_id TEXT PRIMARY KEY,
    last_seen_id INTEGER NOT NULL
);

-- A push token addresses one device: it belongs to whichever player sent it last.
CREATE TABLE push_tokens (
    token TEXT PRIMARY KEY,
    player_id TEXT NOT NULL,
    updated_at INTEGER NOT NULL
);
CREATE INDEX ix_push_tokens_player ON push_tokens(player_id, updated_at);
