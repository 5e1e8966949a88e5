# Generates assets/sprites/heroes.sprites (run from the repository root): the nine heroes from one body, recoloured.
BASE_IDLE = [
"................",
"................",
".....000000.....",
"....0BBBBBB0....",
"...0BBLLLLBB0...",
"...0BBEPPEBB0...",
"...0BBEPPEBB0...",
"...0BBBBBBBB0...",
"....0BBBBBB0....",
"...0BSSBBSSB0...",
"..0BBSSSSSSSB0..",
"..0B0BSSSSB0B0..",
"....0BBBBBB0....",
"....0BB00BB0....",
"....0BB0.0BB0...",
"....000..0000...",
]
HEAD_ROWS = 9  # rows 0..8 are the head

def shift_down(rows, n):
    return ["." * 16] * n + rows[: len(rows) - n]

def legs(rows, variant):
    r = list(rows)
    if variant == 0:
        r[13] = "....0BB00BB0...."; r[14] = "....0BB0.0BB0..."; r[15] = "....000..0000..."
    elif variant == 1:
        r[13] = "....0BB0BB0....."; r[14] = "...0BB0.0BB0...."; r[15] = "...000...000...."
    elif variant == 2:
        r[13] = "....0BBBB0......"; r[14] = ".....0BB0......."; r[15] = ".....0000......."
    else:
        r[13] = ".....0BB0BB0...."; r[14] = "....0BB0.0BB0..."; r[15] = "....000...000..."
    return r

def jump_pose(rows):
    r = list(rows)
    r[9] = "..0BBSSBBSSBB0.."
    r[10] = ".0B0BSSSSSSB0B0."
    r[11] = ".00.0SSSSSS0.00."
    r[13] = "...0BB0..0BB0..."
    r[14] = "...0B0....0B0..."
    r[15] = "...00......00..."
    return r

def headless(rows):
    r = list(rows)
    for i in range(HEAD_ROWS - 1):
        r[i] = "." * 16
    r[HEAD_ROWS - 1] = "....0AAAAAA0...."  # the stump
    return r

def head_only(rows):
    r = ["." * 16] * 16
    head = rows[2:HEAD_ROWS]
    return r[: 16 - len(head)] + head

HEROES = {
    # key: (body, light, eye, pupil, suit, accent)
    "standard":  dict(B="h", L="i", E="6", P="0", S="5", A="8"),
    "hardskin":  dict(B="4", L="5", E="6", P="0", S="3", A="8"),
    "wrath":     dict(B="g", L="h", E="9", P="0", S="i", A="8"),
    "cursed":    dict(B="k", L="6", E="6", P="7", S="5", A="8"),
    "bullseye":  dict(B="h", L="c", E="6", P="8", S="5", A="8"),
    "energized": dict(B="h", L="f", E="6", P="0", S="i", A="8"),
    "omega":     dict(B="5", L="6", E="h", P="0", S="i", A="8"),
    "undead":    dict(B="d", L="e", E="c", P="0", S="h", A="7"),
    "veteran":   dict(B="g", L="i", E="6", P="0", S="4", A="8"),
}

def paint(rows, m):
    return ["".join(m.get(c, c) for c in row) for row in rows]

def extras(key, rows):
    r = [list(x) for x in rows]
    if key == "veteran":  # a cap
        r[1] = list("....0000000.....")
        r[2] = list("...0aaaaaaa0....")
    if key == "hardskin":  # shoulder plates
        r[9][2] = "4"; r[9][13] = "4"
    if key == "omega":
        r[1] = list(".......00.......")
    return ["".join(x) for x in r]

out = ["// The nine heroes, 16 x 16, feet on the pivot. Generated from one body and recoloured per hero;",
       "// frames: idle 0-1, run 0-3, jump 0, spawn 0-3, hurt 0, the undead clips (no head) and the fallen head.", ""]

def emit(name, rows):
    out.append(f"sprite {name} pivot 0.5 0")
    out.extend(rows)
    out.append("")

for key, m in HEROES.items():
    def fin(rows):
        return paint(extras(key, rows), m)
    idle0 = BASE_IDLE
    idle1 = legs(shift_down(BASE_IDLE, 1), 0)
    runs = [legs(BASE_IDLE, i) for i in range(4)]
    jump0 = jump_pose(BASE_IDLE)
    emit(f"{key}_idle_0", fin(idle0))
    emit(f"{key}_idle_1", fin(idle1))
    for i, r in enumerate(runs):
        emit(f"{key}_run_{i}", fin(r))
    emit(f"{key}_jump_0", fin(jump0))
    # spawn: the body builds up from the feet
    for i in range(4):
        keep = 4 * (i + 1)
        rows = ["." * 16] * (16 - keep) + BASE_IDLE[16 - keep:]
        emit(f"{key}_spawn_{i}", fin(rows))
    hurt = [row.replace("P", "6").replace("E", "8") for row in BASE_IDLE]
    emit(f"{key}_hurt_0", fin(hurt))
    emit(f"{key}_idleU_0", fin(headless(idle0)))
    emit(f"{key}_idleU_1", fin(headless(idle1)))
    for i, r in enumerate(runs):
        emit(f"{key}_runU_{i}", fin(headless(r)))
    emit(f"{key}_jumpU_0", fin(headless(jump0)))
    emit(f"{key}_head_0", fin(head_only(BASE_IDLE)))

open("assets/sprites/heroes.sprites", "w").write("\n".join(out))
