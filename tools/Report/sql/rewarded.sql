-- Rewarded videos by purpose: shown, watched to the end (paid), closed early.
WITH purposes(purpose, meaning) AS (VALUES
    (0, 'free coins'), (1, 'double the win'), (2, 'skip the level'), (3, 'unlock a level'), (4, 'daily: next day'),
    (5, 'win multiplier'), (6, 'unlock all guns'), (7, 'unlock all levels'), (8, 'unlock everything'),
    (9, 'remove ads'), (10, 'unlock a gun'), (11, 'double the daily reward'), (15, 'multiplier panel'),
    (19, 'wheel: a turn'), (20, 'daily: next day'), (21, 'wheel: double the win'), (1000, '1000 coins'), (2000, '2000 coins'))
SELECT e.purpose,
    coalesce(p.meaning, 'purpose ' || CAST(e.purpose AS VARCHAR)) AS meaning,
    sum(CASE WHEN e.what = 'shown' THEN 1 ELSE 0 END) AS shown,
    sum(CASE WHEN e.what = 'watched' THEN 1 ELSE 0 END) AS watched,
    sum(CASE WHEN e.what = 'closed' THEN 1 ELSE 0 END) AS closed_early
FROM events e LEFT JOIN purposes p ON p.purpose = e.purpose
WHERE e.event = 'sf.ad' AND e.format = 'rewarded' AND e.purpose IS NOT NULL
GROUP BY e.purpose, p.meaning
ORDER BY e.purpose;
