-- Runs of the game by whole days since the player's first start, and the players still playing that day.
SELECT days,
    count(*) AS sessions,
    count(DISTINCT player) AS players
FROM events
WHERE event = 'sf.session' AND days IS NOT NULL
GROUP BY days
ORDER BY days;
