-- The level funnel, per mode and level: starts, wins, losses, skips by video, restarts (from any panel),
-- quits to the menu from the pause panel, and wins per start.
SELECT mode, level,
    sum(CASE WHEN what = 'start' THEN 1 ELSE 0 END) AS starts,
    sum(CASE WHEN what = 'win' THEN 1 ELSE 0 END) AS wins,
    sum(CASE WHEN what = 'loss' THEN 1 ELSE 0 END) AS losses,
    sum(CASE WHEN what = 'skip' THEN 1 ELSE 0 END) AS skips,
    sum(CASE WHEN what = 'restart' THEN 1 ELSE 0 END) AS restarts,
    sum(CASE WHEN what = 'home' AND left_from = 'pause' THEN 1 ELSE 0 END) AS pause_quits,
    round(CAST(sum(CASE WHEN what = 'win' THEN 1 ELSE 0 END) AS DOUBLE)
        / nullif(sum(CASE WHEN what = 'start' THEN 1 ELSE 0 END), 0), 3) AS win_rate
FROM events
WHERE event = 'sf.level' AND mode IS NOT NULL AND level IS NOT NULL
GROUP BY mode, level
ORDER BY mode, level;
