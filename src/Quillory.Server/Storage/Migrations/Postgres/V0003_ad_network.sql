CREATE TABLE ad_views (
    ad_id TEXT PRIMARY KEY,
    account_id BIGINT NOT NULL,
    unit_id TEXT NOT NULL,
    format TEXT NOT NULL,
    length_ms BIGINT NOT NULL,
    served_at BIGINT NOT NULL,
    impression_at BIGINT NULL,
    completed_at BIGINT NULL
);
CREATE INDEX ix_ad_views_unit ON ad_views(unit_id, served_at);
