-- Deaths of the player and kills of enemies per mode and level, and how many players died there.
SELECT mode, level,
    sum(CASE WHEN what = 'death' THEN 1 ELSE 0 END) AS deaths,
    sum(CASE WHEN what = 'kill' THEN 1 ELSE 0 END) AS kills,
    count(DISTINCT CASE WHEN what = 'death' THEN player END) AS players_died
FROM events
WHERE event = 'sf.combat' AND mode IS NOT NULL AND level IS NOT NULL
GROUP BY mode, level
ORDER BY mode, level;
