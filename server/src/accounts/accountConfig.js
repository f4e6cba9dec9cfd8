// The account service's settings, read from environment variables like the rest of the server's (config.js). A value
// that cannot be used stops the start with a message naming the variable.

import { fileURLToPath } from "node:url";

import { readIntegers, readString } from "../config.js";

/** Defaults; README.md lists them with their variables. */
export const accountDefaults = Object.freeze({
    // server/data, wherever the process was started from. Ignored by git.
    dataDir: fileURLToPath(new URL("../../data", import.meta.url)),
    // The opponents' portraits the game's names file points at ("avatars/p01.png"), served from the game's assets.
    avatarsDir: fileURLToPath(new URL("../../../assets/Avatars", import.meta.url)),
    // Bearer tokens are short-lived: the game uses one for the few requests right after logging in.
    tokenTtlSeconds: 900,
    // bcrypt's work factor: 2^10 rounds take about 0.1 s here, slow enough to make guessing expensive.
    hashCost: 10,
});

const integers = [
    ["TOKEN_TTL_SECONDS", "tokenTtlSeconds", 30, 86400],
    ["PASSWORD_HASH_COST", "hashCost", 4, 15],
];

/** Reads the account settings from an environment (process.env by default); throws an Error naming a bad variable. */
export function readAccountConfig(env = process.env) {
    const config = { ...accountDefaults };
    readString(env, "DATA_DIR", "dataDir", config);
    readString(env, "AVATARS_DIR", "avatarsDir", config);
    readIntegers(env, integers, config);

    return config;
}
