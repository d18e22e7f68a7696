-- Sorts the lines into the events the report counts and the bad lines it names, and flattens each event's
-- values into columns. This file and lines.sql use DuckDB's own functions (read_text, the JSON ones); every
-- other file is plain SQL over `events`, `bad_lines` and `files`.

-- the event names a line may carry: the progression and design events (with the version number after
-- "_V") and the game's own
CREATE TABLE known_events AS
SELECT * FROM (VALUES
    ('Splash'), ('MainMenu'), ('playClicked'), ('SelectClicked'), ('modeClicked'), ('levelClicked'),
    ('GamePlayStart'), ('GameStart'), ('GameStartTime'), ('GameEnd'), ('GameEndTime'), ('Endless'),
    ('Restart'), ('Home'), ('Pause'), ('Setting'), ('Store'), ('Exit'), ('RateUs'),
    ('sf.level'), ('sf.combat'), ('sf.ad'), ('sf.coins'), ('sf.gun'), ('sf.session'), ('sf.daily'), ('sf.wheel')
) AS k(event);

-- The engine does not stop at the first branch of a CASE, so each step works only on the lines the one before
-- found sound: first the JSON, then the objects, then their fields. The text of a line is kept once for the
-- checks and once for the objects, and every table of these steps goes once the events are made.
CREATE TABLE checked AS
SELECT file, line_no, raw, not_text, (NOT not_text AND json_valid(raw)) AS ok
FROM lines
WHERE trim(raw) <> '';
DROP TABLE lines;

CREATE TABLE parsed AS
SELECT file, line_no, json_type(raw) AS json_kind FROM checked WHERE ok;

CREATE TABLE fields AS
SELECT c.file, c.line_no, c.raw,
    json_extract(c.raw, '$.v') AS v,
    json_extract_string(c.raw, '$.kind') AS kind,
    json_extract_string(c.raw, '$.name') AS name,
    regexp_replace(json_extract_string(c.raw, '$.name'), '_V[0-9]+(\.[0-9]+)?$', '') AS event
FROM checked c JOIN parsed p ON p.file = c.file AND p.line_no = c.line_no
WHERE p.json_kind = 'OBJECT';

CREATE TABLE judged AS
SELECT file, line_no,
    CASE WHEN not_text THEN 'not text' WHEN left(ltrim(raw), 1) = '{' THEN 'cut' ELSE 'not JSON' END AS problem
FROM checked WHERE NOT ok
UNION ALL
SELECT file, line_no, 'not JSON' AS problem FROM parsed WHERE json_kind <> 'OBJECT'
UNION ALL
SELECT file, line_no,
    CASE
        WHEN v IS NOT NULL AND CAST(v AS VARCHAR) <> '1' THEN 'another version'
        WHEN kind IS NULL OR kind NOT IN ('design', 'progression_start', 'progression_complete', 'progression_fail', 'game') THEN 'unknown event'
        WHEN name IS NULL OR event NOT IN (SELECT event FROM known_events) THEN 'unknown event'
        WHEN kind <> 'game' AND NOT regexp_matches(name, '_V[0-9]+(\.[0-9]+)?$') THEN 'unknown event'
        ELSE NULL
    END AS problem
FROM fields;

CREATE TABLE bad_lines AS
SELECT f.player, j.file, j.line_no, j.problem,
    coalesce(CASE WHEN j.problem = 'unknown event' THEN coalesce(d.name, '(no name)')
                  WHEN j.problem = 'another version' THEN 'v=' || CAST(d.v AS VARCHAR) END, '') AS detail,
    left(c.raw, 80) AS excerpt
FROM judged j JOIN files f ON f.path = j.file
JOIN checked c ON c.file = j.file AND c.line_no = j.line_no
LEFT JOIN fields d ON d.file = j.file AND d.line_no = j.line_no
WHERE j.problem IS NOT NULL;
DROP TABLE checked;
DROP TABLE parsed;

CREATE TABLE events AS
SELECT
    f.player,
    j.file,
    j.line_no,
    -- a run of the game starts with its start event; lines before the first belong to run 0
    sum(CASE WHEN regexp_replace(json_extract_string(j.raw, '$.name'), '_V[0-9]+(\.[0-9]+)?$', '') = 'Splash' THEN 1 ELSE 0 END)
        OVER (PARTITION BY j.file ORDER BY j.line_no ROWS UNBOUNDED PRECEDING) AS session,
    try_strptime(json_extract_string(j.raw, '$.time'), '%Y-%m-%dT%H:%M:%S.%g') AS event_time,
    json_extract_string(j.raw, '$.kind') AS kind,
    json_extract_string(j.raw, '$.name') AS name,
    regexp_replace(json_extract_string(j.raw, '$.name'), '_V[0-9]+(\.[0-9]+)?$', '') AS event,
    json_extract_string(j.raw, '$.second') AS second,
    json_extract_string(j.raw, '$.data.what') AS what,
    json_extract_string(j.raw, '$.data.mode') AS mode,
    TRY_CAST(json_extract(j.raw, '$.data.level') AS INTEGER) AS level,
    TRY_CAST(json_extract(j.raw, '$.data.layout') AS INTEGER) AS layout,
    TRY_CAST(json_extract(j.raw, '$.data.seconds') AS DOUBLE) AS seconds,
    TRY_CAST(json_extract(j.raw, '$.data.x') AS DOUBLE) AS x,
    TRY_CAST(json_extract(j.raw, '$.data.z') AS DOUBLE) AS z,
    json_extract_string(j.raw, '$.data.from') AS left_from,
    json_extract_string(j.raw, '$.data.format') AS format,
    TRY_CAST(json_extract(j.raw, '$.data.purpose') AS INTEGER) AS purpose,
    json_extract_string(j.raw, '$.data.source') AS source,
    TRY_CAST(json_extract(j.raw, '$.data.amount') AS BIGINT) AS amount,
    json_extract_string(j.raw, '$.data.gun') AS gun,
    TRY_CAST(json_extract(j.raw, '$.data.price') AS BIGINT) AS price,
    json_extract_string(j.raw, '$.data.where') AS place,
    TRY_CAST(json_extract(j.raw, '$.data.day') AS INTEGER) AS day,
    TRY_CAST(json_extract(j.raw, '$.data.coins') AS BIGINT) AS coins,
    json_extract_string(j.raw, '$.data.how') AS how,
    TRY_CAST(json_extract(j.raw, '$.data.cost') AS BIGINT) AS cost,
    TRY_CAST(json_extract(j.raw, '$.data.days') AS INTEGER) AS days
FROM fields j
JOIN judged g ON g.file = j.file AND g.line_no = j.line_no
JOIN files f ON f.path = j.file
WHERE g.problem IS NULL;
DROP TABLE fields;
DROP TABLE judged;
