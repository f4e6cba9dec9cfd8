// Starts the game server as a child process for a measurement, so its memory is its own.

import { spawn } from "node:child_process";
import { fileURLToPath } from "node:url";

const serverFolder = fileURLToPath(new URL("..", import.meta.url));

/** Starts `node src/main.js` on a free loopback port with `env` added; resolves with { url, stop(), stats() }. */
export async function startServerProcess(env = {}) {
    const child = spawn(process.execPath, ["src/main.js"], {
        cwd: serverFolder,
        env: { ...process.env, HOST: "127.0.0.1", PORT: "0", ...env },
        stdio: ["ignore", "pipe", "inherit"],
    });
    const url = await new Promise((resolve, reject) => {
        let output = "";
        child.stdout.on("data", (chunk) => {
            output += chunk.toString();
            const found = output.match(/listening on (http:\/\/[^ ]+)/);
            if (found) {
                resolve(found[1]);
            }
        });
        child.once("exit", (code) => reject(new Error(`the server exited with ${code}:\n${output}`)));
    });
    return {
        url,
        async stats() {
            const response = await fetch(`${url}/stats`);
            return response.json();
        },
        async stop() {
            if (child.exitCode === null) {
                const exited = new Promise((resolve) => child.once("exit", resolve));
                child.kill("SIGTERM");
                await exited;
            }
        },
    };
}

/** The value at fraction q (0..1) of sorted numbers. */
export function quantile(sorted, q) {
    if (sorted.length === 0) {
        return NaN;
    }

    return sorted[Math.min(sorted.length - 1, Math.floor(q * sorted.length))];
}
