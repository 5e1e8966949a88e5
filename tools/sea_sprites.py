# Generates assets/sprites/sea.sprites (run from the repository root): world 2's tiles, wet stone
# over dark water and the ice of its cold secret, made from the cave tiles by recolouring, and
# its sea creatures drawn from shapes (warm foe colours, 0 outline; ice light only as a hint).
import math
from pixelkit import tiles, recolour, canvas, ellipse, rect, outline


cave = tiles("assets/sprites/caves.sprites")
res = []

def put(name, rows):
    res.append(f"sprite {name}\n" + "\n".join(rows) + "\n")

# Wet stone: the light rim is wet (water light), streaks of water dark run down the body.
def wet(x, y, ch):
    # Blue-dark wet stone: the body takes the water's dark, the old specks stay stone.
    if ch == "4": return "h"
    if ch == "3": return "3" if (x * 7 + y * 3) % 9 == 0 else "g"
    if ch == "2": return "3"
    return ch
put("sea_wall", recolour(cave["cave_wall"], wet))
put("sea_ground", recolour(cave["cave_ground"], wet))
# Seaweed and foam instead of moss.
def weed(x, y, ch):
    if ch == "d": return "g"
    if ch == "e": return "h" if (x + y) % 3 else "i"
    return wet(x, y, ch)
put("sea_ground_top", recolour(cave["cave_ground_top"], weed))
# Open sea rooms: dark water behind, with a few ripples.
def swell(x, y):
    if (y == 4 and (x % 8) < 5) or (y == 12 and ((x + 4) % 8) < 5): return "g"
    return "1"
put("sea_back", ["".join(swell(x, y) for x in range(16)) for y in range(16)])
# Flooded rooms: the water itself, swell lines and bubbles.
def water(x, y):
    if (y == 2 and 2 <= (x % 8) <= 5) or (y == 10 and 5 <= ((x + 3) % 8) <= 7): return "h"
    if (x, y) in ((12, 6), (4, 13)): return "i"
    return "g"
put("sea_water", ["".join(water(x, y) for x in range(16)) for y in range(16)])
def wetblock(x, y, ch):
    if ch == "5": return "i" if y < 2 else "5"
    return wet(x, y, ch)
put("sea_block", recolour(cave["cave_block"], wetblock))

# The cold secret: frozen stone, ice light on the rims, frost on the ground.
def frost(x, y, ch):
    if ch == "4": return "i"
    if ch == "3": return "h" if (x * 3 + y) % 7 == 0 else "3"
    if ch == "2": return "g"
    return ch
put("cold_wall", recolour(cave["cave_wall"], frost))
put("cold_ground", recolour(cave["cave_ground"], frost))
def snow(x, y, ch):
    if ch in "de": return "5" if (x + y) % 2 else "i"
    return frost(x, y, ch)
put("cold_ground_top", recolour(cave["cave_ground_top"], snow))
put("cold_back", ["".join("g" if (x * 7 + y * 5) % 23 == 0 else "1" for x in range(16)) for y in range(16)])
put("cold_block", recolour(cave["cave_block"], lambda x, y, ch: "i" if ch == "5" else frost(x, y, ch)))

# Ice floor: slick and bright, so the player sees where feet will slide.
def ice(x, y):
    if y == 0 or y == 15 or x == 0 or x == 15: return "g"
    if y == 1: return "6" if x % 5 else "i"
    if (x - y) % 6 == 0: return "6"
    return "i" if y < 6 else "h"
put("ice", ["".join(ice(x, y) for x in range(16)) for y in range(16)])

# Creatures.
def eye(c, x, y):
    c[y][x] = "6"; c[y][x + 1] = "0"
def emit(name, c):
    put(name, ["".join(r) for r in outline(c)])

for f in range(2):
    # Crab: a wide red shell, claws up, legs that shuffle.
    c = canvas(16, 16)
    ellipse(c, 8, 10, 5.5, 3.2, "8"); rect(c, 4, 8, 12, 9, "9")
    for lx in (3, 5, 10, 12): rect(c, lx, 13 - (f if lx % 2 else 1 - f), lx + 1, 15, "7")
    for cx in (2, 13): ellipse(c, cx, 5 + f, 1.8, 1.6, "b")
    rect(c, 2, 7, 3, 9, "8"); rect(c, 13, 7, 14, 9, "8")
    eye(c, 6, 8); eye(c, 9, 8)
    emit(f"crab_{f}", c)
    # Puffer: a round orange fish that swells and shrinks, spines out.
    c = canvas(16, 16)
    r = 4.6 + f * 0.9
    ellipse(c, 8, 8, r, r, "b"); ellipse(c, 8, 10, r - 1.5, r - 2.5, "c")
    for a in range(0, 360, 45):
        sx, sy = 8 + math.cos(math.radians(a)) * (r + 1), 8 + math.sin(math.radians(a)) * (r + 1)
        if 0 <= int(sx) < 16 and 0 <= int(sy) < 16: c[int(sy)][int(sx)] = "a"
    rect(c, 1, 7, 3, 10, "8"); eye(c, 9, 6)
    emit(f"puffer_{f}", c)
    # Jellyfish: a pink bell with a cold glint in it (its sting freezes), tentacles that sway.
    c = canvas(16, 16)
    ellipse(c, 8, 6, 5.5, 4.5 - f * 0.5, "9"); rect(c, 2, 7, 14, 11, "."); rect(c, 3, 6, 13, 8, "8")
    ellipse(c, 8, 4, 2, 1.4, "i")
    for tx in (4, 7, 10, 12):
        for ty in range(8, 14):
            c[ty][min(15, tx + ((ty + f) // 2) % 2)] = "8"
    eye(c, 6, 5); eye(c, 9, 5)
    emit(f"jelly_{f}", c)
    # Urchin: a dark spiny ball on the floor that spits freezing shots.
    c = canvas(16, 16)
    ellipse(c, 8, 10, 4.2, 4, "7"); ellipse(c, 8, 9, 2.5, 2.2, "8")
    for a in range(0, 360, 30):
        ln = 6.5 + (f if a % 60 else 1 - f)
        for t in (5, ln):
            sx, sy = 8 + math.cos(math.radians(a)) * t, 10 + math.sin(math.radians(a)) * t
            if 0 <= int(sx) < 16 and 0 <= int(sy) < 16: c[int(sy)][int(sx)] = "b"
    rect(c, 3, 14, 13, 16, "7"); eye(c, 6, 8); eye(c, 9, 8)
    emit(f"urchin_{f}", c)

for kind, key in (("crab", "7"), ("puffer", "a"), ("jelly", "7"), ("urchin", "7")):
    c = canvas(16, 16)
    rect(c, 3, 12, 13, 15, key); rect(c, 5, 11, 11, 12, "8")
    emit(f"{kind}_dead", c)

# A freezing shot: a warm rim, so it reads as the foe's, round a core of ice light.
c = canvas(8, 8)
ellipse(c, 4, 4, 2.6, 2.6, "8"); ellipse(c, 4, 4, 1.3, 1.3, "i")
emit("frost_orb", c)

# The frozen cave's set piece: an icicle hanging from the ceiling (scenery, cool colours only), and a
# frost crust that creeps along the walls.
c = canvas(8, 16)
for y in range(14):
    half = max(0, 3 - y // 4)
    for x in range(4 - half, 4 + half + (1 if y < 12 else 0)):
        c[y][x] = "i" if x in (3, 4) and y < 10 else "5"
    c[y][3 - half] = "h" if y < 13 else c[y][3 - half]
c[14][4] = "6"
emit("icicle", c)
c = canvas(16, 16)
for y in range(16):
    for x in range(16):
        if (x * 7 + y * 5) % 11 < 4: c[y][x] = "i"
        elif (x + y) % 5 == 0: c[y][x] = "6"
emit("frost_crust", c)

with open("assets/sprites/sea.sprites", "w") as out:
    out.write("// World 2, the sea: wet stone, water and ice tiles, and its creatures.\n"
              "// Generated by tools/sea_sprites.py; edit that and run it again.\n\n")
    out.write("\n".join(res))
