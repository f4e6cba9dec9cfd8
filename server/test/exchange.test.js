/*
 * Plays through a room's life with real connections: joining, moving and leaving. Each test starts
 * its own server, connects peers one after another and takes the expected events from their
 * inboxes. Taking an event removes it, so what remains pending can show that something was not
 * sent.
 */
import assert from "node:assert/strict";
import { describe, test } from "node:test";
import { connectPeer, connectRawPeer, startServer } from "./helpers.js";

describe("exchange", { timeout: 30000 }, () => {
    test("a newcomer gets its id, then a spawn for everyone in the room including itself, and the room gets its spawn", async (t) => {
        const server = await startServer(t);
        const a = await connectPeer(t, server.url, "a");
        assert.deepEqual(await a.inbox.next("spawn"), { id: a.id });

        const b = await connectPeer(t, server.url, "b");
        // Newcomers hear of the players already present before they hear of themselves, and the
        // two takes in a row check that order.
        assert.deepEqual(await b.inbox.next("spawn"), { id: a.id });
        assert.deepEqual(await b.inbox.next("spawn"), { id: b.id });
        assert.deepEqual(await a.inbox.next("spawn"), { id: b.id });
        assert.notEqual(a.id, b.id);
    });

    test("positions go to the others under the sender's id, only the checked numbers, never back to the sender", async (t) => {
        const server = await startServer(t);
        const a = await connectPeer(t, server.url, "a");
        const b = await connectPeer(t, server.url, "b");

        // The payload claims another id and carries extra fields. The exact comparison below shows
        // that the id comes from the connection and that only x and y survive.
        a.socket.emit("updatePosition", {
            player: { username: "<b>x</b>", id: "someone else", facebookuserid: "" },
            position: { x: 12.345, y: -0.5, z: 99, extra: "dropped" },
            note: "not relayed",
        });
        const relayed = await b.inbox.position(a.id, 12.345);
        assert.deepEqual(relayed, { id: a.id, position: { x: 12.345, y: -0.5 } });

        // b's own position comes back to a, and a's never came back to a.
        b.send(7);
        // Waiting for b's later position gives an echo of a's earlier one time to arrive, so the
        // empty list afterwards means something.
        await a.inbox.position(b.id, 7);
        assert.deepEqual(a.inbox.pending("updatePosition"), []);
    });

    test("a player who leaves is announced to the room as an ordinary \"disconnect\" event with its id", async (t) => {
        const server = await startServer(t);
        const watcher = await connectRawPeer(t, server.url, "watcher");
        const leaver = await connectPeer(t, server.url, "leaver");
        // The watcher's own spawn comes first, so the match goes by the leaver's id.
        assert.deepEqual(await watcher.inbox.take((e, p) => e === "spawn" && p.id === leaver.id, "leaver's spawn"), { id: leaver.id });

        leaver.close();
        assert.deepEqual(await watcher.inbox.next("disconnect"), { id: leaver.id });

        // The raw peer also sends positions the way a game client does.
        const listener = await connectPeer(t, server.url, "listener");
        watcher.send(3.25, 1.5);
        assert.deepEqual(await listener.inbox.position(watcher.id, 3.25), { id: watcher.id, position: { x: 3.25, y: 1.5 } });
    });
});
