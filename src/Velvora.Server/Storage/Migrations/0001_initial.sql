-- Players: the rules' state document plus the server's own columns. Balances are kept here and
-- must always equal the sum of the player's ledger rows.
CREATE TABLE players (
    id            INTEGER PRIMARY KEY AUTOINCREMENT,
    udid          TEXT    NOT NULL UNIQUE,
    created_at    INTEGER NOT NULL,
    country       TEXT    NOT NULL DEFAULT '',
    language      TEXT    NOT NULL DEFAULT '',
    timezone      TEXT    NOT NULL DEFAULT '',
    device_info   TEXT    NOT NULL DEFAULT '',
    money_micros  INTEGER NOT NULL DEFAULT 0 CHECK (money_micros >= 0),
    chips         INTEGER NOT NULL DEFAULT 0 CHECK (chips >= 0),
    total_spins   INTEGER NOT NULL DEFAULT 0,
    state_json    TEXT    NOT NULL,
    replay_floor  INTEGER NOT NULL DEFAULT -9223372036854775808,
    reply_count   INTEGER NOT NULL DEFAULT 0,
    organic       INTEGER NULL,
    appsflyer_id  TEXT    NOT NULL DEFAULT '',
    idfa          TEXT    NOT NULL DEFAULT ''
);

-- Authorization tokens, stored only as their SHA-256.
CREATE TABLE tokens (
    hash        BLOB    PRIMARY KEY,
    player_id   INTEGER NOT NULL REFERENCES players(id),
    created_at  INTEGER NOT NULL,
    revoked     INTEGER NOT NULL DEFAULT 0
) WITHOUT ROWID;
CREATE INDEX tokens_player ON tokens(player_id, created_at);

-- Every applied state-changing request with its answer, for exactly-once replays.
CREATE TABLE requests (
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
    UNIQUE (player_id, signature)
);

-- The ledger: one row per change of money or chips.
CREATE TABLE ledger (
    id          INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id   INTEGER NOT NULL REFERENCES players(id),
    currency    INTEGER NOT NULL CHECK (currency IN (1, 2)),
    amount      INTEGER NOT NULL,
    reason      TEXT    NOT NULL,
    request_id  INTEGER NULL,
    created_at  INTEGER NOT NULL
);
CREATE INDEX ledger_player ON ledger(player_id, currency);

CREATE TABLE messages (
    id            INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id     INTEGER NOT NULL REFERENCES players(id),
    type          TEXT    NOT NULL,
    title         TEXT    NOT NULL DEFAULT '',
    text          TEXT    NOT NULL DEFAULT '',
    money_micros  INTEGER NOT NULL DEFAULT 0 CHECK (money_micros >= 0),
    chips         INTEGER NOT NULL DEFAULT 0 CHECK (chips >= 0),
    lives         INTEGER NOT NULL DEFAULT 0 CHECK (lives >= 0),
    reason        TEXT    NOT NULL,
    created_at    INTEGER NOT NULL,
    marked_at     INTEGER NULL
);
CREATE INDEX messages_player ON messages(player_id, marked_at);

-- Payout requests: the price is frozen (debited) when recorded; status 1 pending, 3 done, 4 failed.
CREATE TABLE payouts (
    id             INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id      INTEGER NOT NULL REFERENCES players(id),
    cash_id        INTEGER NOT NULL,
    way            TEXT    NOT NULL,
    account        TEXT    NOT NULL,
    name           TEXT    NOT NULL,
    freeze_type    INTEGER NOT NULL CHECK (freeze_type IN (1, 2)),
    freeze_amount  INTEGER NOT NULL CHECK (freeze_amount > 0),
    out_amount     TEXT    NOT NULL,
    currency       TEXT    NOT NULL,
    status         INTEGER NOT NULL DEFAULT 1,
    request_id     INTEGER NULL,
    created_at     INTEGER NOT NULL,
    updated_at     INTEGER NOT NULL
);
CREATE INDEX payouts_player ON payouts(player_id, id);
CREATE INDEX payouts_status ON payouts(status, id);

-- Reports that carry no balance effect: interstitials, organic flag, advertising ids, attribution
-- logins, ad worth, the ad network's conversions.
CREATE TABLE reports (
    id          INTEGER PRIMARY KEY AUTOINCREMENT,
    kind        TEXT    NOT NULL,
    player_id   INTEGER NULL,
    data_json   TEXT    NOT NULL,
    created_at  INTEGER NOT NULL
);

-- Signatures of attribution requests already recorded (they carry a nonce; retries repeat it).
CREATE TABLE attribution_seen (
    signature   TEXT    PRIMARY KEY,
    created_at  INTEGER NOT NULL
) WITHOUT ROWID;
