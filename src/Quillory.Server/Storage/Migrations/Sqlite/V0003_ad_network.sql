CREATE TABLE ad_views (
    ad_id TEXT PRIMARY KEY,
    account_id INTEGER NOT NULL,
    unit_id TEXT NOT NULL,
    format TEXT NOT NULL,
    length_ms INTEGER NOT NULL,
    served_at INTEGER NOT NULL,
    impression_at INTEGER NULL,
    completed_at INTEGER NULL
);
CREATE INDEX ix_ad_views_unit ON ad_views(unit_id, served_at);
