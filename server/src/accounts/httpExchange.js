// Small helpers for the account service's HTTP answers and request bodies.

/** Answers with a JSON body. */
export function sendJson(response, status, body, headers = {}) {
    const text = JSON.stringify(body);
    response.writeHead(status, {
        "content-type": "application/json; charset=utf-8",
        "content-length": Buffer.byteLength(text),
        "cache-control": "no-store",
        ...headers,
    });
    response.end(text);
}

/**
 * Answers with an error in the shape the game's login chain reads: { "error": { "message", "code" } }, where code is
 * the HTTP status.
 */
export function sendError(response, status, message, headers = {}) {
    sendJson(response, status, { error: { message, code: status } }, headers);
}

/** A request body that went past its cap. */
export class BodyTooLargeError extends Error {}

/**
 * Reads a request's whole body, at most `cap` bytes. Rejects with BodyTooLargeError as soon as the declared length or
 * the bytes received go past the cap; the rest is then not read.
 */
export function readBody(request, cap) {
    const declared = Number(request.headers["content-length"]);
    if (Number.isFinite(declared) && declared > cap) {
        return Promise.reject(new BodyTooLargeError());
    }

    return new Promise((resolve, reject) => {
        const chunks = [];
        let length = 0;
        let done = false;
        const finish = (error, value) => {
            if (done) {
                return;
            }

            done = true;
            request.off("data", onData);
            if (error) {
                reject(error);
            } else {
                resolve(value);
            }
        };
        const onData = (chunk) => {
            length += chunk.length;
            if (length > cap) {
                finish(new BodyTooLargeError());
                return;
            }

            chunks.push(chunk);
        };
        request.on("data", onData);
        request.once("end", () => finish(null, Buffer.concat(chunks, length)));
        request.once("error", (error) => finish(error));
        request.once("aborted", () => finish(new Error("the request was aborted")));
    });
}

/**
 * Answers that a body was too large and closes the connection once the answer is out, so nothing more of the body is
 * read.
 */
export function refuseTooLarge(request, response, cap) {
    sendError(response, 413, `the body may be at most ${cap} bytes`, { connection: "close" });
    response.once("finish", () => request.socket?.destroySoon?.());
}
