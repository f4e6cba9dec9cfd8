// The server's settings, read from environment variables with safe defaults. A value that cannot be used stops the
// start with a message naming the variable, so a typo never silently opens the server wider than intended.

/** Defaults for every setting; README.md lists them with their variables. */
export const defaults = Object.freeze({
    host: "127.0.0.1",
    port: 3000,
    redisUrl: "",
    roomSize: 8,
    positionsPerSecond: 120,
    maxMessageBytes: 1024,
    connectionsPerAddress: 16,
    coordinateLimit: 100000,
    maxStringLength: 64,
});

// Each integer setting: variable name, config key, smallest and largest accepted value.
const integers = [
    ["PORT", "port", 0, 65535],
    ["ROOM_SIZE", "roomSize", 1, 1000],
    ["MAX_POSITIONS_PER_SECOND", "positionsPerSecond", 1, 1000000],
    ["MAX_MESSAGE_BYTES", "maxMessageBytes", 128, 1048576],
    ["MAX_CONNECTIONS_PER_ADDRESS", "connectionsPerAddress", 1, 100000],
    ["COORDINATE_LIMIT", "coordinateLimit", 1, 1e9],
    ["MAX_STRING_LENGTH", "maxStringLength", 1, 4096],
];

/**
 * Reads the settings from an environment (process.env by default). Throws an Error whose message names the first
 * variable that holds something unusable.
 */
export function readConfig(env = process.env) {
    const config = { ...defaults };
    readString(env, "HOST", "host", config);
    readIntegers(env, integers, config);

    if (env.REDIS_URL !== undefined && env.REDIS_URL !== "") {
        let url;
        try {
            url = new URL(env.REDIS_URL);
        } catch {
            throw new Error(`REDIS_URL is not an address: "${redact(env.REDIS_URL)}"`);
        }

        if (url.protocol !== "redis:" && url.protocol !== "rediss:") {
            throw new Error(`REDIS_URL must start with redis:// or rediss://, not "${redact(env.REDIS_URL)}"`);
        }

        config.redisUrl = env.REDIS_URL;
    }

    return config;
}

/** Copies a non-empty variable into config[key]; an unset or empty variable keeps the default. */
export function readString(env, name, key, config) {
    const text = env[name];
    if (text !== undefined && text !== "") {
        config[key] = text;
    }
}

/**
 * Reads each [variable, key, min, max] of a table as a whole number into config[key]; an unset or empty variable
 * keeps the default. Throws an Error naming the first variable outside its range.
 */
export function readIntegers(env, table, config) {
    for (const [name, key, min, max] of table) {
        const text = env[name];
        if (text === undefined || text === "") {
            continue;
        }

        const value = Number(text);
        if (!Number.isInteger(value) || value < min || value > max) {
            throw new Error(`${name} must be a whole number from ${min} to ${max}, not "${text}"`);
        }

        config[key] = value;
    }
}

/** The address with any password replaced, fit for a log line. */
export function redact(address) {
    try {
        const url = new URL(address);
        if (url.password !== "") {
            url.password = "***";
        }

        return url.toString();
    } catch {
        return "(unreadable address)";
    }
}
