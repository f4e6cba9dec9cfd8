/*
 * Checks how a single server seats players in rooms and keeps their traffic apart. pickRoom is
 * tested alone first, on lists with one entry per player. The other tests run a real server and
 * judge seating by the events players receive or by the room stored on each socket.
 */
import assert from "node:assert/strict";
import { describe, test } from "node:test";
import { pickRoom, roomName } from "../src/rooms.js";
import { connectPeer, connectRawPeer, serverLetGo, startServer } from "./helpers.js";

describe("rooms", { timeout: 30000 }, () => {
    test("the lowest-numbered room with a free seat is picked", () => {
        const r = roomName;
        assert.equal(pickRoom([], 2), r(1));
        assert.equal(pickRoom([r(1)], 2), r(1));
        assert.equal(pickRoom([r(1), r(1)], 2), r(2));
        // Rooms 1 and 3 are full, so the gap at 2 is filled before a room 4 is opened.
        assert.equal(pickRoom([r(1), r(1), r(3), r(3)], 2), r(2));
        assert.equal(pickRoom([r(2), r(1), r(1), r(2)], 2), r(3));
        // Players still being placed have no room yet and take no seat.
        assert.equal(pickRoom([undefined, r(1)], 2), r(1));
    });

    test("players beyond the room size start a new room; spawns and positions stay inside each room", async (t) => {
        const server = await startServer(t, { roomSize: 2 });
        // Each join is awaited to fix the order: a and b fill room 1, c and d room 2.
        const a = await connectRawPeer(t, server.url, "a");
        const b = await connectRawPeer(t, server.url, "b");
        const c = await connectRawPeer(t, server.url, "c");
        const d = await connectRawPeer(t, server.url, "d");

        // The first spawn c receives is its own, so a and b were not announced to it.
        assert.deepEqual(await c.inbox.next("spawn"), { id: c.id });
        assert.deepEqual(await d.inbox.next("spawn"), { id: c.id });
        assert.deepEqual(await c.inbox.next("spawn"), { id: d.id });

        a.send(1);
        c.send(2);
        await b.inbox.position(a.id, 1);
        await d.inbox.position(c.id, 2);
        // Every peer has now seen the other room's traffic if it was going to get any.
        b.send(3);
        d.send(4);
        await a.inbox.position(b.id, 3);
        await c.inbox.position(d.id, 4);
        for (const peer of [a, b]) {
            assert.ok(peer.inbox.pending("spawn").every((s) => s.id === a.id || s.id === b.id), "room 1 saw a spawn from room 2");
            assert.deepEqual(peer.inbox.pending("updatePosition"), []);
        }

        for (const peer of [c, d]) {
            assert.deepEqual(peer.inbox.pending("updatePosition"), []);
        }

        // A seat freed in the first room is the next one given out.
        const gone = serverLetGo(server, a.id);
        a.close();
        // Until the server lets go of a, its seat may still count; with both rooms full, e would
        // then land in room 3.
        await gone;
        const e = await connectRawPeer(t, server.url, "e");
        assert.deepEqual(await e.inbox.next("spawn"), { id: b.id });
        assert.deepEqual(await e.inbox.next("spawn"), { id: e.id });

    });

    test("many players joining at once fill rooms exactly to their size", async (t) => {
        const server = await startServer(t, { roomSize: 3 });
        const peers = await Promise.all(Array.from({ length: 9 }, (_, i) => connectPeer(t, server.url, `p${i}`)));
        const rooms = new Map();
        for (const socket of await server.io.fetchSockets()) {
            rooms.set(socket.data.room, (rooms.get(socket.data.room) ?? 0) + 1);
        }

        // Nine players at three a room must give three full rooms; a socket without a room would
        // add an entry under undefined.
        assert.deepEqual([...rooms.values()], [3, 3, 3]);
    });
});
