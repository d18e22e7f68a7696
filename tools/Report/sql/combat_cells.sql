-- Deaths and kills per layout on a grid of 2 m cells of the plan (x east, z north), for the heat maps.
SELECT layout, what,
    CAST(floor(x / 2.0) AS INTEGER) AS cell_x,
    CAST(floor(z / 2.0) AS INTEGER) AS cell_z,
    count(*) AS n
FROM events
WHERE event = 'sf.combat' AND layout IS NOT NULL AND x IS NOT NULL AND z IS NOT NULL AND what IN ('death', 'kill')
GROUP BY layout, what, CAST(floor(x / 2.0) AS INTEGER), CAST(floor(z / 2.0) AS INTEGER)
ORDER BY layout, what, cell_x, cell_z;
