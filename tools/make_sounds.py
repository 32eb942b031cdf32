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


SOUNDS = {
    "shot": (0.25, shot),
    "hit": (0.15, hit),
    "coin": (0.3, coin),
    "click": (0.05, click),
    "music_loop": (4.0, music_loop),
}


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
