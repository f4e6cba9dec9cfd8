// Starts the game server with the settings in the environment (README.md lists them) and stops it on SIGINT or
// SIGTERM.

import { readAccountConfig } from "./accounts/accountConfig.js";
import { createAccountService } from "./accounts/accountService.js";
import { openAccountStore } from "./accounts/accountStores.js";
import { readConfig, redact } from "./config.js";
import { startGameServer } from "./gameServer.js";

const log = (line) => console.log(`dashline-server: ${line}`);

let config;
let accountConfig;
try {
    config = readConfig();
    accountConfig = readAccountConfig();
} catch (error) {
    log(error.message);
    process.exit(2);
}

let server;
let accounts;
try {
    accounts = createAccountService(await openAccountStore(accountConfig, config.redisUrl, log), accountConfig, { log });
    server = await startGameServer(config, { log, accounts });
} catch (error) {
    log(`could not start: ${error.message}`);
    process.exit(1);
}

const scaleOut = config.redisUrl === "" ? "alone" : `with the other servers on Redis ${redact(config.redisUrl)}`;
const shownHost = server.host.includes(":") ? `[${server.host}]` : server.host;
log(`listening on http://${shownHost}:${server.port} (rooms of ${config.roomSize}, ${scaleOut})`);

let stopping = false;
const stop = async (signal) => {
    if (stopping) {
        return;
    }

    stopping = true;
    log(`${signal}: stopping`);
    // Whatever hangs in the goodbyes, the process is gone within two seconds.
    setTimeout(() => process.exit(0), 2000).unref();
    await server.close();
    await accounts.close();
    process.exit(0);
};
process.on("SIGINT", () => void stop("SIGINT"));
process.on("SIGTERM", () => void stop("SIGTERM"));
