#!/usr/bin/env python3
"""Writes the game's placeholder sounds to content/sounds/ as 16-bit mono PCM WAV files.

Every sound is synthesised here (tones, sweeps and noise with simple envelopes), so the files are ours
and can be made again at any time:  python3 tools/make_sounds.py
"""
import math
import os
import random
import struct
import wave

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "sounds")


def envelope(i, n, attack=0.005, release=0.05):
    t = i / RATE
    end = (n - i) / RATE
    a = min(1.0, t / attack) if attack > 0 else 1.0
    r = min(1.0, end / release) if release > 0 else 1.0
    return a * r


def shot(n, rng):
    # a noise burst falling off fast, with a low thump under it
    for i in range(n):
        t = i / RATE
        decay = math.exp(-t * 28)
        yield (rng.uniform(-1, 1) * 0.8 + math.sin(2 * math.pi * 90 * t) * 0.5) * decay


def hit(n, rng):
    # a short low knock
    for i in range(n):
        t = i / RATE
        yield math.sin(2 * math.pi * (180 - 400 * t) * t) * math.exp(-t * 30) + rng.uniform(-0.2, 0.2) * math.exp(-t * 60)


def coin(n, rng):
    # two bright notes
    for i in range(n):
        t = i / RATE
        f = 988 if t < 0.07 else 1319
        yield math.sin(2 * math.pi * f * t) * 0.6 * envelope(i, n, 0.002, 0.12)


def click(n, rng):
    for i in range(n):
        t = i / RATE
        yield math.sin(2 * math.pi * 2200 * t) * math.exp(-t * 400)


def music_loop(n, rng):
    # a calm four-chord loop: its length is exact bars, so it loops without a seam
    chords = [(220.0, 277.18, 329.63), (196.0, 246.94, 293.66), (174.61, 220.0, 261.63), (196.0, 246.94, 311.13)]
    bar = n // len(chords)
    for i in range(n):
        t = i / RATE
        chord = chords[min(i // bar, len(chords) - 1)]
        local = (i % bar) / RATE
        level = 0.25 * min(1.0, local / 0.05) * math.exp(-local * 0.6)
        yield sum(math.sin(2 * math.pi * f * t) for f in chord) / 3 * level


def death(n, rng):
    # a falling groan: a low tone sliding down under a little noise
    for i in range(n):
        t = i / RATE
        f = 160 - 110 * t / (n / RATE)
        tone = math.sin(2 * math.pi * f * t) + 0.4 * math.sin(2 * math.pi * f * 1.5 * t)
        yield (tone * 0.45 + rng.uniform(-0.15, 0.15)) * envelope(i, n, 0.01, 0.2)


NOTE = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def freq(name):
    # "A3", "C#4", "Eb2" -> Hz (A4 = 440)
    semis = NOTE[name[0]]
    rest = name[1:]
    if rest[0] in "#b":
        semis += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    return 440.0 * 2 ** ((semis + 12 * (int(rest) - 4) - 9) / 12)


def level_music(bpm, chords, bass_pattern, lead, voice, drums):
    """A loop of whole bars: pad chords, a bass line, a lead and a beat; its length is exact, so it loops without a seam."""
    beat = 60.0 / bpm

    def make(n, rng):
        bar = 4 * beat
        noise = [rng.uniform(-1, 1) for _ in range(4096)]
        for i in range(n):
            t = i / RATE
            b = int(t // bar) % len(chords)
            chord = [freq(x) for x in chords[b]]
            in_bar = t % bar
            in_beat = t % beat
            step = int(in_bar // (beat / 2))  # eighth notes
            pad = sum(voice(2 * math.pi * f * t) for f in chord) / len(chord) * 0.16
            root = chord[0] / 2
            bass = 0.0
            if bass_pattern[step % len(bass_pattern)] == "x":
                local = in_bar % (beat / 2)
                bass = math.sin(2 * math.pi * root * t) * 0.3 * math.exp(-local * 6)
            note = lead[(b * 8 + step) % len(lead)]
            mel = 0.0
            if note != "-":
                local = in_bar % (beat / 2)
                mel = voice(2 * math.pi * freq(note) * t) * 0.12 * math.exp(-local * 5)
            kick = snare = hat = 0.0
            if "k" in drums and in_beat < 0.15 and int(in_bar // beat) % 2 == 0:
                kick = math.sin(2 * math.pi * (60 + 90 * math.exp(-in_beat * 40)) * in_beat) * 0.5 * math.exp(-in_beat * 18)
            if "s" in drums and in_beat < 0.12 and int(in_bar // beat) % 2 == 1:
                snare = noise[i % 4096] * 0.25 * math.exp(-in_beat * 30)
            if "h" in drums:
                local = t % (beat / 2)
                hat = noise[(i * 7) % 4096] * 0.06 * math.exp(-local * 90)
            level = min(1.0, t / 0.02, (n - i) / RATE / 0.02)
            yield (pad + bass + mel + kick + snare + hat) * level
    return make


def sine(x):
    return math.sin(x)


def soft_square(x):
    return math.tanh(3 * math.sin(x)) * 0.6


def organ(x):
    return (math.sin(x) + 0.5 * math.sin(2 * x) + 0.25 * math.sin(3 * x)) / 1.75


def bars(bpm, count):
    return count * 4 * 60.0 / bpm


# per level: tempo, chords (one per bar), eighth-note bass hits, a lead line (one note per eighth, "-" rests), a voice, drums
MUSIC = {
    "music_warehouse": (96, [("A3", "C4", "E4"), ("F3", "A3", "C4"), ("C3", "E3", "G3"), ("G3", "B3", "D4")],
                        "x--x--x-", "E5 - C5 - A4 - - - F4 - A4 - C5 - - - G4 - E4 - C4 - - - D4 - G4 - B4 - - -", sine, "ksh"),
    "music_sewer": (76, [("D3", "F3", "A3"), ("D3", "F3", "A3"), ("Bb2", "D3", "F3"), ("A2", "C#3", "E3")],
                    "x-------", "- - A4 - - - F4 - - - E4 - - - D4 - - - F4 - - - D4 - - - C#4 - - - E4 -", organ, "h"),
    "music_factory": (120, [("E3", "G3", "B3"), ("E3", "G3", "B3"), ("C3", "E3", "G3"), ("D3", "F#3", "A3")],
                      "x-x-x-x-", "E4 E4 G4 - E4 E4 B4 - E4 E4 G4 - A4 - G4 - C5 - B4 - G4 - E4 - D4 - F#4 - A4 - D5 -", soft_square, "ksh"),
    "music_rooftop": (104, [("F3", "A3", "C4"), ("G3", "Bb3", "D4"), ("A3", "C4", "E4"), ("D3", "F3", "A3")],
                      "x--x-x--", "C5 - A4 - F4 - A4 - D5 - Bb4 - G4 - - - E5 - C5 - A4 - C5 - D5 - A4 - F4 - - -", sine, "kh"),
    "music_subway": (88, [("C3", "Eb3", "G3"), ("Ab2", "C3", "Eb3"), ("F2", "Ab2", "C3"), ("G2", "B2", "D3")],
                     "x---x-x-", "G4 - - Eb4 - - C4 - Ab4 - - G4 - - Eb4 - F4 - - Ab4 - - C5 - D4 - - F4 - - B4 -", organ, "ks"),
}


SOUNDS = {
    "shot": (0.25, shot),
    "hit": (0.15, hit),
    "coin": (0.3, coin),
    "click": (0.05, click),
    "music_loop": (4.0, music_loop),
    "death": (0.6, death),
}
for _key, (_bpm, _chords, _bass, _lead, _voice, _drums) in MUSIC.items():
    SOUNDS[_key] = (bars(_bpm, len(_chords)), level_music(_bpm, _chords, _bass, _lead.split(), _voice, _drums))


def write(name, seconds, make):
    n = int(round(seconds * RATE))
    rng = random.Random(name)  # same bytes every run
    frames = bytearray()
    for sample in make(n, rng):
        value = max(-1.0, min(1.0, sample))
        frames += struct.pack("<h", int(value * 32767))
    path = os.path.join(OUT, name + ".wav")
    with wave.open(path, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(bytes(frames))
    print(f"{path}: {n} samples, {n / RATE:.3f} s")


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for key, (seconds, make) in SOUNDS.items():
        write(key, seconds, make)
