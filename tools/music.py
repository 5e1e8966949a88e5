# Generates assets/sounds/music_*.wav (run from the repository root): a short loop for the menus and
# one per world, synthesised like the effects (square, triangle, sine, noise). Each loop is four bars;
# notes that ring past the end wrap round to the start, so the loop has no seam. Mixed quiet (peak
# well under the quietest effect) so the music always sits under the game's sounds.
import math
import struct
import wave

RATE = 16000
PEAK = 0.07  # of full scale; the quietest effect (a shot) peaks at 0.08

NOTES = {"C": 0, "C#": 1, "D": 2, "D#": 3, "E": 4, "F": 5, "F#": 6, "G": 7, "G#": 8, "A": 9, "A#": 10, "B": 11}


def freq(name, octave):
    return 440.0 * 2 ** ((NOTES[name] + 12 * (octave + 1) - 69) / 12)


def chord(root, kind, octave):
    steps = {"min": (0, 3, 7), "maj": (0, 4, 7), "dim": (0, 3, 6), "sus": (0, 5, 7)}[kind]
    base = NOTES[root] + 12 * (octave + 1)
    return [440.0 * 2 ** ((base + s - 69) / 12) for s in steps]


def osc(kind, phase, duty=0.5):
    p = phase % 1.0
    if kind == "square":
        return 1.0 if p < duty else -1.0
    if kind == "tri":
        return 4 * p - 1 if p < 0.5 else 3 - 4 * p
    if kind == "saw":
        return 2 * p - 1
    return math.sin(2 * math.pi * p)


class Noise:
    # The same xorshift the engine's synthesiser uses: the files come out the same on every run.
    def __init__(self, seed):
        self.s = seed

    def next(self):
        s = self.s
        s ^= (s << 13) & 0xFFFFFFFF
        s ^= s >> 17
        s ^= (s << 5) & 0xFFFFFFFF
        self.s = s
        return (s & 0xFFFF) / 32767.5 - 1.0


class Track:
    def __init__(self, bpm, bars=4):
        self.beat = 60.0 / bpm
        self.length = int(round(bars * 4 * self.beat * RATE))
        self.buf = [0.0] * self.length

    def note(self, at_beat, beats, f, kind="square", vol=1.0, duty=0.5, attack=0.01, release=0.08, vibrato=0.0):
        start = int(at_beat * self.beat * RATE)
        held = beats * self.beat
        total = int((held + release) * RATE)
        phase = 0.0
        for i in range(total):
            t = i / RATE
            env = min(1.0, t / attack) if attack > 0 else 1.0
            if t > held:
                env *= max(0.0, 1 - (t - held) / release)
            f_now = f * (1 + vibrato * math.sin(2 * math.pi * 5.5 * t))
            phase += f_now / RATE
            self.buf[(start + i) % self.length] += osc(kind, phase, duty) * env * vol

    def kick(self, at_beat, vol=1.0):
        start = int(at_beat * self.beat * RATE)
        phase = 0.0
        for i in range(int(0.18 * RATE)):
            t = i / RATE
            phase += (50 + 110 * math.exp(-t * 30)) / RATE
            self.buf[(start + i) % self.length] += math.sin(2 * math.pi * phase) * math.exp(-t * 18) * vol

    def hiss(self, at_beat, seconds, vol, noise, decay=40.0, smooth=0.0):
        start = int(at_beat * self.beat * RATE)
        last = 0.0
        for i in range(int(seconds * RATE)):
            t = i / RATE
            last = last * smooth + noise.next() * (1 - smooth)
            self.buf[(start + i) % self.length] += last * math.exp(-t * decay) * vol

    def write(self, path):
        top = max(abs(v) for v in self.buf) or 1.0
        scale = PEAK * 32767 / top
        with wave.open(path, "wb") as w:
            w.setnchannels(1)
            w.setsampwidth(2)
            w.setframerate(RATE)
            w.writeframes(b"".join(struct.pack("<h", int(round(v * scale))) for v in self.buf))


def arpeggio(track, chords, per_chord_beats, octave_shift, kind, vol, duty=0.25, step=0.5, pattern=(0, 1, 2, 1)):
    beat = 0.0
    for c in chords:
        n = int(per_chord_beats / step)
        for k in range(n):
            f = c[pattern[k % len(pattern)]] * (2 ** octave_shift)
            track.note(beat + k * step, step * 0.8, f, kind, vol, duty, release=0.05)
        beat += per_chord_beats


def menu():
    t = Track(96)
    prog = [chord("A", "min", 3), chord("F", "maj", 3), chord("C", "maj", 3), chord("G", "maj", 3)]
    for i, c in enumerate(prog):
        t.note(i * 4, 3.8, c[0] / 2, "tri", 0.9, attack=0.05, release=0.3)
        for f in c:
            t.note(i * 4, 3.9, f, "sine", 0.18, attack=0.4, release=0.6)
    arpeggio(t, prog, 4, 1, "square", 0.12, duty=0.25, step=1.0, pattern=(0, 2, 1, 2))
    t.write("assets/sounds/music_menu.wav")


def caves():
    t = Track(112)
    noise = Noise(0x1234567)
    prog = [chord("D", "min", 3), chord("A#", "maj", 2), chord("C", "maj", 3), chord("A", "min", 2)]
    for i, c in enumerate(prog):
        for k in range(8):
            t.note(i * 4 + k * 0.5, 0.4, c[0] / 2, "square", 0.35, duty=0.5, release=0.03)
    arpeggio(t, prog, 4, 1, "square", 0.14, duty=0.125, step=0.25, pattern=(0, 1, 2, 1, 2, 1))
    for b in range(16):
        t.kick(b, 0.9)
        t.hiss(b + 0.5, 0.05, 0.12, noise)
    t.write("assets/sounds/music_world1.wav")


def sea():
    t = Track(84)
    noise = Noise(0x2468ACE)
    prog = [chord("E", "min", 3), chord("C", "maj", 3), chord("D", "maj", 3), chord("B", "min", 2)]
    for i, c in enumerate(prog):
        t.note(i * 4, 1.8, c[0] / 2, "tri", 0.8, attack=0.05, release=0.2)
        t.note(i * 4 + 2.5, 1.3, c[0] / 2, "tri", 0.6, attack=0.05, release=0.2)
        for f in c:
            t.note(i * 4, 4.0, f, "sine", 0.16, attack=1.2, release=1.0, vibrato=0.004)
        # The swell: soft filtered noise once a bar.
        t.hiss(i * 4 + 1, 2.0, 0.09, noise, decay=1.5, smooth=0.96)
    arpeggio(t, prog, 4, 1, "sine", 0.22, step=0.75, pattern=(2, 1, 0, 1, 2))
    t.write("assets/sounds/music_world2.wav")


def limbo():
    t = Track(92)
    noise = Noise(0x13579BD)
    prog = [chord("B", "dim", 3), chord("G", "min", 3), chord("D#", "dim", 3), chord("F#", "sus", 3)]
    for i, c in enumerate(prog):
        t.note(i * 4, 3.9, c[0] / 4, "sine", 0.9, attack=0.3, release=0.8)
        for k, f in enumerate(c):
            t.note(i * 4 + k * 1.25, 1.0, f * 2, "sine", 0.25, attack=0.005, release=1.2, vibrato=0.01)
        t.hiss(i * 4 + 3.5, 0.3, 0.05, noise, decay=8.0, smooth=0.5)
    # A far bell, a tritone away, twice.
    t.note(6, 0.5, freq("F", 6), "tri", 0.12, attack=0.005, release=2.0)
    t.note(14, 0.5, freq("B", 5), "tri", 0.12, attack=0.005, release=2.0)
    t.write("assets/sounds/music_world3.wav")


def bunker():
    t = Track(132)
    noise = Noise(0x0F0F0F1)
    prog = [chord("F#", "min", 2), chord("G", "maj", 2), chord("F#", "min", 2), chord("E", "maj", 2)]
    for i, c in enumerate(prog):
        for k in range(16):
            t.note(i * 4 + k * 0.25, 0.18, c[0], "saw", 0.3 if k % 4 else 0.45, release=0.02)
    arpeggio(t, prog, 4, 2, "square", 0.1, duty=0.5, step=0.5, pattern=(0, 0, 2, 1))
    for b in range(16):
        t.kick(b, 1.0)
        if b % 2 == 1:
            t.hiss(b, 0.12, 0.3, noise, decay=25.0)
        t.hiss(b + 0.5, 0.03, 0.1, noise, decay=80.0)
    # The warning: a two-tone siren in the last bar.
    t.note(12, 1.0, freq("A", 4), "square", 0.1, duty=0.5, attack=0.02, release=0.1)
    t.note(13, 1.0, freq("D#", 4), "square", 0.1, duty=0.5, attack=0.02, release=0.1)
    t.write("assets/sounds/music_world4.wav")


if __name__ == "__main__":
    import os
    os.makedirs("assets/sounds", exist_ok=True)
    for make in (menu, caves, sea, limbo, bunker):
        make()
