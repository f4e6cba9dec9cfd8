// Profile pictures: an upload is decoded here before it is kept, so what the game later downloads is always a whole
// PNG of a sane size; an account without an upload gets a picture generated from its id.

import { createHash } from "node:crypto";
import jpeg from "jpeg-js";
import pngjs from "pngjs";

const { PNG } = pngjs;

/** Largest upload taken, in bytes. */
export const maxUploadBytes = 1024 * 1024;

/** Largest width or height an upload may declare; bigger ones are refused before any pixel is decoded. */
export const maxUploadSide = 4096;

/** Kept pictures fit in this many pixels each way: enough for a lobby row, and a kept PNG stays well under 1 MB. */
export const keptSide = 256;

const pngSignature = Buffer.from([0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]);

/** An upload that is not a whole PNG or JPEG of an acceptable size; `message` is fit to show to the uploader. */
export class PictureError extends Error {}

/**
 * Decodes an uploaded PNG or JPEG and returns it as a PNG of at most keptSide pixels each way. Whatever the file
 * carried besides its pixels (camera data, a location) is dropped with the re-encoding. Throws PictureError.
 */
export function keepablePicture(bytes) {
    const image = decode(bytes);
    return encodePng(fitWithin(image, keptSide));
}

function decode(bytes) {
    if (bytes.length >= 24 && bytes.subarray(0, 8).equals(pngSignature)) {
        // The header's size is checked first: a small file may declare a huge image, and decoding allocates it whole.
        const width = bytes.readUInt32BE(16);
        const height = bytes.readUInt32BE(20);
        checkSize(width, height);
        let png;
        try {
            png = PNG.sync.read(bytes);
        } catch {
            throw new PictureError("the PNG is damaged or cut short");
        }

        return { width: png.width, height: png.height, data: png.data };
    }

    if (bytes.length >= 3 && bytes[0] === 0xff && bytes[1] === 0xd8 && bytes[2] === 0xff) {
        let image;
        try {
            image = jpeg.decode(bytes, {
                useTArray: true,
                formatAsRGBA: true,
                tolerantDecoding: false,
                maxResolutionInMP: (maxUploadSide * maxUploadSide) / 1e6,
                maxMemoryUsageInMB: 128,
            });
        } catch {
            throw new PictureError("the JPEG is damaged, cut short or too large");
        }

        checkSize(image.width, image.height);
        return { width: image.width, height: image.height, data: Buffer.from(image.data.buffer, image.data.byteOffset, image.data.length) };
    }

    throw new PictureError("only PNG and JPEG pictures are taken");
}

function checkSize(width, height) {
    if (width < 1 || height < 1 || width > maxUploadSide || height > maxUploadSide) {
        throw new PictureError(`a picture must be from 1 to ${maxUploadSide} pixels each way, not ${width}x${height}`);
    }
}

// Shrinks by averaging each target pixel's box of source pixels; an image that already fits is returned as it is.
function fitWithin(image, side) {
    const scale = Math.min(1, side / image.width, side / image.height);
    if (scale === 1) {
        return image;
    }

    const width = Math.max(1, Math.round(image.width * scale));
    const height = Math.max(1, Math.round(image.height * scale));
    const data = Buffer.alloc(width * height * 4);
    for (let y = 0; y < height; y++) {
        const y0 = Math.floor((y * image.height) / height);
        const y1 = Math.max(y0 + 1, Math.floor(((y + 1) * image.height) / height));
        for (let x = 0; x < width; x++) {
            const x0 = Math.floor((x * image.width) / width);
            const x1 = Math.max(x0 + 1, Math.floor(((x + 1) * image.width) / width));
            const sum = [0, 0, 0, 0];
            for (let sy = y0; sy < y1; sy++) {
                for (let sx = x0; sx < x1; sx++) {
                    const at = (sy * image.width + sx) * 4;
                    for (let c = 0; c < 4; c++) {
                        sum[c] += image.data[at + c];
                    }
                }
            }

            const count = (y1 - y0) * (x1 - x0);
            const to = (y * width + x) * 4;
            for (let c = 0; c < 4; c++) {
                data[to + c] = Math.round(sum[c] / count);
            }
        }
    }

    return { width, height, data };
}

function encodePng(image) {
    const png = new PNG({ width: image.width, height: image.height });
    image.data.copy(png.data);
    return PNG.sync.write(png);
}

/** Side of a generated picture in pixels. */
export const generatedSide = 160;

/**
 * The picture of an account that uploaded none: a symmetric five-by-five pattern in a colour of its own on a light
 * ground, the same for the same seed every time.
 */
export function generatedPicture(seed) {
    const hash = createHash("sha256").update(String(seed)).digest();
    const [r, g, b] = hslToRgb((hash[0] / 256) * 360, 0.55, 0.5);
    const cell = 24;
    const margin = (generatedSide - 5 * cell) / 2;
    const png = new PNG({ width: generatedSide, height: generatedSide });
    for (let y = 0; y < generatedSide; y++) {
        for (let x = 0; x < generatedSide; x++) {
            const cx = Math.floor((x - margin) / cell);
            const cy = Math.floor((y - margin) / cell);
            // Columns 0 to 2 come from the hash; 3 and 4 mirror 1 and 0.
            const column = cx < 3 ? cx : 4 - cx;
            const on = cx >= 0 && cx < 5 && cy >= 0 && cy < 5 && (hash[1 + cy * 3 + column] & 1) === 1;
            const at = (y * generatedSide + x) * 4;
            png.data[at] = on ? r : 240;
            png.data[at + 1] = on ? g : 240;
            png.data[at + 2] = on ? b : 236;
            png.data[at + 3] = 255;
        }
    }

    return PNG.sync.write(png);
}

function hslToRgb(h, s, l) {
    const c = (1 - Math.abs(2 * l - 1)) * s;
    const x = c * (1 - Math.abs(((h / 60) % 2) - 1));
    const m = l - c / 2;
    const [r, g, b] = h < 60 ? [c, x, 0] : h < 120 ? [x, c, 0] : h < 180 ? [0, c, x] : h < 240 ? [0, x, c] : h < 300 ? [x, 0, c] : [c, 0, x];
    return [r, g, b].map((v) => Math.round((v + m) * 255));
}
