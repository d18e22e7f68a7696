-- The daily reward and the wheel: claims per calendar day, turns by how they were paid.
SELECT 'daily reward' AS feature, 'day ' || CAST(day AS VARCHAR) AS kind,
    count(*) AS uses, count(DISTINCT player) AS players, sum(coalesce(coins, 0)) AS coins
FROM events WHERE event = 'sf.daily' AND day IS NOT NULL
GROUP BY day
UNION ALL
SELECT 'wheel' AS feature, how AS kind,
    count(*) AS uses, count(DISTINCT player) AS players, sum(coalesce(cost, 0)) AS coins
FROM events WHERE event = 'sf.wheel' AND how IS NOT NULL
GROUP BY how
ORDER BY feature, kind;
