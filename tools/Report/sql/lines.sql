-- Every line of the analytics files, as text, with its file and number. The tool fills `files` (path and
-- player) first; `$files` names the files that are UTF-8 text, which DuckDB reads itself here. Lines of a
-- damaged file that are not text are added by the tool with not_text set.
CREATE TABLE lines (file VARCHAR, line_no BIGINT, raw VARCHAR, not_text BOOLEAN);

-- @text-files
INSERT INTO lines
SELECT file, unnest(generate_series(1, len(parts))) AS line_no, unnest(parts) AS raw, false AS not_text
FROM (
    SELECT filename AS file, string_split(replace(content, chr(13), ''), chr(10)) AS parts
    FROM read_text($files)
);
