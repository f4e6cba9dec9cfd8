/*
 * Runs account servers and talks to them over HTTP and socket.io as clients would. A login yields
 * a user id and an access token, and later requests send that token to reach the profile, friends
 * and picture addresses. The tests build their own server through the helper, so accounts,
 * throttle counts and pictures do not carry over between them. Where time matters, the server
 * reads a clock variable that the test moves by hand, so expiry and throttling need no real
 * waiting. Database files, log lines and image bytes are inspected directly where a status code
 * alone would prove too little.
 */
import assert from "node:assert/strict";
import { once } from "node:events";
import { readdirSync, readFileSync } from "node:fs";
import { join } from "node:path";
import { describe, test } from "node:test";
import bcrypt from "bcryptjs";
import Database from "better-sqlite3";
import { io as connectClient } from "socket.io-client";
import { accountsFileName } from "../src/accounts/sqliteAccountStore.js";
import { authed, jpegBytes, login, pngBytes, pngDeclaring, readPng, startAccountServer } from "./accountHelpers.js";

// The first login with an unused name doubles as registration, so these tests create accounts
// simply by logging in. The `created` flag in the answer tells the two outcomes apart.
describe("logging in", { timeout: 30000 }, () => {
    test("a free name makes an account; the same name and password log in to it again, in any case; another password gets 401", async (t) => {
        const { url } = await startAccountServer(t);

        const first = await login(url, "Ada Lovelace", "engine42");
        assert.equal(first.status, 200);
        assert.equal(first.body.created, true);
        assert.match(first.body.user_id, /^[0-9a-f]{16}$/);
        assert.equal(typeof first.body.access_token, "string");

        const again = await login(url, "ada lovelace", "engine42");
        assert.equal(again.status, 200);
        assert.equal(again.body.created, false);
        assert.equal(again.body.user_id, first.body.user_id);
        // A repeated login issues a fresh token for the same account, so a token identifies a
        // login and must not be used as a stable account key.
        assert.notEqual(again.body.access_token, first.body.access_token);

        const wrong = await login(url, "Ada Lovelace", "engine43");
        assert.equal(wrong.status, 401);
        assert.equal(typeof wrong.body.error.message, "string");
        assert.equal(wrong.body.access_token, undefined);

        // The same password under another name must give another account: identity hangs on the
        // name, and a shared password joins nothing.
        const other = await login(url, "Charles", "engine42");
        assert.equal(other.status, 200);
        assert.notEqual(other.body.user_id, first.body.user_id);
    });

    test("the store and the log hold a bcrypt hash of the password, never the password or a token", async (t) => {
        const { url, dataDir, lines } = await startAccountServer(t);
        const password = "Plain-Text-Never-Stored";
        const { body } = await login(url, "Grace", password);
        await login(url, "Grace", "a wrong one");

        // The database is opened read-only next to the running server, so the test looks at what
        // was stored without being able to change it.
        const db = new Database(join(dataDir, accountsFileName), { readonly: true });
        t.after(() => db.close());
        const row = db.prepare("SELECT * FROM accounts WHERE id = ?").get(body.user_id);
        // The pattern fixes the cost at 04 as well as the bcrypt prefix, so a server started by
        // the helper with another cost fails here even if its hashes are valid.
        assert.match(row.password_hash, /^\$2[aby]\$04\$/);
        assert.ok(await bcrypt.compare(password, row.password_hash));

        // Every byte the store wrote, its journal included.
        for (const file of readdirSync(dataDir).filter((f) => f.startsWith(accountsFileName))) {
            // SQLite puts its side files next to the database under the same name plus a suffix,
            // which is why the filter goes by prefix. A row that looks right in the main file
            // could still have left plain text in one of those. The search runs on raw bytes, so
            // it does not depend on the table layout.
            const bytes = readFileSync(join(dataDir, file));
            assert.ok(!bytes.includes(password), `${file} holds the password`);
            assert.ok(!bytes.includes(body.access_token), `${file} holds the token`);
        }

        const log = lines.join("\n");
        // The mistyped password is checked too, since a failed login is a likely place for a log
        // line to quote its input.
        assert.ok(!log.includes(password) && !log.includes("a wrong one") && !log.includes(body.access_token));
        assert.match(log, /account [0-9a-f]{16} created/);
    });

    // The last case counts bytes, not characters: "ü" takes two bytes in UTF-8, so 37 of them make
    // 74 bytes, past 72, although the text has only 37 characters. bcrypt ignores what lies beyond
    // its limit, so without a refusal two long passwords with the same beginning would open the
    // same account.
    for (const [what, payload] of [
        ["not JSON", "username=a&password=b"],
        ["no password", JSON.stringify({ username: "Alan" })],
        ["a name that is a number", JSON.stringify({ username: 5, password: "long enough" })],
        ["a one-letter name", JSON.stringify({ username: "A", password: "long enough" })],
        ["a name with a line break", JSON.stringify({ username: "Al\nan", password: "long enough" })],
        ["a name with two spaces in a row", JSON.stringify({ username: "Al  an", password: "long enough" })],
        ["a name of 25 letters", JSON.stringify({ username: "a".repeat(25), password: "long enough" })],
        ["a short password", JSON.stringify({ username: "Alan", password: "12345" })],
        ["a password past bcrypt's 72 bytes", JSON.stringify({ username: "Alan", password: "ü".repeat(37) })],
    ]) {
        test(`a login with ${what} is refused with 400 and makes no account`, async (t) => {
            const { url, lines } = await startAccountServer(t);
            // The payload is posted as it stands, because one case is not JSON at all and others
            // lack a field or give it the wrong type.
            const response = await fetch(`${url}/api/login`, { method: "POST", headers: { "content-type": "application/json" }, body: payload });
            assert.equal(response.status, 400);
            assert.equal(typeof (await response.json()).error.message, "string");
            // Successful creation logs a line with the word "created", so its absence shows that
            // the refusal came before an account was made.
            assert.ok(!lines.some((line) => line.includes("created")));
        });
    }

    test("after too many wrong passwords a name is refused with 429, even with the right one, until the window passes", async (t) => {
        // Time stands still unless the test adds to it, so all failures below fall at 1,000,000
        // and the window cannot run out on a slow machine.
        let clock = 1_000_000;
        const { url } = await startAccountServer(t, { now: () => clock, throttle: { failuresPerName: 3, windowMs: 60_000 } });
        // This login creates the account. Without it the first wrong password would register the
        // name and get 200 instead of 401.
        assert.equal((await login(url, "Linus", "right-one")).status, 200);
        for (let i = 0; i < 3; i++) {
            assert.equal((await login(url, "Linus", `wrong-${i}`)).status, 401);
        }

        // Three failures use up `failuresPerName`. The right password is refused as well, because
        // otherwise a guesser would learn from the differing status which guess was correct.
        assert.equal((await login(url, "Linus", "right-one")).status, 429);
        assert.equal((await login(url, "Margaret", "another")).status, 200, "other names are not held up");
        // The clock goes to 1,060,001, one millisecond more than the 60,000 ms window after the
        // failures.
        clock += 60_001;
        assert.equal((await login(url, "Linus", "right-one")).status, 200);
    });

    test("two first logins of one free name at once make one account; the other password is refused", async (t) => {
        const { url } = await startAccountServer(t);
        const [a, b] = await Promise.all([login(url, "Barbara", "first-pass"), login(url, "Barbara", "second-pass")]);
        // Either request may win the race, so the statuses are sorted before comparing. Two 200s
        // would mean that both passwords were accepted for one name, and a 500 that the loser's
        // clash over the name was not handled.
        assert.deepEqual([a.status, b.status].sort(), [200, 401]);
    });
});

describe("the profile addresses", { timeout: 30000 }, () => {
    // Pairs of method and address that both loops below walk through. A new address that needs a
    // token belongs in this list, so that the missing, wrong, malformed and expired cases cover it
    // too.
    const guarded = [
        ["GET", "/api/me?fields=first_name,last_name"],
        ["GET", "/api/me/friends?fields=id,first_name,picture.width(128).height(128)&limit=500"],
        ["GET", "/api/me/picture?redirect=false"],
        ["PUT", "/api/me/picture"],
    ];

    test("each answers 401 without a token, with a wrong one, with a malformed header and with an expired one", async (t) => {
        let clock = 5_000_000;
        const { url } = await startAccountServer(t, { now: () => clock });
        const { body } = await login(url, "Hedy", "frequency");
        for (const [method, path] of guarded) {
            // fetch throws when a GET carries a body, so only PUT gets one. It is a valid image,
            // so that the upload can reach 200 once the token is right.
            const init = { method, body: method === "PUT" ? pngBytes(4, 4) : undefined };
            assert.equal((await fetch(`${url}${path}`, init)).status, 401, `${method} ${path} without a token`);
            assert.equal((await authed(url, path, "x".repeat(43), init)).status, 401, `${method} ${path} with a wrong token`);
            // The token itself is genuine here, so the 401 can come only from the scheme in front
            // of it.
            const basic = await fetch(`${url}${path}`, { ...init, headers: { authorization: `Basic ${body.access_token}` } });
            assert.equal(basic.status, 401, `${method} ${path} with a header that is not Bearer`);
            // The control case: the same request with the proper header succeeds, which shows that
            // the refusals above were about the token and not about the path or the body.
            assert.equal((await authed(url, path, body.access_token, init)).status, 200, `${method} ${path} with the token`);
        }

        // The clock has not moved since the login, so the token is now exactly 900,000 ms old. It
        // must already be refused at that age, not one millisecond later.
        clock += 900 * 1000;
        for (const [method, path] of guarded) {
            const init = { method, body: method === "PUT" ? pngBytes(4, 4) : undefined };
            assert.equal((await authed(url, path, body.access_token, init)).status, 401, `${method} ${path} once expired`);
        }
    });

    test("/api/me gives the fields asked for and the id; the name splits at its first space", async (t) => {
        const { url } = await startAccountServer(t);
        const ada = (await login(url, "Ada King Lovelace", "engine42")).body;
        const names = await (await authed(url, "/api/me?fields=first_name,last_name", ada.access_token)).json();
        // The id comes back although the query did not ask for it. Everything after the first
        // space counts as last name, so "Ada King Lovelace" gives "Ada" and "King Lovelace".
        assert.deepEqual(names, { id: ada.user_id, first_name: "Ada", last_name: "King Lovelace" });

        const solo = (await login(url, "Turing", "engine42")).body;
        // The query also asks for a column of the accounts table. The exact comparison below fails
        // if `password_hash` appears in the answer, so fields must be picked from a fixed set and
        // not copied from the row.
        const one = await (await authed(url, "/api/me?fields=first_name,last_name,password_hash", solo.access_token)).json();
        assert.deepEqual(one, { id: solo.user_id, first_name: "Turing", last_name: "" });
    });

    test("friends: an empty data list at first; players who shared a room on the game server list each other", async (t) => {
        const { url } = await startAccountServer(t);
        const a = (await login(url, "Ann Alpha", "password-a")).body;
        const b = (await login(url, "Bob Beta", "password-b")).body;
        const friendsOf = async (who) => (await authed(url, "/api/me/friends?fields=id,first_name&limit=500", who.access_token)).json();
        assert.deepEqual(await friendsOf(a), { data: [], summary: { total_count: 0 } });

        // A's connection brings its token; the anonymous one and B's come after, B's with its token.
        const connect = async (auth) => {
            // `forceNew` gives each call its own connection instead of sharing one per address,
            // and without reconnection a dropped peer stays gone.
            const socket = connectClient(url, { transports: ["websocket"], forceNew: true, reconnection: false, auth });
            t.after(() => socket.disconnect());
            // Waiting for "register" before the next peer connects keeps the joining order fixed.
            // It also shows that a missing or unknown token does not stop a player from joining,
            // as the wait would not end if the server turned the connection away.
            await once(socket, "register");
            return socket;
        };
        await connect({ token: a.access_token });
        await connect({});
        await connect({ token: "not-a-token-at-all-xxxxxxxx" });
        await connect({ token: b.access_token });

        let friends;
        // The friendship may be recorded a little after "register" arrives, so the list is polled
        // up to 100 times with 20 ms between tries. If it stays empty, the loop ends and the
        // length check below fails.
        for (let i = 0; i < 100 && (friends = await friendsOf(a)).data.length === 0; i++) {
            await new Promise((resolve) => setTimeout(resolve, 20));
        }

        // Four peers connected but one friend is listed: the anonymous peer and the one with the
        // unknown token have no account to befriend, and A is not its own friend.
        assert.equal(friends.data.length, 1);
        assert.equal(friends.data[0].id, b.user_id);
        assert.equal(friends.data[0].first_name, "Bob");
        assert.match(friends.data[0].picture.data.url, new RegExp(`/api/pictures/${b.user_id}\\.png`));
        const ofB = await friendsOf(b);
        assert.deepEqual(ofB.data.map((f) => f.id), [a.user_id]);
    });

    test("without an upload the picture is a generated PNG, the same every time; the address is public", async (t) => {
        const { url } = await startAccountServer(t);
        const { body } = await login(url, "Katherine", "orbital-1");
        const address = await (await authed(url, "/api/me/picture?redirect=false", body.access_token)).json();
        assert.equal(address.data.is_silhouette, true);

        // The image is fetched without a token, because picture addresses must work for anyone who
        // has been given one.
        const first = Buffer.from(await (await fetch(address.data.url)).arrayBuffer());
        const second = Buffer.from(await (await fetch(address.data.url)).arrayBuffer());
        assert.ok(first.equals(second));
        const png = readPng(first);
        assert.equal(png.width, 160);

        // fetch would follow the redirect by itself and report the image's 200, so manual mode is
        // needed to see the 302 and its target.
        const redirect = await authed(url, "/api/me/picture", body.access_token, { redirect: "manual" });
        assert.equal(redirect.status, 302);
        assert.equal(redirect.headers.get("location"), address.data.url);
        assert.equal((await fetch(`${url}/api/pictures/0123456789abcdef.png`)).status, 404);
    });
});

describe("uploading a picture", { timeout: 30000 }, () => {
    // Logs in a fresh account and returns two functions bound to its token. `current` asks for the
    // address anew on every call, since the address changes when a picture is uploaded, and a
    // remembered one could hide a replacement.
    async function uploader(t) {
        const { url } = await startAccountServer(t);
        const { body } = await login(url, "Annie", "easley-1");
        const put = (bytes, headers = {}) => authed(url, "/api/me/picture", body.access_token, { method: "PUT", body: bytes, headers });
        const current = async () => {
            const address = await (await authed(url, "/api/me/picture?redirect=false", body.access_token)).json();
            return Buffer.from(await (await fetch(address.data.url)).arrayBuffer());
        };
        return { put, current };
    }

    test("a PNG or a JPEG is taken, kept as a PNG that fits in 256 pixels, and replaces the picture", async (t) => {
        const { put, current } = await uploader(t);
        const png = await put(pngBytes(40, 30), { "content-type": "image/png" });
        assert.equal(png.status, 200);
        const keptPng = readPng(await current());
        // The size is unchanged: 256 is an upper bound, and smaller pictures are not enlarged to
        // meet it.
        assert.deepEqual([keptPng.width, keptPng.height], [40, 30]);

        const jpg = await put(jpegBytes(600, 300), { "content-type": "image/jpeg" });
        assert.equal(jpg.status, 200);
        // This is the second upload of the account, hence version 2. A changed address keeps
        // caches from showing the old picture.
        assert.match((await jpg.json()).data.url, /\?v=2$/);
        const keptJpeg = readPng(await current());
        // The longer side is brought to 256 and the other follows in proportion: 300 × 256 / 600 =
        // 128.
        assert.deepEqual([keptJpeg.width, keptJpeg.height], [256, 128]);
    });

    // The cut copy below loses its last 30 bytes but keeps its beginning, so it is still
    // recognised as a PNG and must fail in decoding, with a different message from a file of
    // another type. In the size cases, 1024 × 1024 + 1 = 1,048,577 bytes is the smallest upload
    // over the limit.
    const whole = pngBytes(64, 64);
    // A header that declares a huge image is refused by its size, before decoding would allocate it.
    for (const [what, bytes, status, message] of [
        ["5 MB", Buffer.alloc(5 * 1024 * 1024, 0x89), 413, /at most 1048576 bytes/],
        ["1 MB and one byte", Buffer.alloc(1024 * 1024 + 1, 0x89), 413, /at most 1048576 bytes/],
        ["a text file", Buffer.from("just some words, not a picture\n"), 415, /only PNG and JPEG/],
        ["a GIF", Buffer.from("GIF89a\x01\x00\x01\x00\x00\x00\x00;", "latin1"), 415, /only PNG and JPEG/],
        ["a PNG cut short", whole.subarray(0, whole.length - 30), 415, /PNG is damaged/],
        ["a JPEG cut short", jpegBytes(64, 64).subarray(0, 300), 415, /JPEG is damaged/],
        ["a PNG that declares 20000 x 20000 pixels", pngDeclaring(20000, 20000), 415, /4096 pixels/],
        ["nothing", Buffer.alloc(0), 415, /only PNG and JPEG/],
    ]) {
        test(`${what} is refused with ${status} and the picture stays as it was`, async (t) => {
            const { put, current } = await uploader(t);
            // A picture is uploaded first so that there is something to lose. Starting from the
            // generated one, a refused upload that wiped the stored picture would go unnoticed.
            assert.equal((await put(pngBytes(20, 20))).status, 200);
            const before = await current();

            // The header claims PNG in every case, yet the cut JPEG must be reported as a damaged
            // JPEG and the text as neither type. The server therefore has to judge by the bytes,
            // not by the declared type.
            const response = await put(bytes, { "content-type": "image/png" });
            assert.equal(response.status, status);
            assert.match((await response.json()).error.message, message);
            assert.ok((await current()).equals(before));
        });
    }
});

describe("the opponents' portraits", { timeout: 30000 }, () => {
    test("files of the portrait folder are served; nothing outside it, nothing but pictures", async (t) => {
        const { url } = await startAccountServer(t);
        const portrait = await fetch(`${url}/avatars/p01.png`);
        assert.equal(portrait.status, 200);
        assert.equal(portrait.headers.get("content-type"), "image/png");
        assert.equal(readPng(Buffer.from(await portrait.arrayBuffer())).width, 8);

        // The slash in the two climbing paths is encoded on purpose. With a plain slash, fetch
        // would resolve the ".." itself before sending, and the server would never see the
        // attempt.
        for (const path of ["/avatars/p99.png", "/avatars/%2e%2e%2faccounts.sqlite", "/avatars/..%2Faccounts.sqlite", "/avatars/p01.txt", "/avatars/"]) {
            assert.equal((await fetch(`${url}${path}`)).status, 404, path);
        }

        assert.equal((await fetch(`${url}/api/nothing`)).status, 404);
        // fetch sends a GET here. The address exists but takes another method, so the answer is
        // 405 and not the 404 of an unknown address.
        assert.equal((await fetch(`${url}/api/login`)).status, 405);
        assert.equal((await fetch(`${url}/stats`)).status, 200, "the status page still answers");
    });
});
