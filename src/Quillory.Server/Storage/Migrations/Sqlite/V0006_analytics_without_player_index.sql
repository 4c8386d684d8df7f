-- Events are only ever appended and counted in bulk; a per-player index made every insert write its own page.
DROP INDEX ix_analytics_events_player;
