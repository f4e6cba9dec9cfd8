// The account service: HTTP on the game server's own port, beside Socket.IO.
//
//   POST /api/login              {"username","password"} -> {"user_id","access_token",...}; a free name makes a new account
//   GET  /api/me?fields=...      {"id","first_name","last_name","name"} (the fields asked for, "id" always)
//   GET  /api/me/friends         {"data":[{"id","first_name","picture":{"data":{"url"}}}],"summary":{"total_count"}}
//   GET  /api/me/picture         ?redirect=false -> {"data":{"url",...}}; otherwise a redirect to the picture
//   PUT  /api/me/picture         a PNG or JPEG body of at most 1 MB, decoded and kept as a PNG of at most 256 px
//   GET  /api/pictures/<id>.png  an account's picture, uploaded or generated (no token: friends' rows show it)
//   GET  /avatars/<file>         the portraits the game's names file points at
//
// Everything under /api/me needs "Authorization: Bearer <access_token>"; without one, or with a wrong or expired one,
// the answer is 401. Passwords are kept only as bcrypt hashes and tokens only as SHA-256 hashes; neither a password
// nor a token is ever written to the log.

import { createHash, randomBytes } from "node:crypto";
import { readFile } from "node:fs/promises";
import { join } from "node:path";
import bcrypt from "bcryptjs";
import { BodyTooLargeError, readBody, refuseTooLarge, sendError, sendJson } from "./httpExchange.js";
import { LoginThrottle } from "./loginThrottle.js";
import { generatedPicture, generatedSide, keepablePicture, keptSide, maxUploadBytes, PictureError } from "./pictures.js";

/** Longest login body taken, in bytes. */
const maxLoginBytes = 4096;

/** Friends listed at most, whatever the request's limit. */
const maxFriends = 500;

/** Names: 2 to 24 characters, letters and digits, and single spaces, dots, dashes, underscores or apostrophes. */
const namePattern = /^[\p{L}\p{N}](?:[\p{L}\p{N}'._-]| (?! ))*$/u;

/** bcrypt looks at the first 72 bytes only; a longer password is refused rather than cut short without a word. */
const maxPasswordBytes = 72;
const minPasswordLength = 6;

const bearerPattern = /^Bearer ([A-Za-z0-9_-]{20,200})$/;
const hostPattern = /^(?:[A-Za-z0-9.-]+|\[[0-9A-Fa-f:.]+\])(?::\d{1,5})?$/;
const avatarPattern = /^[A-Za-z0-9_-]{1,64}\.(png|jpe?g)$/;
const picturePath = /^\/api\/pictures\/([0-9a-f]{1,64})\.png$/;

/**
 * Makes the service over an account store (SqliteAccountStore or RedisAccountStore). `config` is readAccountConfig's;
 * `options.log` takes log lines, `options.now` is the clock in milliseconds, `options.throttle` overrides the login
 * limits (loginThrottle.js).
 */
export function createAccountService(store, config, options = {}) {
    const log = options.log ?? ((line) => console.log(line));
    const now = options.now ?? (() => Date.now());
    const throttle = new LoginThrottle(options.throttle, now);

    /** Answers the request when it is one of the service's; resolves false for any other path. */
    async function handle(request, response) {
        const url = new URL(request.url ?? "/", "http://server");
        const methods = routeOf(request, response, url);
        if (methods === null) {
            if (url.pathname.startsWith("/api/")) {
                sendError(response, 404, "no such address");
                return true;
            }

            return false;
        }

        const answer = methods[request.method];
        try {
            if (answer === undefined) {
                const allowed = Object.keys(methods).join(", ");
                sendError(response, 405, `use ${allowed} here`, { allow: allowed });
            } else {
                await answer();
            }
        } catch (error) {
            log(`account service: ${request.method} ${url.pathname} failed: ${error.message}`);
            if (!response.headersSent) {
                sendError(response, 500, "the server could not answer");
            } else {
                response.destroy();
            }
        }

        return true;
    }

    // The answers of a path by method, or null when the path is not the service's.
    function routeOf(request, response, url) {
        const path = url.pathname;
        const authed = (answer) => () => withAccount(request, response, answer);
        if (path === "/api/login") {
            return { POST: () => login(request, response) };
        }

        if (path === "/api/me") {
            return { GET: authed((account) => me(response, account, url)) };
        }

        if (path === "/api/me/friends") {
            return { GET: authed((account) => friends(request, response, account, url)) };
        }

        if (path === "/api/me/picture") {
            return {
                GET: authed((account) => pictureAddress(request, response, account, url)),
                PUT: authed((account) => upload(request, response, account)),
            };
        }

        const picture = picturePath.exec(path);
        if (picture !== null) {
            return { GET: () => servePicture(response, picture[1]) };
        }

        if (path.startsWith("/avatars/")) {
            return { GET: () => serveAvatar(response, path.slice("/avatars/".length)) };
        }

        return null;
    }

    async function login(request, response) {
        let body;
        try {
            body = JSON.parse((await readBody(request, maxLoginBytes)).toString("utf8"));
        } catch (error) {
            if (error instanceof BodyTooLargeError) {
                refuseTooLarge(request, response, maxLoginBytes);
            } else {
                sendError(response, 400, "the body must be JSON: {\"username\": ..., \"password\": ...}");
            }

            return;
        }

        const name = typeof body?.username === "string" ? tidyName(body.username) : null;
        const password = body?.password;
        if (name === null || !namePattern.test(name) || [...name].length < 2 || [...name].length > 24) {
            sendError(response, 400, "a name is 2 to 24 letters or digits, with single spaces, dots, dashes or apostrophes between");
            return;
        }

        if (typeof password !== "string" || [...password].length < minPasswordLength || Buffer.byteLength(password) > maxPasswordBytes) {
            sendError(response, 400, `a password is at least ${minPasswordLength} characters and at most ${maxPasswordBytes} bytes`);
            return;
        }

        const nameKey = name.toLowerCase();
        if (!throttle.allow(nameKey, request.socket.remoteAddress ?? "unknown")) {
            sendError(response, 429, "too many login attempts; try again in a few minutes");
            return;
        }

        let account = await store.accountByName(nameKey);
        let created = false;
        if (account === null) {
            const id = randomBytes(8).toString("hex");
            const passwordHash = await bcrypt.hash(password, config.hashCost);
            created = await store.createAccount({ id, name, nameKey, passwordHash, createdAt: now() });
            // Another login took the name meanwhile: that account's password decides, as for any taken name.
            account = created ? { id, name, passwordHash } : await store.accountByName(nameKey);
            if (created) {
                log(`account ${id} created`);
            }
        }

        if (account === null || (!created && !(await bcrypt.compare(password, account.passwordHash)))) {
            throttle.failed(nameKey);
            log(`login refused: wrong password for ${account === null ? "a name" : `account ${account.id}`}`);
            sendError(response, 401, "wrong password for this name", { "www-authenticate": "Bearer" });
            return;
        }

        const token = randomBytes(32).toString("base64url");
        const expiresAt = now() + config.tokenTtlSeconds * 1000;
        await store.saveToken(hashToken(token), account.id, expiresAt, now());
        sendJson(response, 200, {
            user_id: account.id,
            access_token: token,
            token_type: "bearer",
            expires_in: config.tokenTtlSeconds,
            created,
        });
    }

    // Runs `answer` with the account the request's bearer token belongs to, or answers 401.
    async function withAccount(request, response, answer) {
        const account = await accountOf(request.headers.authorization);
        if (account === null) {
            sendError(response, 401, "a valid access token is needed (Authorization: Bearer ...)", { "www-authenticate": "Bearer" });
            return;
        }

        await answer(account);
    }

    async function accountOf(header) {
        const match = typeof header === "string" ? bearerPattern.exec(header) : null;
        if (match === null) {
            return null;
        }

        const id = await store.tokenOwner(hashToken(match[1]), now());
        return id === null ? null : store.accountById(id);
    }

    function me(response, account, url) {
        const asked = (url.searchParams.get("fields") ?? "name").split(",").map((f) => f.trim());
        const all = { ...nameParts(account.name), name: account.name };
        const answer = { id: account.id };
        for (const field of asked) {
            if (Object.hasOwn(all, field)) {
                answer[field] = all[field];
            }
        }

        sendJson(response, 200, answer);
    }

    async function friends(request, response, account, url) {
        const limit = clampInt(url.searchParams.get("limit"), 1, maxFriends, maxFriends);
        const data = [];
        for (const id of await store.raceMates(account.id, limit)) {
            const mate = await store.accountById(id);
            if (mate !== null) {
                const uploaded = await store.picture(mate.id);
                data.push({
                    id: mate.id,
                    first_name: nameParts(mate.name).first_name,
                    picture: { data: { url: pictureUrl(request, mate.id, uploaded?.version ?? 0), is_silhouette: uploaded === null } },
                });
            }
        }

        sendJson(response, 200, { data, summary: { total_count: data.length } });
    }

    async function pictureAddress(request, response, account, url) {
        const uploaded = await store.picture(account.id);
        const address = pictureUrl(request, account.id, uploaded?.version ?? 0);
        const redirect = url.searchParams.get("redirect");
        if (redirect !== "false" && redirect !== "0") {
            response.writeHead(302, { location: address, "cache-control": "no-store", "content-length": 0 });
            response.end();
            return;
        }

        const side = uploaded === null ? generatedSide : keptSide;
        sendJson(response, 200, { data: { url: address, is_silhouette: uploaded === null, width: side, height: side } });
    }

    async function upload(request, response, account) {
        let bytes;
        try {
            bytes = await readBody(request, maxUploadBytes);
        } catch (error) {
            if (error instanceof BodyTooLargeError) {
                refuseTooLarge(request, response, maxUploadBytes);
                return;
            }

            throw error;
        }

        let png;
        try {
            png = keepablePicture(bytes);
        } catch (error) {
            if (error instanceof PictureError) {
                sendError(response, 415, error.message);
                return;
            }

            throw error;
        }

        await store.setPicture(account.id, png);
        const uploaded = await store.picture(account.id);
        log(`account ${account.id} uploaded a picture (${bytes.length} bytes, kept ${png.length})`);
        sendJson(response, 200, { data: { url: pictureUrl(request, account.id, uploaded?.version ?? 0), is_silhouette: false } });
    }

    async function servePicture(response, id) {
        const account = await store.accountById(id);
        if (account === null) {
            sendError(response, 404, "no such picture");
            return;
        }

        const uploaded = await store.picture(id);
        sendImage(response, uploaded?.bytes ?? generatedPicture(id), "image/png");
    }

    async function serveAvatar(response, file) {
        const match = avatarPattern.exec(file);
        if (match === null) {
            sendError(response, 404, "no such picture");
            return;
        }

        let bytes;
        try {
            bytes = await readFile(join(config.avatarsDir, file));
        } catch {
            sendError(response, 404, "no such picture");
            return;
        }

        sendImage(response, bytes, match[1] === "png" ? "image/png" : "image/jpeg");
    }

    // An address on this server as the client reached it; the host it named is used only when it looks like one.
    function pictureUrl(request, id, version) {
        const host = request.headers.host;
        const base = typeof host === "string" && hostPattern.test(host) ? `http://${host}` : "";
        return `${base}/api/pictures/${id}.png?v=${version}`;
    }

    /** The account a Socket.IO connection logged in as, from the token in its handshake's auth; null without one. */
    async function socketAccount(handshake) {
        const token = handshake?.auth?.token;
        if (typeof token !== "string") {
            return null;
        }

        const account = await accountOf(`Bearer ${token}`);
        return account?.id ?? null;
    }

    /** Notes that `accountId` joined a room with `roommateIds` (logged-in players become each other's friends). */
    async function joinedRoom(accountId, roommateIds) {
        const mates = [...new Set(roommateIds.filter((id) => typeof id === "string" && id !== accountId))];
        if (typeof accountId !== "string" || mates.length === 0) {
            return;
        }

        const at = now();
        await store.addRaceMates(accountId, mates, at);
        for (const mate of mates) {
            await store.addRaceMates(mate, [accountId], at);
        }
    }

    return { handle, socketAccount, joinedRoom, close: () => store.close() };
}

function sendImage(response, bytes, type) {
    response.writeHead(200, {
        "content-type": type,
        "content-length": bytes.length,
        "cache-control": "public, max-age=300",
        "x-content-type-options": "nosniff",
    });
    response.end(bytes);
}

function tidyName(text) {
    return text.normalize("NFC").trim();
}

function nameParts(name) {
    const space = name.indexOf(" ");
    return space < 0 ? { first_name: name, last_name: "" } : { first_name: name.slice(0, space), last_name: name.slice(space + 1) };
}

function hashToken(token) {
    return createHash("sha256").update(token).digest("hex");
}

function clampInt(text, min, max, fallback) {
    const value = Number(text);
    return text === null || !Number.isInteger(value) ? fallback : Math.min(max, Math.max(min, value));
}
