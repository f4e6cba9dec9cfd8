// The game server: players connect over Socket.IO, are put into rooms, and see each other's positions.
//
// Exchange with a client:
//   server -> new client   "register" { id }                    the id the server gave this connection
//   server -> new client   "spawn" { id }                       once for every player in its room, itself included
//   server -> room         "spawn" { id }                       the newcomer, to everyone already in the room
//   client -> server       "updatePosition" { player, position: { x, y } }
//   server -> room         "updatePosition" { id, position: { x, y } }   to everyone in the room but the sender
//   server -> room         "disconnect" { id }                  a player left

import { createServer } from "node:http";
import { Server } from "socket.io";
import { createAdapter } from "@socket.io/redis-adapter";
import { createClient } from "redis";
import { readPosition } from "./payloads.js";
import { connectClients } from "./redisConnect.js";
import { RateLimiter } from "./rateLimiter.js";
import { noLock, pickRoom, RedisLock, SerialQueue } from "./rooms.js";

// The Socket.IO packet type of an ordinary event (socket.io-parser's PacketType.EVENT).
const eventPacket = 2;

/**
 * Starts a server with the given settings (see config.js) and resolves once it listens. `options.log` takes each log
 * line (console.log by default); `options.now` is the clock of the rate limit in milliseconds (tests drive it);
 * `options.accounts`, an account service (accounts/accountService.js), answers its HTTP addresses on the same port.
 * Resolves with { host, port, io, stats(), close() }.
 */
export async function startGameServer(config, options = {}) {
    const log = options.log ?? ((line) => console.log(line));
    const now = options.now ?? (() => performance.now());
    const accounts = options.accounts;

    const counters = {
        connections: 0,
        refusedConnections: 0,
        relayed: 0,
        badPayloads: 0,
        rateLimited: 0,
        unknownEvents: 0,
        closedForErrors: 0,
    };
    const connectionsByAddress = new Map();

    const http = createServer((request, response) => {
        // Socket.IO answers its own path before this runs; the only other address is a small status page.
        if (request.method === "GET" && request.url === "/stats") {
            response.writeHead(200, { "content-type": "application/json" });
            response.end(JSON.stringify(stats()));
            return;
        }

        if (accounts !== undefined) {
            accounts.handle(request, response).then(
                (handled) => handled || notFound(response),
                () => response.destroy(),
            );
            return;
        }

        notFound(response);
    });

    const io = new Server(http, {
        serveClient: false,
        // Bigger messages close the connection: an honest client's position is about a hundred bytes.
        maxHttpBufferSize: config.maxMessageBytes,
        allowRequest: (request, callback) => {
            const address = addressOf(request.socket.remoteAddress);
            if ((connectionsByAddress.get(address) ?? 0) >= config.connectionsPerAddress) {
                counters.refusedConnections++;
                callback("too many connections from this address", false);
                return;
            }

            callback(null, true);
        },
    });

    // A connection that brings a login's token in its handshake is that account's; one without plays anonymously.
    if (accounts !== undefined) {
        io.use((socket, next) => {
            accounts.socketAccount(socket.handshake).then(
                (id) => {
                    socket.data.accountId = id ?? undefined;
                    next();
                },
                () => next(),
            );
        });
    }

    // Counted per engine connection, and checked again here: handshakes that raced past allowRequest together are
    // closed once the count is known.
    io.engine.on("connection", (engineSocket) => {
        const address = addressOf(engineSocket.request.socket.remoteAddress);
        const count = (connectionsByAddress.get(address) ?? 0) + 1;
        connectionsByAddress.set(address, count);
        // Ahead of Socket.IO's own listener, so the seat is free by the time the socket's "disconnect" is seen.
        engineSocket.prependOnceListener("close", () => {
            const left = (connectionsByAddress.get(address) ?? 1) - 1;
            if (left <= 0) {
                connectionsByAddress.delete(address);
            } else {
                connectionsByAddress.set(address, left);
            }
        });
        if (count > config.connectionsPerAddress) {
            counters.refusedConnections++;
            engineSocket.close();
        }
    });

    let redisClients = [];
    let lock = noLock;
    if (config.redisUrl !== "") {
        redisClients = await connectRedis(config.redisUrl, log);
        const [pub, sub] = redisClients;
        io.adapter(createAdapter(pub, sub, { key: "dashline" }));
        lock = new RedisLock(pub, "dashline:room-lock");
    }

    // Joins and departures run one at a time (across every server process when they share Redis), so a newcomer's
    // list of players and the "disconnect" of a player who left never cross: a player is either in the list or its
    // "disconnect" reaches the newcomer after the list.
    const queue = new SerialQueue();
    const serially = (job) => queue.run(async () => {
        const release = await lock.acquire();
        try {
            await job();
        } finally {
            await release();
        }
    });

    io.on("connection", (socket) => {
        counters.connections++;
        const limiter = new RateLimiter(config.positionsPerSecond, now);

        socket.on("updatePosition", (payload) => {
            const room = socket.data.room;
            if (room === undefined) {
                // Not yet told its id and room: nothing to relay to.
                counters.badPayloads++;
                return;
            }

            if (!limiter.tryTake()) {
                counters.rateLimited++;
                return;
            }

            const position = readPosition(payload, config);
            if (position === null) {
                counters.badPayloads++;
                return;
            }

            counters.relayed++;
            socket.to(room).emit("updatePosition", { id: socket.id, position });
        });

        socket.onAny((event) => {
            if (event !== "updatePosition") {
                counters.unknownEvents++;
            }
        });

        // A packet that cannot be decoded is reported here, then Socket.IO closes the connection.
        socket.on("error", () => {
            socket.data.brokePacket = true;
        });

        socket.on("disconnect", (reason) => {
            // A message over the size cap ends in the transport ("transport error"); a broken packet, above.
            if (reason === "transport error" || socket.data.brokePacket === true) {
                counters.closedForErrors++;
            }

            if (socket.data.announced !== true) {
                return;
            }

            const room = socket.data.room;
            log(`${socket.id} left ${room} (${reason})`);
            serially(async () => announceDeparture(io, room, socket.id)).catch((error) => {
                log(`could not announce that ${socket.id} left ${room}: ${error.message}`);
            });
        });

        serially(async () => {
            const room = await join(io, socket, config.roomSize);
            if (room !== undefined) {
                log(`${socket.id} joined ${room}`);
                noteRoommates(io, socket, room, accounts, log);
            }
        }).catch((error) => {
            log(`could not give ${socket.id} a room: ${error.message}; closing its connection`);
            socket.disconnect(true);
        });
    });

    await new Promise((resolve, reject) => {
        http.once("error", reject);
        http.listen(config.port, config.host, () => {
            http.off("error", reject);
            resolve();
        });
    });

    const bound = http.address();

    function stats() {
        return {
            ...counters,
            connected: io.engine.clientsCount,
            memory: process.memoryUsage(),
        };
    }

    async function close() {
        await new Promise((resolve) => io.close(() => resolve()));
        // Dropped rather than quit: a Redis that is already gone would never answer the goodbye.
        await Promise.allSettled(redisClients.map((client) => client.disconnect()));
    }

    return { host: bound.address, port: bound.port, io, stats, close };
}

// Gives the newcomer a room, tells it its id and who is there, and tells the room about it. Everything after the
// last await runs in one go, so no event of the room can slip in between the list and the join.
async function join(io, socket, roomSize) {
    if (!socket.connected) {
        return;
    }

    const everyone = await io.fetchSockets();
    if (!socket.connected) {
        return;
    }

    const others = everyone.filter((s) => s.id !== socket.id);
    const room = pickRoom(others.map((s) => s.data.room), roomSize);
    socket.data.room = room;
    socket.join(room);

    socket.emit("register", { id: socket.id });
    for (const other of others) {
        if (other.data.room === room) {
            socket.emit("spawn", { id: other.id });
        }
    }

    socket.emit("spawn", { id: socket.id });
    socket.to(room).emit("spawn", { id: socket.id });
    socket.data.announced = true;
    return room;
}

// Logged-in players who share a room become each other's friends in the account service. Runs on its own, so the
// join lock is not held for it.
function noteRoommates(io, socket, room, accounts, log) {
    if (accounts === undefined || socket.data.accountId === undefined) {
        return;
    }

    io.in(room).fetchSockets()
        .then((roommates) => accounts.joinedRoom(socket.data.accountId, roommates.map((s) => s.data.accountId)))
        .catch((error) => log(`could not note ${socket.id}'s roommates: ${error.message}`));
}

function notFound(response) {
    response.writeHead(404, { "content-type": "text/plain" });
    response.end("not found\n");
}

// "disconnect" is a reserved event name on a Socket.IO server (socket.emit("disconnect") throws), yet the clients
// expect a departure under that name. So the event packet is built by hand and handed to the adapter, which writes it
// to every socket of the room (and publishes it to the other servers through Redis) like any broadcast. Clients see
// an ordinary event called "disconnect".
function announceDeparture(io, room, id) {
    io.of("/").adapter.broadcast(
        { type: eventPacket, nsp: "/", data: ["disconnect", { id }] },
        { rooms: new Set([room]), except: new Set([id]), flags: {} },
    );
}

async function connectRedis(url, log) {
    const pub = createClient({ url });
    const sub = pub.duplicate();
    await connectClients([pub, sub], url, "Redis", log);
    return [pub, sub];
}

// "::ffff:127.0.0.1" and "127.0.0.1" are one address.
function addressOf(remote) {
    if (typeof remote !== "string") {
        return "unknown";
    }

    return remote.startsWith("::ffff:") ? remote.slice(7) : remote;
}
