# Generates assets/sprites/bosses.sprites (run from the repository root): the bosses, their
# parts and hazards, drawn from shapes so every frame keeps the 0 outline and warm foe colours.
import math

def canvas(w, h):
    return [["."] * w for _ in range(h)]

def ellipse(c, cx, cy, rx, ry, key, pred=None):
    for y in range(len(c)):
        for x in range(len(c[0])):
            dx, dy = (x + 0.5 - cx) / rx, (y + 0.5 - cy) / ry
            if dx * dx + dy * dy <= 1.0 and (pred is None or pred(x, y)):
                c[y][x] = key

def rect(c, x0, y0, x1, y1, key):
    for y in range(max(0, y0), min(len(c), y1)):
        for x in range(max(0, x0), min(len(c[0]), x1)):
            c[y][x] = key

def outline(c):
    h, w = len(c), len(c[0])
    out = [row[:] for row in c]
    for y in range(h):
        for x in range(w):
            if c[y][x] != ".":
                continue
            for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
                nx, ny = x + dx, y + dy
                if 0 <= nx < w and 0 <= ny < h and c[ny][nx] not in ".0":
                    out[y][x] = "0"
                    break
    return out

def eye(c, x, y, big=False):
    rect(c, x, y, x + (3 if big else 2), y + (3 if big else 2), "6")
    rect(c, x + 1, y + 1, x + (3 if big else 2), y + (3 if big else 2), "0")

def emit(name, c, pivot=None, out=None):
    c = outline(c)
    head = f"sprite {name}" + (f" pivot {pivot[0]} {pivot[1]}" if pivot else "")
    out.append(head)
    out.extend("".join(r) for r in c)
    out.append("")

def melter(frame, attack):
    c = canvas(48, 48)
    bob = frame % 2
    ellipse(c, 24, 30 + bob, 19, 16 - bob, "a")
    ellipse(c, 24, 28 + bob, 16, 13 - bob, "b")
    ellipse(c, 20, 24 + bob, 6, 4, "c")
    # drips that run down its sides
    for i, x in enumerate((8, 15, 33, 40)):
        rect(c, x, 38, x + 3, 44 + ((i + frame) % 3), "a")
    mouth = 4 if attack else 2
    rect(c, 16, 33 + bob, 32, 33 + bob + mouth, "7")
    if attack:
        rect(c, 18, 34 + bob, 30, 36 + bob, "c")
    eye(c, 15, 23 + bob, True)
    eye(c, 30, 23 + bob, True)
    rect(c, 13, 21 + bob, 19, 22 + bob, "7")
    rect(c, 29, 21 + bob, 35, 22 + bob, "7")
    if attack:
        for x in (10, 24, 38):
            ellipse(c, x, 9 - frame, 3, 4, "b")
            ellipse(c, x, 8 - frame, 1.5, 2, "c")
    return c

def bigfin(frame, attack, w=48, h=40):
    c = canvas(w, h)
    sway = frame % 2
    ellipse(c, 22, 20, 17, 12, "8")
    ellipse(c, 22, 24, 14, 7, "9")
    # tail fin
    for y in range(8, 33):
        span = abs(y - 20)
        for x in range(37, 37 + min(10, 2 + span // 1)):
            if x < w and span > 2 - sway * 2:
                c[y][x] = "b"
    # dorsal fin
    for y in range(2 - sway, 10):
        for x in range(16 + (y // 2), 30 - (y // 3)):
            c[y][x] = "b"
    rect(c, 12, 16, 14, 28, "7")
    rect(c, 26, 12, 28, 30, "7")
    eye(c, 9, 15, True)
    gap = 4 if attack else 2
    rect(c, 4, 23, 12, 23 + gap, "0")
    for x in range(5, 12, 2):
        c[23][x] = "6"
    return c

def littlefin(frame):
    c = canvas(16, 16)
    ellipse(c, 7, 8, 6, 4, "8")
    ellipse(c, 7, 9, 4, 2, "9")
    for y in range(4, 13):
        span = abs(y - 8)
        for x in range(12, 12 + min(3, 1 + span)):
            if span > (1 - frame):
                c[y][x] = "b"
    c[6][3] = "6"
    c[7][3] = "0"
    return c

def sealzoth(frame, attack):
    c = canvas(48, 48)
    bob = frame % 2
    ellipse(c, 24, 26 + bob, 18, 18, "7")
    ellipse(c, 24, 24 + bob, 15, 15, "8")
    ellipse(c, 24, 18 + bob, 10, 6, "9")
    # horns
    for i in range(8):
        rect(c, 8 + i // 2, 10 - i + bob, 11 + i // 2, 11 - i + bob, "b")
        rect(c, 37 - i // 2, 10 - i + bob, 40 - i // 2, 11 - i + bob, "b")
    eye(c, 15, 22 + bob, True)
    eye(c, 30, 22 + bob, True)
    rect(c, 18, 32 + bob, 30, 34 + bob, "0")
    for x in range(19, 30, 3):
        c[32 + bob][x] = "6"
    # ragged hem
    for x in range(8, 41, 4):
        rect(c, x, 40 + bob, x + 2, 44 + bob + (x // 4 + frame) % 2, "7")
    if attack:
        for (x, y) in ((4, 6), (42, 8), (6, 40), (41, 38), (24, 2)):
            ellipse(c, x, y, 2.5, 2.5, "c")
    return c

def squid(frame, attack):
    c = canvas(32, 32)
    ellipse(c, 16, 11, 10, 9, "8")
    ellipse(c, 16, 8, 6, 4, "9")
    for i, x in enumerate((7, 11, 15, 19, 23)):
        length = 10 + ((i + frame) % 2) * 2 - (4 if attack else 0)
        sway = (1 if (i + frame) % 2 else -1) if not attack else 0
        for y in range(18, 18 + length):
            xx = x + (sway if y > 23 else 0)
            if y < 32:
                rect(c, xx, y, xx + 2, y + 1, "7")
    eye(c, 10, 11, True)
    eye(c, 19, 11, True)
    if attack:
        rect(c, 12, 16, 20, 18, "c")
    return c

def worm_head(frame):
    c = canvas(24, 24)
    ellipse(c, 12, 12, 10, 10, "8")
    ellipse(c, 12, 8, 6, 3, "9")
    jaw = 2 + frame * 2
    rect(c, 6, 15, 18, 15 + jaw, "0")
    for x in range(7, 18, 2):
        c[15][x] = "6"
    eye(c, 6, 8)
    eye(c, 16, 8)
    return c

def worm_seg(frame):
    c = canvas(20, 20)
    ellipse(c, 10, 10, 9, 9, "7")
    ellipse(c, 10, 10, 7, 7, "8")
    rect(c, 3, 9, 17, 11, "7")
    for x in (5, 10, 15):
        rect(c, x, 2 + frame, x + 1, 4 + frame, "c")
    return c

def lava_egg(frame):
    c = canvas(14, 16)
    ellipse(c, 7, 9, 6, 7, "a")
    ellipse(c, 6, 8, 4, 5, "b")
    if frame:
        rect(c, 5, 6, 6, 12, "c")
        rect(c, 6, 9, 9, 10, "c")
    else:
        ellipse(c, 5, 6, 1.5, 1.5, "c")
    return c

def rising_lava(frame):
    w, h = 176, 64
    c = canvas(w, h)
    for x in range(w):
        top = 3 + int(round(2 * math.sin((x + frame * 8) / 7.0)))
        for y in range(top, h):
            c[y][x] = "b" if y < top + 3 else ("a" if (x * 7 + y * 3) % 11 else "b")
        c[top][x] = "c"
    # no outline on the lava's sides: it fills the room wall to wall
    return c

def icer(frame):
    c = canvas(32, 32)
    for y in range(32):
        for x in range(32):
            d = abs(x - 15.5) + abs(y - 15.5)
            if d < 14:
                # a warm rim around the ice, so the clock reads as a foe
                c[y][x] = "8" if d > 11 else ("g" if d > 8 else ("h" if d > 4 else "i"))
    rect(c, 15, 4 + frame, 17, 28 - frame, "6")
    rect(c, 4 + frame, 15, 28 - frame, 17, "6")
    # the warm eye that says it is a foe
    ellipse(c, 16, 16, 3, 3, "8")
    rect(c, 15, 15, 17, 17, "0")
    return c

# name, drawing of frame f: two frames each
FRAMES = [
    ("melter", lambda f: melter(f, False)),
    ("melter_attack", lambda f: melter(f, True)),
    ("bigfin", lambda f: bigfin(f, False)),
    ("bigfin_attack", lambda f: bigfin(f, True)),
    ("littlefin", littlefin),
    ("sealzoth", lambda f: sealzoth(f, False)),
    ("sealzoth_attack", lambda f: sealzoth(f, True)),
    ("squid", lambda f: squid(f, False)),
    ("squid_attack", lambda f: squid(f, True)),
    ("worm_head", worm_head),
    ("worm_seg", worm_seg),
    ("lava_egg", lava_egg),
    ("icer", icer),
]

def main():
    out = ["// Bosses, their parts and hazards (tools/boss_sprites.py draws them). Warm foes, 0 outline.", ""]
    for name, draw in FRAMES:
        for f in range(2):
            emit(f"{name}_{f}", draw(f), out=out)
    for f in range(2):
        out.append(f"sprite rising_lava_{f} pivot 0.5 1")
        out.extend("".join(r) for r in rising_lava(f))
        out.append("")
    with open("assets/sprites/bosses.sprites", "w") as fh:
        fh.write("\n".join(out).rstrip() + "\n")

main()
