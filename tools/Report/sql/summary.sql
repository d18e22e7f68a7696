-- One row: how much the report read.
SELECT
    (SELECT count(*) FROM files) AS files,
    (SELECT count(DISTINCT player) FROM events) AS players,
    (SELECT count(*) FROM (SELECT DISTINCT player, session FROM events WHERE session > 0) s) AS sessions,
    (SELECT count(*) FROM events) AS events,
    (SELECT count(*) FROM bad_lines) AS bad_lines,
    (SELECT CAST(min(event_time) AS VARCHAR) FROM events) AS first_event,
    (SELECT CAST(max(event_time) AS VARCHAR) FROM events) AS last_event;
