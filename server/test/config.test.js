/*
 * Checks how environment variables become the server's settings. `readConfig` takes a plain object
 * in place of the process environment, so no test touches global state. Bad values must throw, and
 * passwords must stay out of the text.
 */
import assert from "node:assert/strict";
import { describe, test } from "node:test";
import { defaults, readConfig, redact } from "../src/config.js";

describe("settings", () => {
    test("unset or empty variables keep the defaults: loopback port 3000, rooms of 8, no Redis", () => {
        assert.deepEqual(readConfig({}), defaults);
        assert.deepEqual(readConfig({ HOST: "", PORT: "", REDIS_URL: "" }), defaults);
        assert.equal(defaults.host, "127.0.0.1");
        assert.equal(defaults.port, 3000);
    });

    test("values in range are taken", () => {
        // Port 0 is a legal value, asking the system for any free port, so a check for falsy
        // values would wrongly replace it with 3000.
        const config = readConfig({ HOST: "0.0.0.0", PORT: "0", ROOM_SIZE: "2", MAX_POSITIONS_PER_SECOND: "60", REDIS_URL: "redis://r:6379" });
        assert.equal(config.host, "0.0.0.0");
        assert.equal(config.port, 0);
        assert.equal(config.roomSize, 2);
        assert.equal(config.positionsPerSecond, 60);
        assert.equal(config.redisUrl, "redis://r:6379");
    });

    for (const [variable, value] of [
        ["PORT", "70000"], ["PORT", "80a"], ["ROOM_SIZE", "0"], ["ROOM_SIZE", "2.5"],
        ["MAX_MESSAGE_BYTES", "10"], ["MAX_CONNECTIONS_PER_ADDRESS", "-1"], ["REDIS_URL", "localhost:6379"],
        ["REDIS_URL", "http://r:6379"],
    ]) {
        test(`${variable}=${value} stops the start with a message naming ${variable}`, () => {
            // assert.throws matches the expression against the error as a string, which puts
            // "Error: " before the message. The message itself must therefore begin with the
            // variable's name.
            assert.throws(() => readConfig({ [variable]: value }), new RegExp(`^Error: ${variable} `));
        });
    }

    test("a password in the Redis address never reaches a message", () => {
        assert.equal(redact("redis://user:secret@r:6379"), "redis://user:***@r:6379");
        assert.doesNotThrow(() => readConfig({ REDIS_URL: "redis://:secret@r:6379" }));
        assert.throws(() => readConfig({ REDIS_URL: "ftp://:secret@r" }), (e) => !e.message.includes("secret"));
    });
});
