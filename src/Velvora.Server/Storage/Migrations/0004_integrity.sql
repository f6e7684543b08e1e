-- Kept answers belong to (player, path, signature): the path is not signed, so two parameterless calls signed
-- in the same second share a signature. Older rows stored such a second call under "signature path".
CREATE TABLE requests_keyed (
    id          INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id   INTEGER NOT NULL REFERENCES players(id),
    signature   TEXT    NOT NULL,
    path        TEXT    NOT NULL,
    timestamp   INTEGER NOT NULL,
    created_at  INTEGER NOT NULL,
    code        INTEGER NOT NULL,
    message     TEXT    NOT NULL,
    data_json   TEXT    NULL,
    tag_json    TEXT    NULL,
    event_json  TEXT    NULL,
    data_packed BLOB    NULL,
    UNIQUE (player_id, path, signature)
);
-- Signatures are kept in lower case (they are checked without regard to case); of two copies of one request
-- that differ only in case, the first stays.
INSERT OR IGNORE INTO requests_keyed (id, player_id, signature, path, timestamp, created_at, code, message, data_json, tag_json, event_json, data_packed)
    SELECT id, player_id,
           lower(CASE WHEN instr(signature, ' ') > 0 THEN substr(signature, 1, instr(signature, ' ') - 1) ELSE signature END),
           path, timestamp, created_at, code, message, data_json, tag_json, event_json, data_packed
    FROM requests ORDER BY id;
DROP TABLE requests;
ALTER TABLE requests_keyed RENAME TO requests;

-- When a token last authorised a request (NULL: never): a full token list drops the least recently used.
ALTER TABLE tokens ADD COLUMN last_used INTEGER NULL;

-- One operator broadcast = one row here; its messages carry its id, at most one per player.
CREATE TABLE broadcasts (
    id             INTEGER PRIMARY KEY AUTOINCREMENT,
    title          TEXT    NOT NULL,
    text           TEXT    NOT NULL,
    money_micros   INTEGER NOT NULL,
    chips          INTEGER NOT NULL,
    lives          INTEGER NOT NULL,
    last_player_id INTEGER NOT NULL,
    created_at     INTEGER NOT NULL,
    completed_at   INTEGER NULL
);
ALTER TABLE messages ADD COLUMN broadcast_id INTEGER NULL REFERENCES broadcasts(id);
CREATE UNIQUE INDEX messages_broadcast ON messages(broadcast_id, player_id) WHERE broadcast_id IS NOT NULL;
