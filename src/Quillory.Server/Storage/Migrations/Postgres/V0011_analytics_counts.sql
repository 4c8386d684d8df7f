-- Operator counts: sessions per day, cards per session, retention by first-seen day. Events arrive in time
-- order, so an index on the arrival time only ever grows at its end; days are UTC dates as YYYY-MM-DD.
CREATE INDEX ix_analytics_events_received ON analytics_events(received_at);

-- Each player's first event, written once (later events only probe the key), for the retention cohorts.
CREATE TABLE analytics_players (
    player_id TEXT PRIMARY KEY,
    first_seen_at BIGINT NOT NULL
);
INSERT INTO analytics_players (player_id, first_seen_at)
SELECT player_id, MIN(received_at) FROM analytics_events GROUP BY player_id;

CREATE VIEW analytics_sessions_per_day AS
SELECT to_char(to_timestamp(received_at / 1000) AT TIME ZONE 'UTC', 'YYYY-MM-DD') AS day,
       COUNT(DISTINCT session_id) AS sessions,
       COUNT(DISTINCT player_id) AS players
FROM analytics_events
WHERE session_id <> ''
GROUP BY 1;

-- A card's bonus claim answer sends one of these events with the card's name as its location.
CREATE VIEW analytics_cards_per_session AS
SELECT session_id,
       player_id,
       to_char(to_timestamp(MIN(received_at) / 1000) AT TIME ZONE 'UTC', 'YYYY-MM-DD') AS day,
       COUNT(DISTINCT CASE WHEN event IN ('Tokens_Won', 'Nothing_Won', 'Money_Won') THEN location END) AS cards
FROM analytics_events
WHERE session_id <> ''
GROUP BY session_id, player_id;

CREATE VIEW analytics_retention AS
SELECT to_char(to_timestamp(p.first_seen_at / 1000) AT TIME ZONE 'UTC', 'YYYY-MM-DD') AS first_seen_day,
       ((to_timestamp(e.received_at / 1000) AT TIME ZONE 'UTC')::date - (to_timestamp(p.first_seen_at / 1000) AT TIME ZONE 'UTC')::date) AS day_number,
       COUNT(DISTINCT e.player_id) AS players
FROM analytics_events e
JOIN analytics_players p ON p.player_id = e.player_id
GROUP BY 1, 2;
