"""Fails unless the PNG exists and is not blank (its pixels are not all one colour)."""
import struct
import sys
import zlib

path = sys.argv[1]
with open(path, "rb") as f:
    data = f.read()
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"{path}: not a PNG")
pos, idat, width, height, channels = 8, b"", 0, 0, 4
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, colour = struct.unpack(">IIBB", body[:10])
        channels = {0: 1, 2: 3, 4: 2, 6: 4}[colour]
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
raw = zlib.decompress(idat)
stride = width * channels + 1
# Sample pixels of unfiltered bytes is enough to tell a blank image: count distinct byte values per row.
distinct = set()
for y in range(0, height, max(1, height // 64)):
    row = raw[y * stride + 1:(y + 1) * stride]
    distinct.update(row[::channels * 7])
if len(distinct) < 8:
    sys.exit(f"{path}: {width}x{height} looks blank ({len(distinct)} distinct values)")
print(f"screenshot ok: {path} {width}x{height}, {len(distinct)} distinct sampled values")
