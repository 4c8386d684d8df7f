-- The keys that sign the console's cookies and form tokens, shared by every server on the database.
CREATE TABLE console_keys (
    id INTEGER PRIMARY KEY,
    name TEXT NOT NULL UNIQUE,
    xml TEXT NOT NULL
);
