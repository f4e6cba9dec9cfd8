// Picks the account store: Redis when the servers share one (REDIS_URL), otherwise SQLite in the data folder.

import { RedisAccountStore } from "./redisAccountStore.js";
import { SqliteAccountStore } from "./sqliteAccountStore.js";

/** Opens the store for `accountConfig` (readAccountConfig's) and the server's Redis address ("" for none). */
export async function openAccountStore(accountConfig, redisUrl, log) {
    if (redisUrl !== "") {
        return RedisAccountStore.open(redisUrl, log);
    }

    return new SqliteAccountStore(accountConfig.dataDir);
}
