// Test peers and servers: everything listens on loopback ports the system picks, and every wait ends with the event it
// waits for or fails after a bounded time.

import { execFileSync, spawn } from "node:child_process";
import { once } from "node:events";
import { createServer } from "node:net";
import { fileURLToPath } from "node:url";
import { io as connectClient } from "socket.io-client";
import WebSocket from "ws";
import { defaults } from "../src/config.js";
import { startGameServer } from "../src/gameServer.js";

/** How long any one expected event may take before the test fails. */
export const eventTimeoutMs = 5000;

export const serverFolder = fileURLToPath(new URL("..", import.meta.url));

/**
 * Starts an in-process server on a free loopback port; `settings` override the defaults. It is closed when the test
 * `t` ends, whether it passed or not.
 */
export async function startServer(t, settings = {}, options = {}) {
    const lines = [];
    const server = await startGameServer(
        { ...defaults, port: 0, ...settings },
        { log: (line) => lines.push(line), ...options },
    );
    t.after(() => server.close());
    server.url = `http://127.0.0.1:${server.port}`;
    server.lines = lines;
    return server;
}

/** A queue of received events that tests take from in order. */
class Inbox {
    constructor(name) {
        this.name = name;
        this.items = [];
        this.waiters = [];
    }

    push(event, payload) {
        const waiter = this.waiters.findIndex((w) => w.match(event, payload));
        if (waiter >= 0) {
            const [w] = this.waiters.splice(waiter, 1);
            w.resolve(payload);
            return;
        }

        this.items.push({ event, payload });
    }

    /** Resolves with the payload of the first event (already received or still to come) that `match` accepts. */
    take(match, what) {
        const index = this.items.findIndex((item) => match(item.event, item.payload));
        if (index >= 0) {
            return Promise.resolve(this.items.splice(index, 1)[0].payload);
        }

        return new Promise((resolve, reject) => {
            const waiter = { match, resolve };
            const timer = setTimeout(() => {
                this.waiters.splice(this.waiters.indexOf(waiter), 1);
                reject(new Error(`${this.name}: no ${what} within ${eventTimeoutMs} ms`));
            }, eventTimeoutMs);
            waiter.resolve = (payload) => {
                clearTimeout(timer);
                resolve(payload);
            };
            this.waiters.push(waiter);
        });
    }

    /** The next event called `event`. */
    next(event) {
        return this.take((e) => e === event, `"${event}"`);
    }

    /** The next "updatePosition" relayed for `id` whose x is `x`. */
    position(id, x) {
        return this.take((e, p) => e === "updatePosition" && p?.id === id && p?.position?.x === x, `position x=${x} of ${id}`);
    }

    /** Events of this name received and not yet taken. */
    pending(event) {
        return this.items.filter((item) => item.event === event).map((item) => item.payload);
    }
}

/**
 * Connects a socket.io-client peer over WebSocket; resolves once it has its id from "register". It is closed when
 * the test `t` ends.
 */
export async function connectPeer(t, url, name = "peer") {
    const socket = connectClient(url, { transports: ["websocket"], forceNew: true, reconnection: false });
    t.after(() => socket.disconnect());
    const inbox = new Inbox(name);
    socket.onAny((event, payload) => inbox.push(event, payload));
    const registered = inbox.next("register");
    registered.catch(() => {});
    await Promise.race([
        once(socket, "connect"),
        once(socket, "connect_error").then(([error]) => {
            throw new Error(`${name} could not connect: ${error.message}`);
        }),
    ]);
    const { id } = await registered;
    return {
        socket,
        inbox,
        id,
        send: (x, y = 0) => socket.emit("updatePosition", { player: { username: "", id: "", facebookuserid: "" }, position: { x, y } }),
        close: () => socket.disconnect(),
    };
}

/**
 * A peer that speaks the wire protocol itself over a plain WebSocket. socket.io-client takes an incoming event called
 * "disconnect" for a broken packet and drops its connection, so a peer that stays in a room where someone leaves must
 * be one of these; it sees that event like any other.
 */
export async function connectRawPeer(t, url, name = "raw peer") {
    const address = url.replace(/^http/, "ws") + "/socket.io/?EIO=4&transport=websocket";
    const ws = new WebSocket(address);
    t.after(() => ws.terminate());
    const inbox = new Inbox(name);
    ws.on("message", (data) => {
        const text = data.toString();
        if (text === "2") {
            ws.send("3");
        } else if (text.startsWith("0")) {
            ws.send("40");
        } else if (text.startsWith("40")) {
            inbox.push("connect", JSON.parse(text.slice(2)));
        } else if (text.startsWith("42")) {
            const [event, payload] = JSON.parse(text.slice(2));
            inbox.push(event, payload);
        }
    });
    await Promise.race([once(ws, "open"), once(ws, "error").then(([e]) => Promise.reject(e))]);
    const { id } = await inbox.next("register");
    return {
        ws,
        inbox,
        id,
        sendText: (text) => ws.send(text),
        send: (x, y = 0) => ws.send(`42${JSON.stringify(["updatePosition", { position: { x, y } }])}`),
        close: () => ws.close(),
    };
}

/** Resolves when the in-process server has closed the connection of the socket with this id. */
export function serverLetGo(server, id) {
    const socket = server.io.of("/").sockets.get(id);
    if (socket === undefined) {
        return Promise.resolve();
    }

    return new Promise((resolve, reject) => {
        const timer = setTimeout(() => reject(new Error(`the server still holds ${id}`)), eventTimeoutMs);
        socket.conn.once("close", () => {
            clearTimeout(timer);
            resolve();
        });
    });
}

/** A free TCP port on loopback, as the system hands it out. */
export async function freePort() {
    const probe = createServer();
    probe.listen(0, "127.0.0.1");
    await once(probe, "listening");
    const { port } = probe.address();
    probe.close();
    await once(probe, "close");
    return port;
}

/**
 * Runs a program and resolves once a line of its output matches `ready` (with the match); rejects if it exits or
 * stays silent first. The process is returned so the test can stop it.
 */
export async function startProcess(command, args, { env = {}, ready, what }) {
    const child = spawn(command, args, {
        cwd: serverFolder,
        env: { ...process.env, ...env },
        stdio: ["ignore", "pipe", "pipe"],
    });
    let output = "";
    const match = await new Promise((resolve, reject) => {
        const timer = setTimeout(() => reject(new Error(`${what} did not start:\n${output}`)), 10000);
        const onData = (chunk) => {
            output += chunk.toString();
            const found = output.match(ready);
            if (found) {
                clearTimeout(timer);
                resolve(found);
            }
        };
        child.stdout.on("data", onData);
        child.stderr.on("data", (chunk) => {
            output += chunk.toString();
        });
        child.once("exit", (code) => {
            clearTimeout(timer);
            reject(new Error(`${what} exited with ${code}:\n${output}`));
        });
    });
    child.stdout.resume();
    return { child, match, output: () => output };
}

/** Stops a process started by startProcess and waits for it to exit. */
export async function stopProcess(started) {
    if (started.child.exitCode !== null || started.child.signalCode !== null) {
        return;
    }

    const exited = once(started.child, "exit");
    started.child.kill("SIGTERM");
    await exited;
}

/**
 * Why tests that need redis-server are skipped ("... so <what> is not tested"), or false when it is installed, so the
 * reason shows in the summary.
 */
export function redisMissing(what) {
    try {
        execFileSync("redis-server", ["--version"], { stdio: "ignore" });
        return false;
    } catch {
        return `redis-server is not installed (Debian package redis-server; .ci/run installs it), so ${what} is not tested`;
    }
}

/** Starts a throwaway redis-server (no persistence) on a free loopback port until `t` ends; returns its address. */
export async function startRedis(t) {
    const port = await freePort();
    const redis = await startProcess(
        "redis-server",
        ["--port", String(port), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"],
        { ready: /Ready to accept connections/, what: "redis-server" },
    );
    t.after(() => stopProcess(redis));
    return `redis://127.0.0.1:${port}`;
}
