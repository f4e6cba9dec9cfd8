/*
 * Sends a server more, larger or stranger input than it accepts and checks that other players
 * never notice. Offending messages are dropped and counted, while oversized or unparsable ones
 * cost the sender its connection. Absence is proved by order: a good message sent after the bad
 * ones must arrive with nothing else beside it. The counters from `stats` then confirm why the
 * rest was dropped. Rate tests use a clock moved by hand, so refills are exact.
 */
import assert from "node:assert/strict";
import { once } from "node:events";
import { describe, test } from "node:test";
import { io as connectClient } from "socket.io-client";
import { RateLimiter } from "../src/rateLimiter.js";
import { connectPeer, connectRawPeer, serverLetGo, startServer } from "./helpers.js";

/**
 * Builds the wire text of a position event: 4 marks an Engine.IO message and 2 a Socket.IO event.
 * Some cases below are written out by hand, because JSON.stringify would turn an infinite number
 * into null, whereas the text 1e999 parses to Infinity on the server.
 */
const event = (payload) => `42${JSON.stringify(["updatePosition", payload])}`;

// Each is the text of one message from a client; none may reach another client.
const badMessages = [
    ["a number instead of an object", event(5)],
    ["a list instead of an object", event([1, 2])],
    ["null", event(null)],
    ["no payload", `42["updatePosition"]`],
    ["no position", event({ player: {} })],
    ["a position that is a list", event({ position: [1, 2] })],
    ["x missing", event({ position: { y: 1 } })],
    ["x as text", event({ position: { x: "1", y: 1 } })],
    ["y as a boolean", event({ position: { x: 1, y: true } })],
    ["x beyond any float", `42["updatePosition",{"position":{"x":1e999,"y":0}}]`],
    ["y far outside the world", event({ position: { x: 0, y: -1e7 } })],
    ["a name far too long", event({ player: { username: "n".repeat(65) }, position: { x: 0, y: 0 } })],
    ["a player id that is a number", event({ player: { id: 7 }, position: { x: 0, y: 0 } })],
    ["a player that is text", event({ player: "me", position: { x: 0, y: 0 } })],
];

describe("limits", { timeout: 30000 }, () => {
    test("bad payloads are dropped and counted, never relayed, and the sender's next good one goes through", async (t) => {
        const server = await startServer(t);
        const sender = await connectRawPeer(t, server.url, "sender");
        const listener = await connectPeer(t, server.url, "listener");

        for (const [, text] of badMessages) {
            sender.sendText(text);
        }

        // An event name the server does not know is counted separately from bad payloads, hence
        // its own assertion below.
        sender.sendText(`42["someOtherEvent",{"x":1}]`);
        // Binary data where a number belongs, through the official client's attachment encoding.
        const binary = await connectPeer(t, server.url, "binary");
        binary.socket.emit("updatePosition", { position: { x: Buffer.from([1, 2, 3]), y: 0 } });
        binary.send(2);
        sender.send(1);

        // The two good positions come from different connections and may arrive in either order.
        // Each wait looks for its own sender and x, so neither order breaks the test.
        await listener.inbox.position(binary.id, 2);
        await listener.inbox.position(sender.id, 1);
        assert.deepEqual(listener.inbox.pending("updatePosition"), []);
        const stats = server.stats();
        // The one added is the binary message, which does not come from the table.
        assert.equal(stats.badPayloads, badMessages.length + 1);
        assert.equal(stats.unknownEvents, 1);
        assert.equal(stats.relayed, 2);
    });

    test("positions beyond the rate limit are dropped and counted; the allowance comes back with time", async (t) => {
        let clock = 0;
        const server = await startServer(t, { positionsPerSecond: 120 }, { now: () => clock });
        const sender = await connectPeer(t, server.url, "sender");
        const listener = await connectPeer(t, server.url, "listener");

        // The clock stands still, so nothing refills: the full bucket lets x = 0 to 119 through
        // and the other 180 are dropped.
        for (let i = 0; i < 300; i++) {
            sender.send(i);
        }

        // Messages of one connection are handled in order, so once the last allowed one arrives all 300 were judged.
        await listener.inbox.position(sender.id, 119);
        clock += 1000;
        sender.send(1000);
        await listener.inbox.position(sender.id, 1000);

        const received = listener.inbox.pending("updatePosition").map((p) => p.position.x);
        // The waits above already took 119 and 1000 out of the inbox, which leaves the 119 values
        // from 0 to 118. With those two they make the 121 relayed.
        assert.deepEqual(received, Array.from({ length: 119 }, (_, i) => i));
        assert.equal(server.stats().rateLimited, 180);
        assert.equal(server.stats().relayed, 121);
    });

    test("the bucket refills evenly and never holds more than one second's worth", () => {
        let clock = 0;
        const limiter = new RateLimiter(10, () => clock);
        // Empties the bucket and returns how many takes succeeded, so each later count shows just
        // what was refilled since the call before.
        const passed = () => {
            let n = 0;
            while (limiter.tryTake()) {
                n++;
            }

            return n;
        };
        assert.equal(passed(), 10);
        clock += 500;
        // Half a second at 10 per second gives back 5. The minute that follows would give 600 but
        // is capped at 10.
        assert.equal(passed(), 5);
        clock += 60000;
        assert.equal(passed(), 10);
        // A clock that steps back refills nothing.
        clock -= 1000;
        assert.equal(passed(), 0);
    });

    test("a message over the size cap or one that cannot be parsed closes only its sender's connection", async (t) => {
        const server = await startServer(t, { maxMessageBytes: 1024 });
        const listener = await connectRawPeer(t, server.url, "listener");
        for (const text of [event({ position: { x: 1, y: 2 }, pad: "p".repeat(2000) }), `42["updatePosition",{`]) {
            const offender = await connectRawPeer(t, server.url, "offender");
            // The wait for the close starts before the message goes out, so the event cannot slip
            // by unheard.
            const closed = once(offender.ws, "close");
            offender.sendText(text);
            await closed;
        }

        const other = await connectPeer(t, server.url, "other");
        other.send(5);
        // The listener shares the server with both offenders and still receives, so the closing
        // hit their connections alone.
        await listener.inbox.position(other.id, 5);
        assert.deepEqual(listener.inbox.pending("updatePosition"), []);
        assert.equal(server.stats().closedForErrors, 2);
    });

    test("connections from one address beyond the cap are refused until one closes", async (t) => {
        const server = await startServer(t, { connectionsPerAddress: 3 });
        const peers = [];
        for (let i = 0; i < 3; i++) {
            peers.push(await connectRawPeer(t, server.url, `p${i}`));
        }

        const refused = connectClient(server.url, { transports: ["websocket"], forceNew: true, reconnection: false });
        t.after(() => refused.disconnect());
        // With reconnection off, the refusal shows up as a single connect error instead of a
        // series of retries.
        const [error] = await once(refused, "connect_error");
        assert.match(error.message, /websocket error|too many/);
        assert.equal(server.stats().refusedConnections, 1);

        // The place is freed when the server notices the close, which can be later than the
        // client's own view of it. Connecting before that could still hit the cap of 3.
        const gone = serverLetGo(server, peers[0].id);
        peers[0].close();
        await gone;
        // No assertion is needed: a refused connection would make this call reject and fail the
        // test.
        await connectRawPeer(t, server.url, "p3");
    });
});
