// What one client library gets through the game server: throughput (one peer floods positions, another counts them
// arriving) and round trip (two peers bounce a position back and forth through the server). The .NET bench runs the
// same two measurements with the game's client against the same server and prints both.
//
//   node bench/echo.js [--url http://127.0.0.1:PORT] [--messages 20000] [--trips 2000]
// Without --url it starts its own server. Prints one JSON line.

import { parseArgs } from "node:util";
import { io } from "socket.io-client";
import { quantile, startServerProcess } from "./serverProcess.js";

const { values } = parseArgs({
    options: {
        url: { type: "string" },
        messages: { type: "string", default: "20000" },
        trips: { type: "string", default: "2000" },
    },
});

const messages = Number(values.messages);
const trips = Number(values.trips);
const server = values.url ? null : await startServerProcess({ MAX_POSITIONS_PER_SECOND: "1000000" });
const url = values.url ?? server.url;

async function peer() {
    const socket = io(url, { transports: ["websocket"], forceNew: true, reconnection: false });
    const id = await new Promise((resolve, reject) => {
        socket.once("register", (m) => resolve(m.id));
        socket.once("connect_error", reject);
    });
    return { socket, id };
}

const a = await peer();
const b = await peer();
const payload = { player: { username: "", id: "", facebookuserid: "" }, position: { x: 0, y: 0 } };

// Throughput: a floods, b counts.
let received = 0;
const flood = new Promise((resolve) => {
    b.socket.on("updatePosition", () => {
        if (++received === messages) {
            resolve();
        }
    });
});
const start = performance.now();
for (let i = 0; i < messages; i++) {
    payload.position.x = i;
    a.socket.emit("updatePosition", payload);
}

await flood;
const seconds = (performance.now() - start) / 1000;
b.socket.off("updatePosition");

// Round trip: a sends, b answers on arrival, a measures when the answer arrives.
b.socket.on("updatePosition", (m) => {
    payload.position.x = m.position.x;
    b.socket.emit("updatePosition", payload);
});
const times = [];
for (let i = 0; i < trips; i++) {
    const sent = performance.now();
    await new Promise((resolve) => {
        a.socket.once("updatePosition", resolve);
        payload.position.x = i;
        a.socket.emit("updatePosition", payload);
    });
    times.push(performance.now() - sent);
}

times.sort((x, y) => x - y);
a.socket.disconnect();
b.socket.disconnect();
await server?.stop();
console.log(JSON.stringify({
    client: "node socket.io-client",
    messagesPerSecond: Math.round(messages / seconds),
    roundTripP50: quantile(times, 0.5),
    roundTripP99: quantile(times, 0.99),
}));
process.exit(0);
