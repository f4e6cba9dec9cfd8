// Accounts in one SQLite file under the data folder. Every method is async like the Redis store's, so the service
// does not care which one it has; better-sqlite3 itself answers at once.

import { closeSync, mkdirSync, openSync } from "node:fs";
import { join } from "node:path";
import Database from "better-sqlite3";

const schema = `
CREATE TABLE IF NOT EXISTS accounts (
    id TEXT PRIMARY KEY,
    name TEXT NOT NULL,
    name_key TEXT NOT NULL UNIQUE,
    password_hash TEXT NOT NULL,
    created_at INTEGER NOT NULL,
    picture BLOB,
    picture_version INTEGER NOT NULL DEFAULT 0
);
CREATE TABLE IF NOT EXISTS tokens (
    token_hash TEXT PRIMARY KEY,
    account_id TEXT NOT NULL,
    expires_at INTEGER NOT NULL
);
CREATE INDEX IF NOT EXISTS tokens_by_expiry ON tokens (expires_at);
CREATE TABLE IF NOT EXISTS race_mates (
    account_id TEXT NOT NULL,
    mate_id TEXT NOT NULL,
    raced_at INTEGER NOT NULL,
    PRIMARY KEY (account_id, mate_id)
);
`;

/** The file's name inside the data folder. */
export const accountsFileName = "accounts.sqlite";

export class SqliteAccountStore {
    /** Opens (and creates when new) the store in `dataDir`. */
    constructor(dataDir) {
        mkdirSync(dataDir, { recursive: true, mode: 0o700 });
        this.path = join(dataDir, accountsFileName);
        // Made first with owner-only rights: the file holds password hashes. SQLite gives its side files the same.
        closeSync(openSync(this.path, "a", 0o600));
        this.db = new Database(this.path);
        this.db.pragma("journal_mode = WAL");
        // An account that was answered "created" survives a crash of the machine right after.
        this.db.pragma("synchronous = FULL");
        this.db.exec(schema);
        this.statements = {
            create: this.db.prepare(
                "INSERT INTO accounts (id, name, name_key, password_hash, created_at) VALUES (?, ?, ?, ?, ?) ON CONFLICT DO NOTHING",
            ),
            byName: this.db.prepare("SELECT id, name, password_hash, picture_version FROM accounts WHERE name_key = ?"),
            byId: this.db.prepare("SELECT id, name, password_hash, picture_version FROM accounts WHERE id = ?"),
            setPicture: this.db.prepare("UPDATE accounts SET picture = ?, picture_version = picture_version + 1 WHERE id = ?"),
            picture: this.db.prepare("SELECT picture, picture_version FROM accounts WHERE id = ?"),
            saveToken: this.db.prepare("INSERT INTO tokens (token_hash, account_id, expires_at) VALUES (?, ?, ?)"),
            token: this.db.prepare("SELECT account_id, expires_at FROM tokens WHERE token_hash = ?"),
            dropExpired: this.db.prepare("DELETE FROM tokens WHERE expires_at <= ?"),
            addMate: this.db.prepare(
                "INSERT INTO race_mates (account_id, mate_id, raced_at) VALUES (?, ?, ?) ON CONFLICT DO UPDATE SET raced_at = excluded.raced_at",
            ),
            mates: this.db.prepare("SELECT mate_id FROM race_mates WHERE account_id = ? ORDER BY raced_at DESC, mate_id LIMIT ?"),
        };
    }

    /** Adds an account; resolves false (and changes nothing) when its name key is taken. */
    async createAccount({ id, name, nameKey, passwordHash, createdAt }) {
        return this.statements.create.run(id, name, nameKey, passwordHash, createdAt).changes === 1;
    }

    async accountByName(nameKey) {
        return toAccount(this.statements.byName.get(nameKey));
    }

    async accountById(id) {
        return toAccount(this.statements.byId.get(id));
    }

    /** Keeps `png` as the account's uploaded picture; resolves false when there is no such account. */
    async setPicture(id, png) {
        return this.statements.setPicture.run(png, id).changes === 1;
    }

    /** The uploaded picture and its version, or null when the account has none (or does not exist). */
    async picture(id) {
        const row = this.statements.picture.get(id);
        if (row === undefined || row.picture === null) {
            return null;
        }

        return { bytes: row.picture, version: row.picture_version };
    }

    /** Keeps a token's hash until `expiresAt`; tokens expired at `now` (both milliseconds) are dropped meanwhile. */
    async saveToken(tokenHash, accountId, expiresAt, now) {
        // Expired tokens go whenever a new one is made, so the table holds only the last few minutes' logins.
        this.statements.dropExpired.run(now);
        this.statements.saveToken.run(tokenHash, accountId, expiresAt);
    }

    /** The account a token belongs to, or null when it is unknown or expired at `now` (milliseconds). */
    async tokenOwner(tokenHash, now) {
        const row = this.statements.token.get(tokenHash);
        return row !== undefined && row.expires_at > now ? row.account_id : null;
    }

    /** Notes that `accountId` raced with each of `mateIds` at `at` (milliseconds). */
    async addRaceMates(accountId, mateIds, at) {
        const add = this.db.transaction(() => {
            for (const mate of mateIds) {
                this.statements.addMate.run(accountId, mate, at);
            }
        });
        add();
    }

    /** Ids of the accounts `accountId` raced with, the latest first, at most `limit`. */
    async raceMates(accountId, limit) {
        return this.statements.mates.all(accountId, limit).map((row) => row.mate_id);
    }

    async close() {
        this.db.close();
    }
}

function toAccount(row) {
    if (row === undefined) {
        return null;
    }

    return { id: row.id, name: row.name, passwordHash: row.password_hash, pictureVersion: row.picture_version };
}
