-- Ads on screen per level number (0: in the menus), by format.
SELECT coalesce(level, 0) AS level,
    sum(CASE WHEN format = 'interstitial' THEN 1 ELSE 0 END) AS interstitial,
    sum(CASE WHEN format = 'appopen' THEN 1 ELSE 0 END) AS appopen,
    sum(CASE WHEN format = 'banner' THEN 1 ELSE 0 END) AS banner,
    sum(CASE WHEN format = 'rect' THEN 1 ELSE 0 END) AS rect,
    sum(CASE WHEN format = 'rewarded' THEN 1 ELSE 0 END) AS rewarded
FROM events
WHERE event = 'sf.ad' AND what = 'shown'
GROUP BY coalesce(level, 0)
ORDER BY level;
