# Generates assets/sprites/bunker.sprites (run from the repository root): world 4's tiles, riveted
# metal plates with warning stripes, the green-lit laboratories of its freak secret, the doors of
# the laboratories entrance, the alarm set piece, and the bunker's machines (warm foe colours on
# their armour, 0 outline; the metal only where it does not carry the read).
import math
from pixelkit import canvas, ellipse, rect, outline

res = []

def put(name, rows, pivot=None):
    head = f"sprite {name}" + (f" pivot {pivot}" if pivot else "")
    res.append(head + "\n" + "\n".join(rows) + "\n")

def grid(w, h, f):
    return ["".join(f(x, y) for x in range(w)) for y in range(h)]

# Metal plate: light rim top-left, shadow bottom-right, a rivet in each corner, a seam down the middle.
def plate(body, light, shade, seam):
    def f(x, y):
        if y == 15 or x == 15: return "0"
        if y == 0 or x == 0: return light
        if (x, y) in ((2, 2), (13, 2), (2, 13), (13, 13)): return "0"
        if y == 14 or x == 14: return shade
        if x == 8 and 3 <= y <= 12: return seam
        if y == 8 and (x < 6 or x > 10): return seam
        return body
    return f

put("bunker_wall", grid(16, 16, plate("4", "5", "3", "3")))
# Ground: a grating; its top, where air is above, carries the warning stripes.
def grating(x, y):
    if y == 15 or x == 15: return "0"
    if y == 0 or x == 0: return "5"
    if y % 4 == 2 and 1 <= x <= 14: return "2"
    if x % 5 == 3: return "3"
    return "4"
put("bunker_ground", grid(16, 16, grating))
def stripes(x, y):
    if y <= 3: return "0" if y == 3 else ("c" if (x + y) % 6 < 3 else "0")
    return grating(x, y)
put("bunker_ground_top", grid(16, 16, stripes))
# The bunker's far wall: dark panels with thin seams, no outline.
def panels(x, y):
    if y == 0 or x == 0: return "2"
    if (x, y) in ((3, 3), (12, 12)): return "3"
    return "1"
put("bunker_back", grid(16, 16, panels))
# A breakable crate of the bunker: a lighter plate crossed with warning tape.
def crate(x, y):
    if y == 15 or x == 15 or y == 0 or x == 0: return "0"
    if abs(x - y) <= 1 or abs(x + y - 15) <= 1: return "c" if (x // 2) % 2 else "0"
    if y == 1 or x == 1: return "5"
    if y == 14 or x == 14: return "3"
    return "4"
put("bunker_block", grid(16, 16, crate))

# The laboratories: stained metal, green slime on every ledge, vats glowing behind.
put("lab_wall", grid(16, 16, plate("3", "4", "2", "d")))
def lab_ground(x, y):
    ch = grating(x, y)
    return {"5": "4", "4": "3", "3": "2", "2": "d"}.get(ch, ch)
put("lab_ground", grid(16, 16, lab_ground))
def slime(x, y):
    drip = (x * 5) % 7 == 1
    if y <= 1 or (drip and y <= 4): return "f" if y == 0 and x % 3 else "e"
    if y == 2 or (drip and y == 5): return "d"
    return lab_ground(x, y)
put("lab_ground_top", grid(16, 16, slime))
def vats(x, y):
    if 4 <= x <= 11 and 2 <= y <= 13:
        if x in (4, 11) or y in (2, 13): return "2"
        return "d" if (x + y * 3) % 11 else "3"
    return "1"
put("lab_back", grid(16, 16, vats))
put("lab_block", grid(16, 16, lambda x, y: {"c": "e", "4": "3", "5": "4"}.get(crate(x, y), crate(x, y))))

def emit(name, c, pivot=None):
    put(name, ["".join(r) for r in outline(c)], pivot)

# The laboratories entrance: a blast door, 1 x 2 cells. Shut it wears the warning stripes;
# open it is a dark doorway with green light spilling out.
c = canvas(16, 32)
rect(c, 1, 0, 15, 32, "4"); rect(c, 1, 0, 15, 2, "3")
for y in range(3, 30):
    for x in range(2, 14):
        c[y][x] = "c" if (x + y) % 8 < 4 else "0"
rect(c, 2, 14, 14, 18, "7"); rect(c, 6, 15, 10, 17, "8")
emit("labs_door_closed", c)
c = canvas(16, 32)
rect(c, 1, 0, 15, 32, "4"); rect(c, 3, 2, 13, 32, "0")
for y in range(4, 32, 3): rect(c, 4, y, 12, y + 1, "d")
rect(c, 4, 2, 12, 4, "e")
emit("labs_door_open", c)

# The alarm set piece: a lamp that is dark, then red with an orange glare; a warning sign.
for f in range(2):
    c = canvas(16, 16)
    rect(c, 3, 10, 13, 14, "4"); rect(c, 3, 13, 13, 14, "3")
    ellipse(c, 8, 8, 4.5, 4.5, "9" if f else "7"); rect(c, 2, 10, 14, 16, ".")
    rect(c, 3, 10, 13, 14, "4")
    if f: ellipse(c, 7, 6, 1.5, 1.5, "b")
    emit(f"alarm_lamp_{f}", c)
c = canvas(16, 16)
for y in range(2, 15):
    half = (y - 2) * 7 // 12
    rect(c, 8 - half - 1, y, 8 + half + 1, y + 1, "c")
rect(c, 7, 6, 9, 11, "0"); rect(c, 7, 12, 9, 14, "0")
emit("warning_sign", c)

for f in range(2):
    # Drone: a red pod under a spinning rotor, one orange eye.
    c = canvas(16, 16)
    ellipse(c, 8, 9, 5, 3.8, "8"); rect(c, 4, 11, 12, 13, "7")
    rect(c, 7, 3, 9, 6, "4")
    if f: rect(c, 2, 3, 14, 4, "5")
    else: rect(c, 5, 3, 11, 4, "5")
    ellipse(c, 8, 9, 1.8, 1.8, "b"); c[8][8] = "6"
    rect(c, 5, 13 - f, 6, 15 - f, "4"); rect(c, 10, 13 - f, 11, 15 - f, "4")
    emit(f"drone_{f}", c)
    # Guard: a trooper in red armour, orange visor, a gun held out front.
    c = canvas(16, 16)
    ellipse(c, 8, 4, 3.2, 3, "8"); rect(c, 6, 4, 12, 6, "b")
    rect(c, 5, 6, 11, 12, "7"); rect(c, 6, 7, 10, 11, "8")
    rect(c, 10, 8, 15, 10, "4")
    rect(c, 5, 12, 7, 16 - f, "7"); rect(c, 9, 12, 11, 15 + f, "7")
    emit(f"guard_{f}", c)
    # Guard firing: a muzzle flash at the gun's end.
    c2 = [row[:] for row in c]
    if f: rect(c2, 14, 7, 16, 11, "b")
    emit(f"guard_attack_{f}", c2)
    # Mortar: a squat emplacement, its barrel raised; it glows before it calls a strike.
    c = canvas(16, 16)
    rect(c, 2, 11, 14, 16, "7"); rect(c, 3, 11, 13, 13, "8")
    ellipse(c, 8, 10, 4, 3, "8")
    for t in range(6): rect(c, 9 + t // 2, 8 - t, 11 + t // 2, 9 - t, "4")
    c[10][6] = "b" if f else "9"
    emit(f"mortar_{f}", c)
    c2 = [row[:] for row in c]
    rect(c2, 11, 0, 14, 2 + f, "b")
    emit(f"mortar_attack_{f}", c2)
    # Sawbot: a low red cart with a spinning blade in front.
    c = canvas(16, 16)
    rect(c, 2, 9, 11, 14, "8"); rect(c, 2, 9, 11, 10, "9")
    ellipse(c, 4, 14, 1.6, 1.6, "4"); ellipse(c, 9, 14, 1.6, 1.6, "4")
    ellipse(c, 12, 10, 3.4, 3.4, "5")
    for a in range(0, 360, 45):
        aa = math.radians(a + f * 22.5)
        sx, sy = 12 + math.cos(aa) * 3.6, 10 + math.sin(aa) * 3.6
        if 0 <= int(sx) < 16 and 0 <= int(sy) < 16: c[int(sy)][int(sx)] = "b"
    ellipse(c, 12, 10, 1, 1, "3"); c[11][5] = "b"
    emit(f"sawbot_{f}", c)
    # Freak: the laboratories' mutant, pale flesh with green growths, it lurches.
    c = canvas(16, 16)
    ellipse(c, 8, 9 + f * 0.5, 5.5, 5.5 - f * 0.5, "9"); ellipse(c, 8, 11, 4, 3, "8")
    ellipse(c, 4, 6, 1.6, 1.6, "e"); ellipse(c, 12, 12, 1.3, 1.3, "e")
    c[8][6] = "6"; c[8][7] = "0"; c[7][10] = "6"; c[7][11] = "0"; c[10][9] = "6"; c[10][10] = "0"
    rect(c, 6, 12, 11, 13, "7")
    emit(f"freak_{f}", c)

for kind, key in (("drone", "7"), ("guard", "7"), ("mortar", "7"), ("sawbot", "7"), ("freak", "8")):
    c = canvas(16, 16)
    rect(c, 3, 12, 13, 15, key); rect(c, 5, 11, 11, 12, "4" if kind != "freak" else "e")
    emit(f"{kind}_dead", c)

# The strike a mortar calls: a warm ring round the spot, blinking, with a cross through it.
for f in range(2):
    c = canvas(16, 16)
    ellipse(c, 8, 8, 7, 7, "b" if f else "8"); ellipse(c, 8, 8, 5.5, 5.5, ".")
    rect(c, 7, 1, 9, 15, "8" if f else "b"); rect(c, 1, 7, 15, 9, "8" if f else "b")
    ellipse(c, 8, 8, 1.5, 1.5, "c")
    emit(f"mortar_mark_{f}", c)

with open("assets/sprites/bunker.sprites", "w") as out:
    out.write("// World 4, the bunker: metal and warning tiles, the laboratories of its secret, and its machines.\n"
              "// Generated by tools/bunker_sprites.py; edit that and run it again.\n\n")
    out.write("\n".join(res))
