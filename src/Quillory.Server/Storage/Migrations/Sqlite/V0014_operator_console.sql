-- The operators' console: its own accounts, the record of every action, first approvals of large cash-outs, and
-- every earlier content of an operator file it saved.
CREATE TABLE operators (
    id INTEGER PRIMARY KEY,
    name TEXT NOT NULL UNIQUE,
    password_hash TEXT NOT NULL,
    created_at INTEGER NOT NULL
);

CREATE TABLE audit_log (
    id INTEGER PRIMARY KEY,
    operator TEXT NOT NULL,
    action TEXT NOT NULL,
    target TEXT NOT NULL,
    detail TEXT NOT NULL,
    created_at INTEGER NOT NULL
);
CREATE INDEX ix_audit_log_target ON audit_log(target, id);

-- A request above the second-approval amount is paid only when another operator approves after this one.
CREATE TABLE cashout_approvals (
    cashout_id INTEGER PRIMARY KEY REFERENCES cashout_requests(id),
    operator TEXT NOT NULL,
    payout_reference TEXT NOT NULL,
    created_at INTEGER NOT NULL
);

CREATE TABLE operator_file_versions (
    id INTEGER PRIMARY KEY,
    file TEXT NOT NULL,
    content TEXT NOT NULL,
    saved_by TEXT NOT NULL,
    saved_at INTEGER NOT NULL
);
CREATE INDEX ix_operator_file_versions_file ON operator_file_versions(file, id);
