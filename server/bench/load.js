// Load on the game server: many socket.io-client peers in rooms, each sending positions at a steady rate, as game
// clients do while their runners move. Prints messages per second in and out of the server, relay latency and the
// server's memory. Everything stays on loopback and stops by itself.
//
//   node bench/load.js [--clients 100] [--rate 60] [--seconds 10] [--room 8]

import { parseArgs } from "node:util";
import { io } from "socket.io-client";
import { quantile, startServerProcess } from "./serverProcess.js";

const { values } = parseArgs({
    options: {
        clients: { type: "string", default: "100" },
        rate: { type: "string", default: "60" },
        seconds: { type: "string", default: "10" },
        room: { type: "string", default: "8" },
        help: { type: "boolean", default: false },
    },
});
if (values.help) {
    console.log("usage: node bench/load.js [--clients N] [--rate PER_SECOND] [--seconds S] [--room SIZE]");
    process.exit(0);
}

const clients = Number(values.clients);
const rate = Number(values.rate);
const seconds = Number(values.seconds);
const room = Number(values.room);

const server = await startServerProcess({
    ROOM_SIZE: String(room),
    MAX_CONNECTIONS_PER_ADDRESS: String(clients + 10),
});
const origin = performance.now();
const peers = [];
let received = 0;
const latencies = [];
let measuring = false;

for (let i = 0; i < clients; i++) {
    const socket = io(server.url, { transports: ["websocket"], forceNew: true, reconnection: false });
    socket.on("updatePosition", (message) => {
        if (!measuring) {
            return;
        }

        received++;
        // x carries the send time in seconds since the start of this run (all peers share this process's clock).
        latencies.push(performance.now() - origin - message.position.x * 1000);
    });
    await new Promise((resolve, reject) => {
        socket.once("register", resolve);
        socket.once("connect_error", reject);
    });
    peers.push(socket);
}

const idle = await server.stats();
console.log(`${clients} clients connected in rooms of ${room}; each sends ${rate} positions/s for ${seconds} s`);

const payload = { player: { username: "", id: "", facebookuserid: "" }, position: { x: 0, y: 0 } };
let sent = 0;
const timers = [];
measuring = true;
const started = performance.now();
for (const [i, socket] of peers.entries()) {
    // Spread over one frame so the peers do not all send in the same millisecond.
    const start = setTimeout(() => {
        timers.push(setInterval(() => {
            payload.position.x = (performance.now() - origin) / 1000;
            payload.position.y = i;
            socket.emit("updatePosition", payload);
            sent++;
        }, 1000 / rate));
    }, (i * 1000) / rate / clients);
    timers.push(start);
}

await new Promise((resolve) => setTimeout(resolve, seconds * 1000));
for (const timer of timers) {
    clearInterval(timer);
}

// Let the last relays arrive.
await new Promise((resolve) => setTimeout(resolve, 300));
measuring = false;
const elapsed = (performance.now() - started) / 1000;
const loaded = await server.stats();
for (const socket of peers) {
    socket.disconnect();
}

await server.stop();

latencies.sort((a, b) => a - b);
const mb = (bytes) => (bytes / 1048576).toFixed(1);
console.log(`sent ${sent} (${(sent / elapsed).toFixed(0)}/s into the server), relayed ${loaded.relayed}, dropped ${loaded.rateLimited + loaded.badPayloads}`);
console.log(`received ${received} (${(received / elapsed).toFixed(0)}/s out of the server)`);
console.log(`relay latency: p50 ${quantile(latencies, 0.5).toFixed(2)} ms, p99 ${quantile(latencies, 0.99).toFixed(2)} ms, max ${latencies.at(-1)?.toFixed(2)} ms`);
console.log(`server memory: rss ${mb(idle.memory.rss)} MiB idle with ${clients} clients, ${mb(loaded.memory.rss)} MiB under load; heap used ${mb(loaded.memory.heapUsed)} MiB`);
process.exit(0);
