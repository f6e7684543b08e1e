-- Who settled a payout, when and why: the operator's name from the admin command (default the OS user), the
-- time of the approval or rejection and the reason given. Payouts settled before this have them empty.
ALTER TABLE payouts ADD COLUMN settled_by text NULL;
ALTER TABLE payouts ADD COLUMN settled_at bigint NULL;
ALTER TABLE payouts ADD COLUMN settle_reason text NULL;
