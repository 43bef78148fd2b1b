"""Checks that screenshots are RGB PNGs of the window's size that show a picture, not a flat colour."""
import struct
import sys
import zlib


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: not a PNG")
    pos, idat, header = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    return header, zlib.decompress(idat)


def main():
    width, height = int(sys.argv[1]), int(sys.argv[2])
    for path in sys.argv[3:]:
        (w, h, depth, colour, _, _, _), raw = read_png(path)
        if (w, h) != (width, height):
            raise SystemExit(f"{path}: {w}x{h}, expected {width}x{height}")
        if depth != 8 or colour != 2:
            raise SystemExit(f"{path}: bit depth {depth}, colour type {colour}; expected 8-bit RGB")
        stride = w * 3 + 1
        colours = set()
        for y in range(0, h, 7):
            row = raw[y * stride + 1:(y + 1) * stride]
            for x in range(0, w * 3, 21):
                colours.add(row[x:x + 3])
        if len(colours) < 50:
            raise SystemExit(f"{path}: only {len(colours)} colours; looks flat")
        print(f"{path}: {w}x{h} RGB, {len(colours)} sampled colours")


main()
