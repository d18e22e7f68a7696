-- Coins per source: earned, spent (as a positive number) and the net.
SELECT source,
    sum(CASE WHEN amount > 0 THEN amount ELSE 0 END) AS earned,
    sum(CASE WHEN amount < 0 THEN -amount ELSE 0 END) AS spent,
    sum(amount) AS net,
    count(*) AS moves
FROM events
WHERE event = 'sf.coins' AND source IS NOT NULL AND amount IS NOT NULL
GROUP BY source
ORDER BY source;
