/*
 * Runs one set of checks against both account stores, SQLite and Redis, so the two must behave
 * alike wherever the checks look. Each test opens a store of its own through the table's open
 * function and closes it when the test ends. Further tests start two servers on one Redis to show
 * that accounts and tokens are shared, and check which settings are accepted. Tests that need
 * Redis are skipped according to what redisMissing returns.
 */
import assert from "node:assert/strict";
import { describe, test } from "node:test";
import { readAccountConfig, accountDefaults } from "../src/accounts/accountConfig.js";
import { RedisAccountStore } from "../src/accounts/redisAccountStore.js";
import { SqliteAccountStore } from "../src/accounts/sqliteAccountStore.js";
import { login, startAccountServer, tempFolder } from "./accountHelpers.js";
import { redisMissing, startRedis } from "./helpers.js";

const noRedis = redisMissing("the Redis account store");

/**
 * Stores are opened by a function, not up front, so every test starts from its own store and a
 * skipped one never starts Redis.
 */
const stores = [
    ["SQLite", false, async (t) => new SqliteAccountStore(tempFolder(t))],
    ["Redis", noRedis, async (t) => RedisAccountStore.open(await startRedis(t), () => {})],
];

const account = (id, name) => ({ id, name, nameKey: name.toLowerCase(), passwordHash: `hash of ${id}`, createdAt: 1 });

for (const [kind, skip, open] of stores) {
    describe(`the ${kind} account store`, { timeout: 30000 }, () => {
        test("a name is taken once; accounts are found by name key and by id", { skip }, async (t) => {
            const store = await open(t);
            t.after(() => store.close());
            assert.equal(await store.createAccount(account("a1", "Ada")), true);
            // Only the display name is overridden: nameKey stays "ada" and the id is new, so the
            // refusal has to come from the key. The lookup of "a2" below shows that a refused
            // account leaves nothing behind.
            assert.equal(await store.createAccount({ ...account("a2", "Ada"), name: "ADA" }), false);
            assert.deepEqual(await store.accountByName("ada"), { id: "a1", name: "Ada", passwordHash: "hash of a1", pictureVersion: 0 });
            assert.equal((await store.accountById("a1")).name, "Ada");
            assert.equal(await store.accountById("a2"), null);
            assert.equal(await store.accountByName("grace"), null);
        });

        test("a token belongs to its account until it expires", { skip }, async (t) => {
            const store = await open(t);
            t.after(() => store.close());
            await store.createAccount(account("a1", "Ada"));
            await store.saveToken("h1", "a1", 10_000, 1_000);
            // The expiry is exclusive: a token saved until 10_000 still works at 9_999 and is gone
            // at 10_000. Times are passed in, so nothing has to wait.
            assert.equal(await store.tokenOwner("h1", 9_999), "a1");
            assert.equal(await store.tokenOwner("h1", 10_000), null);
            assert.equal(await store.tokenOwner("h2", 1_000), null);
        });

        test("pictures replace each other with a rising version; race mates come latest first", { skip }, async (t) => {
            const store = await open(t);
            t.after(() => store.close());
            for (const id of ["a", "b", "c"]) {
                await store.createAccount(account(id, `name ${id}`));
            }

            assert.equal(await store.picture("a"), null);
            assert.equal(await store.setPicture("a", Buffer.from([1, 2, 3])), true);
            assert.equal(await store.setPicture("a", Buffer.from([4, 5])), true);
            // The version counts up from 0, so the second picture is version 2.
            assert.deepEqual(await store.picture("a"), { bytes: Buffer.from([4, 5]), version: 2 });
            assert.equal((await store.accountById("a")).pictureVersion, 2);
            assert.equal(await store.setPicture("nobody", Buffer.from([1])), false);

            await store.addRaceMates("a", ["b"], 100);
            await store.addRaceMates("a", ["c"], 200);
            await store.addRaceMates("a", ["b"], 300);
            // Adding "b" again at 300 moves it ahead of "c" (200) without listing it twice.
            assert.deepEqual(await store.raceMates("a", 10), ["b", "c"]);
            assert.deepEqual(await store.raceMates("a", 1), ["b"]);
            // The relation is one-way: adding "c" to "a" gives "c" no mates.
            assert.deepEqual(await store.raceMates("c", 10), []);
        });
    });
}

describe("accounts shared through Redis", { timeout: 30000 }, () => {
    test("an account made on one server logs in on another with the same id", { skip: noRedis }, async (t) => {
        const url = await startRedis(t);
        const one = await startAccountServer(t, { store: await RedisAccountStore.open(url, () => {}) });
        const two = await startAccountServer(t, { store: await RedisAccountStore.open(url, () => {}) });
        // No sign-up comes first: logging in under an unused name creates the account.
        const made = await login(one.url, "Shared Name", "password-1");
        const again = await login(two.url, "shared name", "password-1");
        assert.equal(again.status, 200);
        assert.equal(again.body.user_id, made.body.user_id);
        assert.equal((await login(two.url, "Shared Name", "password-2")).status, 401);
        // The token was issued by the first server, so the second can only know it through Redis.
        const me = await fetch(`${two.url}/api/me?fields=first_name`, { headers: { authorization: `Bearer ${made.body.access_token}` } });
        assert.deepEqual(await me.json(), { id: made.body.user_id, first_name: "Shared" });
    });
});

describe("account settings", () => {
    test("unset variables keep the defaults: data under server/data, tokens for 15 minutes", () => {
        assert.deepEqual(readAccountConfig({}), accountDefaults);
        assert.match(accountDefaults.dataDir, /server[\\/]data$/);
        assert.equal(accountDefaults.tokenTtlSeconds, 900);
        assert.equal(readAccountConfig({ DATA_DIR: "/tmp/x" }).dataDir, "/tmp/x");
    });

    // "5" and "3" are whole numbers, so they must fail on range; 3 is just below bcrypt's lowest
    // cost, 4.
    for (const [variable, value] of [["TOKEN_TTL_SECONDS", "5"], ["TOKEN_TTL_SECONDS", "1h"], ["PASSWORD_HASH_COST", "3"]]) {
        test(`${variable}=${value} stops the start with a message naming it`, () => {
            // The pattern is matched against the error as a string, hence the "Error: " prefix.
            assert.throws(() => readAccountConfig({ [variable]: value }), new RegExp(`^Error: ${variable} `));
        });
    }
});
