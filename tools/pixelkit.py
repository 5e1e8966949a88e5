# Shapes the sprite generators draw with: a canvas of palette keys, filled ellipses and
# rectangles, and the 0 outline everything that moves wears (art.md); and the tiles of a
# .sprites file read back, to recolour into another world's look.

def tiles(path):
    """The sprites of a .sprites file, by name, as lists of rows."""
    out, name, rows = {}, None, []
    for line in open(path):
        line = line.rstrip("\n")
        if line.startswith("sprite "):
            if name: out[name] = rows
            name, rows = line.split()[1], []
        elif name and line and not line.startswith("//"):
            rows.append(line)
        elif name and not line:
            out[name], name, rows = rows, None, []
    if name: out[name] = rows
    return out

def recolour(rows, rule):
    return ["".join(rule(x, y, ch) for x, ch in enumerate(r)) for y, r in enumerate(rows)]

def canvas(w, h): return [["."] * w for _ in range(h)]

def ellipse(c, cx, cy, rx, ry, key):
    for y in range(len(c)):
        for x in range(len(c[0])):
            dx, dy = (x + 0.5 - cx) / rx, (y + 0.5 - cy) / ry
            if dx * dx + dy * dy <= 1.0: c[y][x] = key

def rect(c, x0, y0, x1, y1, key):
    for y in range(max(0, y0), min(len(c), y1)):
        for x in range(max(0, x0), min(len(c[0]), x1)): c[y][x] = key

def dot(c, x, y, key):
    if 0 <= y < len(c) and 0 <= x < len(c[0]): c[y][x] = key

def outline(c):
    h, w = len(c), len(c[0])
    out = [row[:] for row in c]
    for y in range(h):
        for x in range(w):
            if c[y][x] != ".": continue
            for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
                nx, ny = x + dx, y + dy
                if 0 <= nx < w and 0 <= ny < h and c[ny][nx] not in ".0":
                    out[y][x] = "0"; break
    return out
