-- Ads on screen per format: how many, and how many per run of the game (over every run read).
WITH runs AS (SELECT count(*) AS n FROM (SELECT DISTINCT player, session FROM events WHERE session > 0) s)
SELECT format,
    count(*) AS shown,
    (SELECT n FROM runs) AS sessions,
    round(CAST(count(*) AS DOUBLE) / nullif((SELECT n FROM runs), 0), 2) AS per_session
FROM events
WHERE event = 'sf.ad' AND what = 'shown' AND format IS NOT NULL
GROUP BY format
ORDER BY format;
