-- Bad lines by what is wrong with them.
SELECT problem, count(*) AS lines, count(DISTINCT file) AS files
FROM bad_lines
GROUP BY problem
ORDER BY problem;
