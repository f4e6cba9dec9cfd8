// A game server with its account service, on a free loopback port, with its data in a folder of its own that goes
// when the test ends.

import { mkdtempSync, rmSync, writeFileSync, mkdirSync } from "node:fs";
import { tmpdir } from "node:os";
import { join } from "node:path";
import jpeg from "jpeg-js";
import pngjs from "pngjs";
import { accountDefaults } from "../src/accounts/accountConfig.js";
import { createAccountService } from "../src/accounts/accountService.js";
import { SqliteAccountStore } from "../src/accounts/sqliteAccountStore.js";
import { startServer } from "./helpers.js";

const { PNG } = pngjs;

/** A fresh folder, removed when the test `t` ends. */
export function tempFolder(t) {
    const folder = mkdtempSync(join(tmpdir(), "dashline-accounts-"));
    t.after(() => rmSync(folder, { recursive: true, force: true }));
    return folder;
}

/**
 * Starts a server whose accounts live in SQLite in a temp folder. `options.now` drives the service's clock,
 * `options.throttle` its login limits. Resolves with { url, dataDir, lines, server }.
 */
export async function startAccountServer(t, options = {}) {
    const dataDir = tempFolder(t);
    const avatarsDir = join(dataDir, "avatars");
    mkdirSync(avatarsDir);
    writeFileSync(join(avatarsDir, "p01.png"), pngBytes(8, 8));
    const lines = [];
    const log = (line) => lines.push(line);
    const store = options.store ?? new SqliteAccountStore(dataDir);
    // The lowest bcrypt cost keeps the tests quick; the hashing is the same.
    const accounts = createAccountService(store, { ...accountDefaults, dataDir, avatarsDir, hashCost: 4 }, {
        log,
        now: options.now,
        throttle: options.throttle,
    });
    // Hooks run in the order they were added: the server closes first, then the service and its store.
    const server = await startServer(t, {}, { log, accounts });
    t.after(() => accounts.close());
    return { url: server.url, dataDir, lines, server };
}

/** Logs in; resolves with { status, body }. */
export async function login(url, username, password) {
    const response = await fetch(`${url}/api/login`, {
        method: "POST",
        headers: { "content-type": "application/json" },
        body: JSON.stringify({ username, password }),
    });
    return { status: response.status, body: await response.json() };
}

/** A request with the token as bearer; resolves with the response. */
export function authed(url, path, token, init = {}) {
    return fetch(`${url}${path}`, { ...init, headers: { ...(init.headers ?? {}), authorization: `Bearer ${token}` } });
}

/** A PNG of the given size with a colour ramp, so re-encoding has something to keep. */
export function pngBytes(width, height) {
    const png = new PNG({ width, height });
    for (let i = 0; i < width * height; i++) {
        png.data[i * 4] = i % 256;
        png.data[i * 4 + 1] = (i * 3) % 256;
        png.data[i * 4 + 2] = 128;
        png.data[i * 4 + 3] = 255;
    }

    return PNG.sync.write(png);
}

/** A whole PNG whose header declares `width` x `height` though it holds the pixels of a tiny one (its CRC fixed up). */
export function pngDeclaring(width, height) {
    const bytes = Buffer.from(pngBytes(4, 4));
    bytes.writeUInt32BE(width, 16);
    bytes.writeUInt32BE(height, 20);
    // The header chunk's CRC covers its type and data: bytes 12 to 29.
    bytes.writeUInt32BE(crc32(bytes.subarray(12, 29)), 29);
    return bytes;
}

function crc32(bytes) {
    let crc = 0xffffffff;
    for (const byte of bytes) {
        crc ^= byte;
        for (let k = 0; k < 8; k++) {
            crc = crc & 1 ? (crc >>> 1) ^ 0xedb88320 : crc >>> 1;
        }
    }

    return (crc ^ 0xffffffff) >>> 0;
}

/** A JPEG of the given size. */
export function jpegBytes(width, height) {
    const data = Buffer.alloc(width * height * 4, 200);
    return Buffer.from(jpeg.encode({ data, width, height }, 90).data);
}

/** Decodes a PNG; throws when it is not one. */
export function readPng(bytes) {
    return PNG.sync.read(Buffer.from(bytes));
}
