/*
 * Checks that two game server processes sharing one Redis act as a single game. startCluster
 * starts Redis first, passes its address to both servers through the environment and returns their
 * URLs in start order. The tests connect players to different servers and compare what reaches
 * each inbox.
 */
import assert from "node:assert/strict";
import { describe, test } from "node:test";
import { connectPeer, connectRawPeer, redisMissing, startProcess, startRedis, stopProcess } from "./helpers.js";

// Each test says why it is skipped, so the reason shows in the summary.
const skip = redisMissing("scale-out");

// One redis-server and two game servers that share it, all on loopback ports picked for this test.
async function startCluster(t, settings) {
    const redisUrl = await startRedis(t);

    const urls = [];
    for (let i = 0; i < 2; i++) {
        // Port 0 lets the system pick a free port, so the real address is captured from the
        // server's output. Settings are spread last and can override the values before them.
        const server = await startProcess(process.execPath, ["src/main.js"], {
            env: { HOST: "127.0.0.1", PORT: "0", REDIS_URL: redisUrl, ...settings },
            ready: /listening on (http:\/\/127\.0\.0\.1:\d+)/,
            what: `game server ${i + 1}`,
        });
        // Registered inside the loop, so the first server is stopped even if the second fails to
        // start.
        t.after(() => stopProcess(server));
        urls.push(server.match[1]);
    }

    return urls;
}

describe("two servers sharing Redis", { timeout: 60000 }, () => {
    test("players on different servers share a room: spawns, positions and departures cross over", { skip }, async (t) => {
        const [one, two] = await startCluster(t, {});
        const a = await connectRawPeer(t, one, "a on server 1");
        const b = await connectPeer(t, two, "b on server 2");

        assert.deepEqual(await b.inbox.next("spawn"), { id: a.id });
        assert.deepEqual(await b.inbox.next("spawn"), { id: b.id });
        // A player also receives its own spawn, so b's is picked out by id.
        assert.deepEqual(await a.inbox.take((e, p) => e === "spawn" && p.id === b.id, "b's spawn"), { id: b.id });

        a.send(1.5, 2.5);
        assert.deepEqual(await b.inbox.position(a.id, 1.5), { id: a.id, position: { x: 1.5, y: 2.5 } });
        b.send(-4);
        await a.inbox.position(b.id, -4);

        b.close();
        assert.deepEqual(await a.inbox.next("disconnect"), { id: b.id });
    });

    test("players joining both servers at once fill each room exactly to its size", { skip }, async (t) => {
        const urls = await startCluster(t, { ROOM_SIZE: "2" });
        const peers = await Promise.all(Array.from({ length: 8 }, (_, i) => connectRawPeer(t, urls[i % 2], `p${i}`)));

        // Everyone speaks once; each hears exactly one roommate, and saw spawns of itself and that roommate only.
        for (const [i, peer] of peers.entries()) {
            peer.send(i);
        }

        const mates = new Map();
        for (const peer of peers) {
            const heard = await peer.inbox.next("updatePosition");
            mates.set(peer.id, heard.id);
        }

        for (const peer of peers) {
            const mate = mates.get(peer.id);
            // If p0 heard p3 but p3 heard p5, this lookup gives p5 and the check fails.
            assert.equal(mates.get(mate), peer.id, "roommates hear each other");
            const spawned = peer.inbox.pending("spawn").map((s) => s.id).sort();
            assert.deepEqual(spawned, [peer.id, mate].sort());
            // One position was taken above; another left here would mean an echo or a third player
            // in the room.
            assert.deepEqual(peer.inbox.pending("updatePosition"), []);
        }
    });
});
