-- Every bad line: the player's folder, the line number, what is wrong, and its first characters.
SELECT player, line_no AS line, problem, detail, excerpt
FROM bad_lines
ORDER BY player, line_no;
