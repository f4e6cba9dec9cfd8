// Connecting Redis clients the same way wherever the server uses Redis (rooms across servers, the account store).

import { redact } from "./config.js";

/**
 * Connects every client to `url`, logging "<what> at <address>: <error>" once per outage (without a listener an
 * unreachable Redis would end the process; the clients reconnect by themselves). Rejects when Redis cannot be reached
 * within 5 s, after disconnecting them all.
 */
export async function connectClients(clients, url, what, log) {
    for (const client of clients) {
        let reported = false;
        client.on("error", (error) => {
            if (!reported) {
                log(`${what} at ${redact(url)}: ${error.message}`);
                reported = true;
            }
        });
        client.on("ready", () => {
            reported = false;
        });
    }

    const timeout = new Promise((_, reject) => {
        setTimeout(() => reject(new Error(`could not reach Redis at ${redact(url)} within 5 s`)), 5000).unref();
    });
    try {
        await Promise.race([Promise.all(clients.map((client) => client.connect())), timeout]);
    } catch (error) {
        await Promise.allSettled(clients.map((client) => client.disconnect()));
        throw error;
    }
}
