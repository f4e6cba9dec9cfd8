// Room assignment. Players fill the lowest-numbered room that has space, so rooms that empty out fill up again
// before new ones open. Joins run one at a time: locally through a promise chain, and across server processes
// through a short lock in Redis, so two servers never both give the last seat of a room away.

/** The name of room number n. */
export function roomName(n) {
    return `room-${n}`;
}

/** Runs async jobs one after another in the order they were queued. */
export class SerialQueue {
    constructor() {
        this.tail = Promise.resolve();
    }

    /** Queues `job`; resolves or rejects with its result once every earlier job has finished. */
    run(job) {
        const result = this.tail.then(job);
        this.tail = result.catch(() => {});
        return result;
    }
}

/**
 * Picks the room for a new player from the rooms the other players are in: the lowest-numbered room with fewer than
 * `roomSize` players.
 */
export function pickRoom(roomsOfPlayers, roomSize) {
    const counts = new Map();
    for (const room of roomsOfPlayers) {
        if (typeof room === "string") {
            counts.set(room, (counts.get(room) ?? 0) + 1);
        }
    }

    let n = 1;
    while ((counts.get(roomName(n)) ?? 0) >= roomSize) {
        n++;
    }

    return roomName(n);
}

// Deletes the lock only when it still holds our token, so a lock that expired and was taken by another server is
// never released by us.
const releaseScript = `if redis.call("get", KEYS[1]) == ARGV[1] then return redis.call("del", KEYS[1]) else return 0 end`;

/**
 * A lock shared by every server process on one Redis. It expires by itself after `ttlMs`, so a server that dies while
 * holding it blocks the others for at most that long.
 */
export class RedisLock {
    constructor(client, key, { ttlMs = 3000, retryMs = 5, waitMs = 10000 } = {}) {
        this.client = client;
        this.key = key;
        this.ttlMs = ttlMs;
        this.retryMs = retryMs;
        this.waitMs = waitMs;
    }

    /** Waits for the lock (rejects after waitMs) and resolves with a function that releases it. */
    async acquire() {
        const token = `${process.pid}-${Math.random().toString(36).slice(2)}`;
        const deadline = Date.now() + this.waitMs;
        for (;;) {
            const ok = await this.client.set(this.key, token, { NX: true, PX: this.ttlMs });
            if (ok === "OK") {
                return async () => {
                    await this.client.eval(releaseScript, { keys: [this.key], arguments: [token] });
                };
            }

            if (Date.now() >= deadline) {
                throw new Error("the room lock in Redis stayed taken");
            }

            await new Promise((resolve) => setTimeout(resolve, this.retryMs));
        }
    }
}

/** The lock of a server that runs alone: the serial queue already orders its joins. */
export const noLock = Object.freeze({
    async acquire() {
        return async () => {};
    },
});
