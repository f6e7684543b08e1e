-- Who settled a payout, when and why: the operator's name from the admin command (default the OS user), the
-- time of the approval or rejection and the reason given. Payouts settled before this have them empty.
ALTER TABLE payouts ADD COLUMN settled_by TEXT NULL;
ALTER TABLE payouts ADD COLUMN settled_at INTEGER NULL;
ALTER TABLE payouts ADD COLUMN settle_reason TEXT NULL;
