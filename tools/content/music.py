"""Writes the two music loops as General MIDI files and renders them with fluidsynth and the FluidR3 GM
soundfont (Debian's fluid-soundfont-gm) into a folder: <name>.wav, three times round the loop, so that the
content generator can cut the middle round (which starts with the tails of the round before it) as a
seamless loop. Deterministic: the same notes, one synthesis thread, no randomness."""
import os, struct, subprocess, sys

SOUNDFONT = "/usr/share/sounds/sf2/FluidR3_GM.sf2"
RATE = 22050
ROUNDS = 3
NAMES = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"]


def midi(note):
    return NAMES.index(note[:-1]) + (int(note[-1]) + 1) * 12


CHORDS = {"C": [0, 4, 7], "Am": [9, 12, 16], "F": [5, 9, 12], "G": [7, 11, 14], "Dm": [2, 5, 9], "Bb": [-2, 2, 5]}

# Eight-bar tunes: (bar, beat, length in beats, note).
MENU_TUNE = [
    (0, 0, 1, "E5"), (0, 1, 1, "G5"), (0, 2, 0.5, "E5"), (0, 2.5, 0.5, "D5"), (0, 3, 1, "C5"),
    (1, 0, 1, "A4"), (1, 1, 1, "C5"), (1, 2, 2, "E5"),
    (2, 0, 1, "F5"), (2, 1, 0.5, "E5"), (2, 1.5, 0.5, "D5"), (2, 2, 1, "C5"), (2, 3, 1, "A4"),
    (3, 0, 1, "G4"), (3, 1, 1, "B4"), (3, 2, 2, "D5"),
    (4, 0, 0.5, "E5"), (4, 0.5, 0.5, "F5"), (4, 1, 1, "G5"), (4, 2, 1, "C6"), (4, 3, 1, "G5"),
    (5, 0, 1, "A5"), (5, 1, 1, "G5"), (5, 2, 2, "E5"),
    (6, 0, 1, "F5"), (6, 1, 1, "A5"), (6, 2, 0.5, "G5"), (6, 2.5, 0.5, "F5"), (6, 3, 1, "E5"),
    (7, 0, 1, "D5"), (7, 1, 1, "B4"), (7, 2, 2, "C5"),
]
LEVEL_TUNE = [
    (0, 0, 1.5, "A4"), (0, 1.5, 0.5, "C5"), (0, 2, 2, "F5"),
    (1, 0, 1, "D5"), (1, 1, 1, "F5"), (1, 2, 2, "A4"),
    (2, 0, 1, "A#4"), (2, 1, 1, "D5"), (2, 2, 1, "F5"), (2, 3, 1, "D5"),
    (3, 0, 2, "C5"), (3, 2, 1, "E5"), (3, 3, 1, "G5"),
    (4, 0, 1, "F5"), (4, 1, 0.5, "E5"), (4, 1.5, 0.5, "D5"), (4, 2, 2, "C5"),
    (5, 0, 1, "D5"), (5, 1, 1, "A4"), (5, 2, 2, "F4"),
    (6, 0, 1, "A#4"), (6, 1, 1, "C5"), (6, 2, 1, "D5"), (6, 3, 1, "F5"),
    (7, 0, 2, "E5"), (7, 2, 1, "G4"), (7, 3, 1, "C5"),
]

# name: bpm, chords, tune, (melody, chords, bass) General MIDI programs, swing of the off-beats
SONGS = {
    # A music box and a nylon guitar over a plucked bass: the menus.
    "MenuTheme": (96, ["C", "Am", "F", "G"], MENU_TUNE, (10, 24, 32), 0.0),
    # A flute and a marimba over a plucked bass, a little swung: while the child thinks.
    "LevelLoop": (84, ["F", "Dm", "Bb", "C"], LEVEL_TUNE, (73, 12, 32), 0.35),
}

TPB = 480  # ticks per beat


def var(n):
    out = [n & 0x7F]
    n >>= 7
    while n:
        out.insert(0, (n & 0x7F) | 0x80)
        n >>= 7
    return bytes(out)


def track(events):
    """events: (tick, order, bytes); written in time order as one MIDI track."""
    data, now = b"", 0
    for tick, _, msg in sorted(events, key=lambda e: (e[0], e[1])):
        data += var(tick - now) + msg
        now = tick
    data += var(0) + b"\xff\x2f\x00"
    return b"MTrk" + struct.pack(">I", len(data)) + data


def song(bpm, chords, tune, programs, swing):
    melody, harmony, bass = programs
    ev = [(0, 0, b"\xff\x51\x03" + int(60_000_000 / bpm).to_bytes(3, "big"))]
    for ch, prog, vol in ((0, melody, 100), (1, harmony, 72), (2, bass, 90)):
        ev.append((0, 1, bytes([0xC0 | ch, prog])))
        ev.append((0, 1, bytes([0xB0 | ch, 7, vol])))
        ev.append((0, 1, bytes([0xB0 | ch, 91, 40])))  # a little reverb
        ev.append((0, 1, bytes([0xB0 | ch, 93, 0])))   # no chorus

    def note(ch, beat, length, key, vel):
        on = int(round(beat * TPB))
        ev.append((on, 3, bytes([0x90 | ch, key, vel])))
        ev.append((on + max(1, int(round(length * TPB))), 2, bytes([0x80 | ch, key, 0])))

    order = [0, 2, 1, 2]
    for r in range(ROUNDS):
        base = r * 32
        for bar in range(8):
            chord = CHORDS[chords[bar % len(chords)]]
            t0 = base + bar * 4
            note(2, t0, 1.8, 48 + chord[0], 88)
            note(2, t0 + 2, 1.8, 48 + chord[0] + 7, 76)
            for e in range(8):
                lean = swing * 0.17 if e % 2 == 1 else 0
                note(1, t0 + e * 0.5 + lean, 0.7, 60 + chord[order[e % 4]], 58 if e % 2 else 66)
        for bar, beat, length, key in tune:
            note(0, base + bar * 4 + beat, length * 0.92, midi(key), 92)
    head = b"MThd" + struct.pack(">IHHH", 6, 0, 1, TPB)
    return head + track(ev)


def main(folder):
    os.makedirs(folder, exist_ok=True)
    for name, (bpm, chords, tune, programs, swing) in SONGS.items():
        mid = os.path.join(folder, name + ".mid")
        with open(mid, "wb") as f:
            f.write(song(bpm, chords, tune, programs, swing))
        wav = os.path.join(folder, name + ".wav")
        subprocess.run(["fluidsynth", "-q", "-n", "-i", "-o", "synth.cpu-cores=1", "-o", "synth.chorus.active=0",
                        "-r", str(RATE), "-g", "0.5", "-T", "wav", "-O", "s16", "-F", wav, SOUNDFONT, mid],
                       check=True, stdout=subprocess.DEVNULL)
        print("music:", name, "rendered")


if __name__ == "__main__":
    main(sys.argv[1])
