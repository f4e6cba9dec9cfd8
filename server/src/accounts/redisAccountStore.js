// Accounts in Redis, for servers that share one (REDIS_URL): every server sees every account and every token.
//
// Keys, all under "dashline:accounts:":
//   name:<name key>   the account id that holds this name
//   id:<id>           hash: name, passwordHash, createdAt, pictureVersion, picture (base64 PNG, once uploaded)
//   token:<hash>      the account id and the expiry time, expiring with the token
//   mates:<id>        sorted set of the accounts it raced with, scored by when

import { createClient } from "redis";
import { connectClients } from "../redisConnect.js";

const prefix = "dashline:accounts:";

/** Most race mates kept per account; older ones drop off. */
const matesKept = 500;

// The name and the account are written together or not at all, so a crash between the two never leaves a name that
// points at no account (which would keep the name from ever being taken again).
const createScript = `
if redis.call("SET", KEYS[1], ARGV[1], "NX") then
    redis.call("HSET", KEYS[2], "name", ARGV[2], "passwordHash", ARGV[3], "createdAt", ARGV[4], "pictureVersion", "0")
    return 1
end
return 0
`;

export class RedisAccountStore {
    constructor(client) {
        this.client = client;
    }

    /** Connects to `url`; rejects when Redis cannot be reached within 5 s. */
    static async open(url, log) {
        const client = createClient({ url });
        await connectClients([client], url, "account store", log);
        return new RedisAccountStore(client);
    }

    async createAccount({ id, name, nameKey, passwordHash, createdAt }) {
        const created = await this.client.eval(createScript, {
            keys: [`${prefix}name:${nameKey}`, `${prefix}id:${id}`],
            arguments: [id, name, passwordHash, String(createdAt)],
        });
        return created === 1;
    }

    async accountByName(nameKey) {
        const id = await this.client.get(`${prefix}name:${nameKey}`);
        return id === null ? null : this.accountById(id);
    }

    async accountById(id) {
        const [name, passwordHash, pictureVersion] = await this.client.hmGet(`${prefix}id:${id}`, ["name", "passwordHash", "pictureVersion"]);
        if (name === null || passwordHash === null) {
            return null;
        }

        return { id, name, passwordHash, pictureVersion: Number(pictureVersion ?? 0) };
    }

    async setPicture(id, png) {
        const key = `${prefix}id:${id}`;
        if ((await this.client.exists(key)) !== 1) {
            return false;
        }

        await this.client.multi().hSet(key, "picture", png.toString("base64")).hIncrBy(key, "pictureVersion", 1).exec();
        return true;
    }

    async picture(id) {
        const [picture, version] = await this.client.hmGet(`${prefix}id:${id}`, ["picture", "pictureVersion"]);
        if (picture === null) {
            return null;
        }

        return { bytes: Buffer.from(picture, "base64"), version: Number(version ?? 0) };
    }

    async saveToken(tokenHash, accountId, expiresAt, now) {
        // Redis drops the key when it expires; the expiry is kept in the value as well, so both stores answer alike
        // to the service's clock.
        await this.client.set(`${prefix}token:${tokenHash}`, `${accountId} ${expiresAt}`, { PX: Math.max(1, expiresAt - now) });
    }

    async tokenOwner(tokenHash, now) {
        const value = await this.client.get(`${prefix}token:${tokenHash}`);
        if (value === null) {
            return null;
        }

        const [accountId, expiresAt] = value.split(" ");
        return Number(expiresAt) > now ? accountId : null;
    }

    async addRaceMates(accountId, mateIds, at) {
        if (mateIds.length === 0) {
            return;
        }

        const key = `${prefix}mates:${accountId}`;
        await this.client
            .multi()
            .zAdd(key, mateIds.map((mate) => ({ score: at, value: mate })))
            .zRemRangeByRank(key, 0, -(matesKept + 1))
            .exec();
    }

    async raceMates(accountId, limit) {
        return this.client.zRange(`${prefix}mates:${accountId}`, 0, limit - 1, { REV: true });
    }

    async close() {
        await Promise.allSettled([this.client.disconnect()]);
    }
}
