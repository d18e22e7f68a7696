-- Guns bought, per gun and screen (the gun screen or the weapon store), with the coins paid.
SELECT gun, place,
    count(*) AS bought,
    count(DISTINCT player) AS players,
    sum(coalesce(price, 0)) AS coins
FROM events
WHERE event = 'sf.gun' AND gun IS NOT NULL
GROUP BY gun, place
ORDER BY gun, place;
