# Generates assets/sprites/limbo.sprites (run from the repository root): world 3's tiles, near-black
# stone veined with magic, and the gold of its greed secret, made from the cave tiles by recolouring;
# its creatures drawn from shapes (warm foe colours, 0 outline, magic only as an accent), the hex
# mark that lands on the hero, and the rift of the world's set piece.
import math
from pixelkit import tiles, recolour, canvas, ellipse, rect, dot, outline

cave = tiles("assets/sprites/caves.sprites")
res = []

def put(name, rows, pivot=None):
    head = f"sprite {name}" + (f" pivot {pivot}" if pivot else "")
    res.append(head + "\n" + "\n".join(rows) + "\n")

# Limbo stone: a body of magic dark, the rim lit magenta, cracks falling into the black.
def void(x, y, ch):
    if ch == "4": return "k" if y <= 1 else "j"
    if ch == "3": return "j" if (x * 5 + y * 3) % 7 == 0 else "2"
    if ch == "2": return "1"
    return ch
put("limbo_wall", recolour(cave["cave_wall"], void))
put("limbo_ground", recolour(cave["cave_ground"], void))
# Glowing motes where the caves have moss.
def glow(x, y, ch):
    if ch == "d": return "j"
    if ch == "e": return "k" if (x + 2 * y) % 4 else "5"
    return void(x, y, ch)
put("limbo_ground_top", recolour(cave["cave_ground_top"], glow))
# The void behind: near-black, a few drifting motes and a faint rune line.
def nothing(x, y):
    if (x * 7 + y * 11) % 37 == 0: return "j"
    if y == 9 and x in (3, 4, 11) or (x == 4 and y in (8, 10)): return "2"
    return "1"
put("limbo_back", ["".join(nothing(x, y) for x in range(16)) for y in range(16)])
put("limbo_block", recolour(cave["cave_block"], lambda x, y, ch: "k" if ch == "5" else ("j" if ch == "4" else void(x, y, ch))))

# The greed secret: stone shot through with gold, gold rims, coins glinting in the dark.
def gilt(x, y, ch):
    if ch == "4": return "c"
    if ch == "3": return "c" if (x * 3 + y * 5) % 13 == 0 else "a"
    if ch == "2": return "7"
    return ch
put("greed_wall", recolour(cave["cave_wall"], gilt))
put("greed_ground", recolour(cave["cave_ground"], gilt))
def coins(x, y, ch):
    if ch == "d": return "a"
    if ch == "e": return "c" if (x + y) % 3 else "6"
    return gilt(x, y, ch)
put("greed_ground_top", recolour(cave["cave_ground_top"], coins))
def hoard(x, y):
    if (x, y) in ((3, 4), (11, 11), (7, 14)): return "a"
    if (x * 5 + y * 7) % 41 == 0: return "2"
    return "1"
put("greed_back", ["".join(hoard(x, y) for x in range(16)) for y in range(16)])
put("greed_block", recolour(cave["cave_block"], lambda x, y, ch: "c" if ch == "5" else gilt(x, y, ch)))

# Creatures.
def eye(c, x, y, key="6"):
    c[y][x] = key; c[y][x + 1] = "0"
def emit(name, c, pivot=None):
    put(name, ["".join(r) for r in outline(c)], pivot)

for f in range(2):
    # Wisp: a lost flame drifting after the hero, its tail flickering.
    c = canvas(16, 16)
    ellipse(c, 8, 7, 4.5, 4.2, "b"); ellipse(c, 8, 6, 2.6, 2.4, "c")
    for ty in range(10, 15):
        w = max(0, 3 - (ty - 10) // 2)
        sx = 8 + (1 if (ty + f) % 2 else -1)
        rect(c, sx - w, ty, sx + w, ty + 1, "8" if ty > 11 else "b")
    dot(c, 8, 1 + f, "9")
    eye(c, 6, 6, "k"); eye(c, 9, 6, "k")
    emit(f"wisp_{f}", c)
    # Ghoul: a hunched red thing on all fours, violet eyes, claws that step.
    c = canvas(16, 16)
    ellipse(c, 8, 9, 6, 3.6, "8"); ellipse(c, 8, 8, 4, 2, "9")
    ellipse(c, 12, 7, 2.6, 2.4, "8")
    for lx in (3, 6, 10, 13): rect(c, lx, 12, lx + 1, 15 - (f if lx % 2 else 1 - f), "7")
    dot(c, 11, 4, "7"); dot(c, 13, 4, "7")
    eye(c, 11, 6, "k"); dot(c, 14, 8, "6")
    emit(f"ghoul_{f}", c)
    # Hexer: a hooded caster in a red robe, its hands raised with violet fire on the cast.
    c = canvas(16, 16)
    rect(c, 5, 6, 11, 15, "8"); rect(c, 4, 11, 12, 15, "8"); rect(c, 6, 7, 10, 15, "7")
    ellipse(c, 8, 4.5, 3, 3, "8"); ellipse(c, 8, 5, 1.8, 1.6, "0")
    eye(c, 7, 5, "k")
    hy = 8 - 2 * f
    rect(c, 2, hy, 4, hy + 2, "b"); rect(c, 12, hy, 14, hy + 2, "b")
    if f: dot(c, 2, hy - 1, "k"); dot(c, 13, hy - 1, "k")
    rect(c, 5, 14, 11, 15, "j")
    emit(f"hexer_{f}", c)
    # Idol: a squat stone idol that turns its gaze round and spits a spiral.
    c = canvas(16, 16)
    rect(c, 4, 4, 12, 15, "7"); rect(c, 5, 5, 11, 14, "8"); rect(c, 3, 13, 13, 16, "7")
    rect(c, 6, 7, 10, 10, "0"); rect(c, 7 + f, 8, 8 + f, 9, "k")
    rect(c, 5, 3, 11, 4, "b"); dot(c, 8, 2, "c")
    rect(c, 6, 11, 10, 12, "b")
    emit(f"idol_{f}", c)

for kind, key in (("wisp", "a"), ("ghoul", "7"), ("hexer", "7"), ("idol", "7")):
    c = canvas(16, 16)
    rect(c, 3, 12, 13, 15, key); rect(c, 5, 11, 11, 12, "8"); dot(c, 8, 12, "j")
    emit(f"{kind}_dead", c)

# A magic shot: the foe's warm rim round a violet core.
c = canvas(8, 8)
ellipse(c, 4, 4, 2.6, 2.6, "8"); ellipse(c, 4, 4, 1.4, 1.4, "k"); dot(c, 3, 3, "9")
emit("hex_orb", c)

# The hex mark: a warm ring that closes on the spot where the hero stood, then bursts.
for f in range(3):
    c = canvas(16, 16)
    r = 7 - f * 1.6
    for a in range(0, 360, 8):
        dot(c, int(8 + math.cos(math.radians(a)) * r), int(8 + math.sin(math.radians(a)) * r), "8" if f < 2 else "9")
    for a in range(f * 20, 360, 90):
        dot(c, int(8 + math.cos(math.radians(a)) * 2.5), int(8 + math.sin(math.radians(a)) * 2.5), "k")
    dot(c, 8, 8, "b" if f < 2 else "6")
    # It lies on the floor under the hero: the pivot is low, so the ring sits round its feet.
    put(f"hex_mark_{f}", ["".join(r) for r in c], "0.5 0.25")

# The rift of limbo's set piece: a sealed scar, then tearing wider and brighter.
for f in range(4):
    c = canvas(16, 32)
    half = [0.8, 2.2, 3.6, 5][f]
    for y in range(2, 30):
        t = 1 - abs(y - 16) / 14
        w = max(0.5, half * t)
        sway = math.sin(y * 0.7) * (1 if f else 0.5)
        x0, x1 = int(round(8 + sway - w)), int(round(8 + sway + w))
        rect(c, x0, y, x1 + 1, y + 1, "j")
        if f:
            rect(c, x0 + 1, y, x1, y + 1, "k")
            if w > 2: rect(c, x0 + 2, y, x1 - 1, y + 1, "5" if f < 3 else "6")
    put(f"rift_{f}", ["".join(r) for r in outline(c)])

with open("assets/sprites/limbo.sprites", "w") as out:
    out.write("// World 3, limbo: void stone veined with magic, the gold of its greed secret, its creatures,\n"
              "// the hex mark and the rift. Generated by tools/limbo_sprites.py; edit that and run it again.\n\n")
    out.write("\n".join(res))
