// Limits on login attempts, so nobody guesses a password by trying many and nobody keeps the server hashing all day.
// Kept in this process only: servers behind one Redis each count their own.

/** Settings of the throttle; tests pass smaller ones. */
export const throttleDefaults = Object.freeze({
    // Wrong passwords for one name within the window, after which that name is refused until they age out.
    failuresPerName: 10,
    // Logins of any outcome from one address within the window.
    attemptsPerAddress: 60,
    windowMs: 10 * 60 * 1000,
});

export class LoginThrottle {
    constructor(settings = throttleDefaults, now = Date.now) {
        this.settings = { ...throttleDefaults, ...settings };
        this.now = now;
        this.failures = new Map();
        this.attempts = new Map();
        this.calls = 0;
    }

    /** True when a login for `nameKey` from `address` may be tried now; counts the attempt against the address. */
    allow(nameKey, address) {
        const time = this.now();
        this.sweepNowAndThen(time);
        const attempts = recent(this.attempts, address, time, this.settings.windowMs);
        if (attempts.length >= this.settings.attemptsPerAddress) {
            return false;
        }

        if (recent(this.failures, nameKey, time, this.settings.windowMs).length >= this.settings.failuresPerName) {
            return false;
        }

        attempts.push(time);
        this.attempts.set(address, attempts);
        return true;
    }

    /** Counts a wrong password against `nameKey`. */
    failed(nameKey) {
        const time = this.now();
        const failures = recent(this.failures, nameKey, time, this.settings.windowMs);
        failures.push(time);
        this.failures.set(nameKey, failures);
    }

    // Every few hundred calls, entries whose times have all aged out go, so the maps do not grow for ever.
    sweepNowAndThen(time) {
        if (++this.calls % 256 !== 0) {
            return;
        }

        for (const map of [this.failures, this.attempts]) {
            for (const [key, times] of map) {
                if (times.every((t) => t <= time - this.settings.windowMs)) {
                    map.delete(key);
                }
            }
        }
    }
}

function recent(map, key, time, windowMs) {
    return (map.get(key) ?? []).filter((t) => t > time - windowMs);
}
