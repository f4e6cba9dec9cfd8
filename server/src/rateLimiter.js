/**
 * A token bucket: up to `perSecond` messages in any one second, refilled evenly. A connection that sends faster has
 * its extra messages dropped; one that pauses may send a burst of at most one second's worth.
 */
export class RateLimiter {
    /** @param {number} perSecond  @param {() => number} now  milliseconds */
    constructor(perSecond, now) {
        this.perSecond = perSecond;
        this.now = now;
        this.tokens = perSecond;
        this.last = now();
    }

    /** True when one more message may pass now (and takes its token); false when it must be dropped. */
    tryTake() {
        const time = this.now();
        const elapsed = time - this.last;
        if (elapsed > 0) {
            this.tokens = Math.min(this.perSecond, this.tokens + (elapsed * this.perSecond) / 1000);
        }

        this.last = time;
        if (this.tokens >= 1) {
            this.tokens -= 1;
            return true;
        }

        return false;
    }
}
