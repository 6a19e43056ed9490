#!/usr/bin/env python3
"""Synthesises the game's short sound effects as 16-bit mono WAV files under assets/Assets/GameMain.

Run from the repository root: python3 tools/make_sounds.py. The output is committed.

Every sound draws its noise from its own random generator, seeded by the sound's file name, so
adding, removing or changing one sound leaves every other file byte for byte the same. Each sound
starts from silence and ends in a short fade, so none clicks; each is scaled to the same peak
(about -3 dBFS); the tables' volumes set how loud they play against each other.
"""
import math
import random
import struct
import wave
import zlib
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent / "assets" / "Assets" / "GameMain"
RATE = 22050
PEAK = 0.7
TAU = 2 * math.pi


def rng_for(name):
    """The generator of one sound: seeded by its name alone."""
    return random.Random(zlib.crc32(name.encode("utf-8")))


def env(t, attack, decay):
    """A soft percussive envelope: a raised-cosine attack, then an exponential decay."""
    if t < 0:
        return 0.0
    if t < attack:
        return 0.5 - 0.5 * math.cos(math.pi * t / attack)
    return math.exp(-(t - attack) / decay)


def render(duration, voice):
    n = int(duration * RATE)
    return [voice(i / RATE) for i in range(n)]


def lowpass(samples, cutoff):
    """One-pole low-pass: softens noise into a swish or a thud."""
    a = math.exp(-TAU * cutoff / RATE)
    out, y = [], 0.0
    for s in samples:
        y = (1 - a) * s + a * y
        out.append(y)
    return out


def highpass(samples, cutoff):
    low = lowpass(samples, cutoff)
    return [s - l for s, l in zip(samples, low)]


def noise(rng, duration):
    return [rng.random() * 2 - 1 for _ in range(int(duration * RATE))]


def mix(*layers):
    n = max(len(layer) for layer in layers)
    return [sum(layer[i] for layer in layers if i < len(layer)) for i in range(n)]


def shaped(samples, envelope):
    return [s * envelope(i / RATE) for i, s in enumerate(samples)]


def sweep(f0, f1, duration):
    """Phase of a tone gliding exponentially from f0 to f1 over duration (then holding f1)."""
    k = math.log(f1 / f0) / duration

    def phase(t):
        if t >= duration:
            return TAU * (f0 * (math.exp(k * duration) - 1) / k + f1 * (t - duration))
        return TAU * f0 * (math.exp(k * t) - 1) / k
    return phase


def write(relative, samples, loop=False):
    path = ROOT / relative
    path.parent.mkdir(parents=True, exist_ok=True)
    # A 20 ms fade at the end so the last sample is silence whatever the voice did; a loop instead
    # holds whole cycles and must run on into its own start.
    fade = 0 if loop else int(0.02 * RATE)
    n = len(samples)
    for i in range(n - fade, n):
        samples[i] *= 0.5 + 0.5 * math.cos(math.pi * (i - (n - fade)) / fade)
    write_wav(path, samples, PEAK)


def write_wav(path, samples, level):
    """16-bit mono WAV at RATE, normalised so its loudest sample sits at `level` of full scale."""
    path.parent.mkdir(parents=True, exist_ok=True)
    peak = max(1e-9, max(abs(s) for s in samples))
    with wave.open(str(path), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(round(32767 * level * s / peak))) for s in samples))


# ---- Sounds of the level ("Sound" group) ----

def hit(rng):
    """A blade nicking a fish: a short woody tock with a breath of noise; the game varies its pitch."""
    tone = sweep(1100, 700, 0.05)
    body = render(0.1, lambda t: env(t, 0.0015, 0.022) * (math.sin(tone(t)) + 0.35 * math.sin(2.01 * tone(t))))
    grit = shaped(lowpass(highpass(noise(rng, 0.1), 900), 4000), lambda t: 0.5 * env(t, 0.001, 0.008))
    return mix(body, grit)


def catch(rng):
    """A fish leaping out of the water: a rising bubbly bloop over a soft splash."""
    tone = sweep(320, 980, 0.22)
    bloop = render(0.34, lambda t: env(t, 0.008, 0.09) * math.sin(tone(t) + 0.4 * math.sin(TAU * 28 * t)))
    splash = shaped(lowpass(highpass(noise(rng, 0.34), 600), 3000), lambda t: 0.45 * env(t, 0.02, 0.06))
    return mix(bloop, splash)


def land(rng):
    """A fish flopping onto the deck: a damp low thud and a short slap."""
    tone = sweep(210, 90, 0.08)
    thud = render(0.2, lambda t: env(t, 0.003, 0.045) * math.sin(tone(t)))
    slap = shaped(lowpass(noise(rng, 0.2), 1800), lambda t: 0.8 * env(t, 0.001, 0.012))
    return mix(thud, slap)


def bell(t, f, decay):
    """A soft bell: the fundamental with a faint, quicker inharmonic partial."""
    return env(t, 0.004, decay) * math.sin(TAU * f * t) + 0.25 * env(t, 0.002, decay * 0.4) * math.sin(TAU * 2.76 * f * t)


def full(rng):
    """The deck is full: a gentle two-note chime falling a fourth."""
    return render(0.9, lambda t: bell(t, 784.0, 0.16) + (bell(t - 0.14, 587.3, 0.22) if t > 0.14 else 0.0))


def sale(rng):
    """A fish paid at the store: a bright till ping with a short metallic chink."""
    ping = render(0.3, lambda t: bell(t, 1568.0, 0.07) + 0.6 * bell(t - 0.035, 2093.0, 0.08))
    chink = shaped(highpass(noise(rng, 0.3), 3500), lambda t: 0.35 * env(t, 0.001, 0.006))
    return mix(ping, chink)


def coins(rng):
    """A coin reaching the money board: two quick bright chimes; the game raises the pitch through a shower."""
    return render(0.4, lambda t: bell(t, 1975.5, 0.06) + (bell(t - 0.05, 2637.0, 0.09) if t > 0.05 else 0.0))


def engine(rng):
    """A soft low hum that loops (one second, whole cycles): the boat's engine."""
    return render(1.0, lambda t: 0.6 * math.sin(TAU * 55 * t) + 0.3 * math.sin(TAU * 110 * t + 0.5 * math.sin(TAU * 6 * t)))


# ---- Sounds of the forms ("UISound" group) ----

def click(rng):
    """A button press: a small soft click."""
    tone = sweep(1500, 900, 0.03)
    return render(0.06, lambda t: env(t, 0.001, 0.01) * math.sin(tone(t)))


def tab(rng):
    """A tab change: a hollow wooden tick, lower and rounder than the click."""
    return render(0.1, lambda t: env(t, 0.0015, 0.025) * (math.sin(TAU * 620 * t) + 0.4 * math.sin(TAU * 1580 * t)))


def buy(rng):
    """A purchase: a quick rising major arpeggio with a sparkle on top."""
    notes = [523.25, 659.25, 783.99, 1046.5]
    return render(0.85, lambda t: sum(bell(t - k * 0.065, f, 0.12 + 0.04 * k) if t > k * 0.065 else 0.0
                                      for k, f in enumerate(notes)))


def refuse(rng):
    """A purchase refused: two soft low bonks, the second lower."""
    def bonk(t, f):
        return env(t, 0.004, 0.06) * (math.sin(TAU * f * t) + 0.3 * math.sin(3 * TAU * f * t) * env(t, 0.002, 0.02))
    return render(0.4, lambda t: bonk(t, 233.1) + (bonk(t - 0.12, 196.0) if t > 0.12 else 0.0))


def evolve(rng):
    """An evolution: a rising shimmer sweep crowned by a bright chord."""
    tone = sweep(300, 1200, 0.5)
    rise = render(1.5, lambda t: env(t, 0.06, 0.3) * (math.sin(tone(t)) + 0.35 * math.sin(2 * tone(t))))
    chord = [1046.5, 1318.5, 1568.0]
    crown = render(1.5, lambda t: sum(0.6 * bell(t - 0.45 - 0.03 * k, f, 0.25) if t > 0.45 + 0.03 * k else 0.0
                                      for k, f in enumerate(chord)))
    air = shaped(highpass(noise(rng, 1.5), 2500), lambda t: 0.15 * env(t, 0.3, 0.25))
    return mix(rise, crown, air)


def complete(rng):
    """A level completed: a short fanfare (a rising triad, then the octave held) over a soft cymbal swell."""
    notes = [(0.0, 523.25, 0.14), (0.13, 659.25, 0.14), (0.26, 783.99, 0.16), (0.42, 1046.5, 0.55)]
    fanfare = render(1.8, lambda t: sum(bell(t - at, f, d) + 0.4 * bell(t - at, f * 0.5, d * 1.4) if t > at else 0.0
                                        for at, f, d in notes))
    swell = shaped(highpass(noise(rng, 1.8), 3000), lambda t: 0.12 * env(t - 0.3, 0.15, 0.4) if t > 0.3 else 0.0)
    return mix(fanfare, swell)
def achievement(rng):
    """An achievement earned: a bright fanfare of two quick notes and a held fifth, with a glint."""
    notes = [(0.0, 880.0, 0.10), (0.09, 1108.7, 0.10), (0.18, 1318.5, 0.35), (0.18, 1760.0, 0.30)]
    fanfare = render(1.2, lambda t: sum(0.55 * bell(t - at, f, d) if t > at else 0.0 for at, f, d in notes))
    glint = shaped(highpass(noise(rng, 1.2), 4000), lambda t: 0.08 * env(t - 0.18, 0.01, 0.12) if t > 0.18 else 0.0)
    return mix(fanfare, glint)


SOUNDS = [
    ("Sounds/Hit.wav", hit),
    ("Sounds/Catch.wav", catch),
    ("Sounds/Land.wav", land),
    ("Sounds/Full.wav", full),
    ("Sounds/Sale.wav", sale),
    ("Sounds/Coins.wav", coins),
    ("Sounds/Engine.wav", engine, True),
    ("UI/UISounds/Click.wav", click),
    ("UI/UISounds/Tab.wav", tab),
    ("UI/UISounds/Buy.wav", buy),
    ("UI/UISounds/Refuse.wav", refuse),
    ("UI/UISounds/Evolve.wav", evolve),
    ("UI/UISounds/Complete.wav", complete),
    ("UI/UISounds/Achievement.wav", achievement),
]


def main():
    for relative, voice, *loop in SOUNDS:
        write(relative, voice(rng_for(Path(relative).name)), loop=bool(loop))


if __name__ == "__main__":
    main()
