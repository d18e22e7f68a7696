-- Play time of each win (game seconds from the level's start, the briefing and held panels not counted):
-- the median and the spread per mode and level.
SELECT mode, level,
    count(*) AS wins,
    round(percentile_cont(0.5) WITHIN GROUP (ORDER BY seconds), 1) AS median_s,
    round(percentile_cont(0.25) WITHIN GROUP (ORDER BY seconds), 1) AS p25_s,
    round(percentile_cont(0.75) WITHIN GROUP (ORDER BY seconds), 1) AS p75_s,
    round(min(seconds), 1) AS min_s,
    round(max(seconds), 1) AS max_s
FROM events
WHERE event = 'sf.level' AND what = 'win' AND seconds IS NOT NULL AND mode IS NOT NULL AND level IS NOT NULL
GROUP BY mode, level
ORDER BY mode, level;
