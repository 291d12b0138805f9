#!/usr/bin/env python3
"""Checks a screenshot: decodes the PNG with the standard library only, then tests that it is not blank
and that each expected colour covers enough pixels.

usage: pngcheck.py FILE [--size WxH] [--min-colors N] [--max-share F] [--expect #RRGGBB[:PIXELS]]... [--tolerance T]
"""
import struct
import sys
import zlib
from collections import Counter


def decode(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, header = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    if header is None:
        raise ValueError("no IHDR chunk")
    width, height, depth, ctype, _, _, interlace = header
    channels = {2: 3, 6: 4, 0: 1, 4: 2}.get(ctype)
    if depth != 8 or channels is None or interlace != 0:
        raise ValueError(f"unsupported PNG layout: depth {depth}, colour type {ctype}, interlace {interlace}")
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        ftype = raw[i]
        line = bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        if ftype == 1:
            for x in range(channels, stride):
                line[x] = (line[x] + line[x - channels]) & 0xFF
        elif ftype == 2:
            for x in range(stride):
                line[x] = (line[x] + prev[x]) & 0xFF
        elif ftype == 3:
            for x in range(stride):
                left = line[x - channels] if x >= channels else 0
                line[x] = (line[x] + ((left + prev[x]) >> 1)) & 0xFF
        elif ftype == 4:
            for x in range(stride):
                a = line[x - channels] if x >= channels else 0
                b = prev[x]
                c = prev[x - channels] if x >= channels else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                pred = a if pa <= pb and pa <= pc else (b if pb <= pc else c)
                line[x] = (line[x] + pred) & 0xFF
        elif ftype != 0:
            raise ValueError(f"bad filter type {ftype}")
        rows.append(bytes(line))
        prev = line
    pixels = Counter()
    for line in rows:
        if channels >= 3:
            for x in range(0, stride, channels):
                pixels[line[x:x + 3]] += 1
        else:
            for x in range(0, stride, channels):
                pixels[bytes((line[x],) * 3)] += 1
    return width, height, pixels


def main(argv):
    if len(argv) < 2:
        print(__doc__)
        return 2
    path, args = argv[1], argv[2:]
    size, min_colors, max_share, tolerance, expects = None, 8, 0.97, 8, []
    it = iter(args)
    for a in it:
        if a == "--size":
            size = tuple(int(v) for v in next(it).lower().split("x"))
        elif a == "--min-colors":
            min_colors = int(next(it))
        elif a == "--max-share":
            max_share = float(next(it))
        elif a == "--tolerance":
            tolerance = int(next(it))
        elif a == "--expect":
            spec = next(it)
            hexpart, _, count = spec.partition(":")
            hexpart = hexpart.lstrip("#")
            expects.append((bytes.fromhex(hexpart[:6]), int(count) if count else 500, "#" + hexpart[:6].upper()))
        else:
            print(f"pngcheck: unknown option {a}")
            return 2
    try:
        width, height, pixels = decode(path)
    except (OSError, ValueError, zlib.error, struct.error) as e:
        print(f"pngcheck: {path}: {e}")
        return 1
    failures = []
    total = width * height
    if size and (width, height) != size:
        failures.append(f"size {width}x{height}, expected {size[0]}x{size[1]}")
    common, common_count = pixels.most_common(1)[0]
    share = common_count / total
    if len(pixels) < min_colors:
        failures.append(f"only {len(pixels)} distinct colours (at least {min_colors} expected)")
    if share > max_share:
        failures.append(f"#{common.hex().upper()} covers {share:.1%} of the picture: blank")
    for rgb, need, name in expects:
        got = sum(n for c, n in pixels.items() if all(abs(c[k] - rgb[k]) <= tolerance for k in range(3)))
        if got < need:
            failures.append(f"{name}: {got} pixels, at least {need} expected")
    print(f"pngcheck: {path}: {width}x{height}, {len(pixels)} colours, most common #{common.hex().upper()} {share:.1%}")
    for f in failures:
        print(f"pngcheck: FAIL {f}")
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
