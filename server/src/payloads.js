// Checks of what clients send. Nothing a client sends is passed on as it came: a position that passes is copied into
// a fresh object holding only the checked numbers.

/**
 * Reads an "updatePosition" payload: an object with "position" holding finite numbers "x" and "y" within
 * ±limits.coordinateLimit, and optionally a "player" object whose "username", "id" and "facebookuserid", when
 * present, are strings of at most limits.maxStringLength characters. Returns { x, y } or null when anything is off.
 */
export function readPosition(payload, limits) {
    if (!isPlainObject(payload)) {
        return null;
    }

    const position = payload.position;
    if (!isPlainObject(position)) {
        return null;
    }

    const x = position.x;
    const y = position.y;
    if (!isCoordinate(x, limits.coordinateLimit) || !isCoordinate(y, limits.coordinateLimit)) {
        return null;
    }

    if (payload.player !== undefined && payload.player !== null) {
        const player = payload.player;
        if (!isPlainObject(player)) {
            return null;
        }

        for (const key of ["username", "id", "facebookuserid"]) {
            const value = player[key];
            if (value !== undefined && (typeof value !== "string" || value.length > limits.maxStringLength)) {
                return null;
            }
        }
    }

    return { x, y };
}

function isCoordinate(value, limit) {
    // Number.isFinite is false for anything that is not a number, strings of digits included.
    return Number.isFinite(value) && Math.abs(value) <= limit;
}

function isPlainObject(value) {
    return typeof value === "object" && value !== null && !Array.isArray(value) && !ArrayBuffer.isView(value)
        && !(value instanceof ArrayBuffer);
}
