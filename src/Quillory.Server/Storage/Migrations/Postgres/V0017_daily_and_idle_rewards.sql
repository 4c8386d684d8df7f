-- The login streak: the server day (UTC, YYYY-MM-DD) of the last daily reward and the streak day it paid.
CREATE TABLE daily_rewards (
    player_id TEXT PRIMARY KEY,
    last_day TEXT NOT NULL,
    streak BIGINT NOT NULL
);

-- When the game last went to the background, by the server's clock; cleared by the collect that pays for it.
CREATE TABLE idle_times (
    player_id TEXT PRIMARY KEY,
    away_since BIGINT NULL
);
