-- Kept answers compressed: an answer is about a page of JSON, so stored as text it took a page of its own
-- (and an overflow page) for every spin. Rows written before this keep their text in data_json.
ALTER TABLE requests ADD COLUMN data_packed BLOB NULL;
