#!/usr/bin/env python3
"""Synthesises the game's short sound effects as 16-bit mono WAV files under assets/Assets/GameMain.

Run from the repository root: python3 tools/make_sounds.py. The output is committed.
"""
import math
import random
import struct
import wave
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent / "assets" / "Assets" / "GameMain"
RATE = 22050


def envelope(t, attack, decay):
    return min(1.0, t / attack) * math.exp(-t / decay) if attack > 0 else math.exp(-t / decay)


def render(duration, voice):
    n = int(duration * RATE)
    return [voice(i / RATE) for i in range(n)]


def write(path, samples, gain=0.8):
    path.parent.mkdir(parents=True, exist_ok=True)
    peak = max(1e-6, max(abs(s) for s in samples))
    with wave.open(str(path), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(32767 * gain * s / peak)) for s in samples))


def main():
    rng = random.Random(5)
    # A quick metallic tick for a blade hitting a fish.
    write(ROOT / "Sounds/Hit.wav", render(0.12, lambda t: envelope(t, 0.002, 0.03) *
          (math.sin(2 * math.pi * 1800 * t) + 0.5 * math.sin(2 * math.pi * 2700 * t) + 0.3 * (rng.random() * 2 - 1))))
    # A wet plop rising in pitch: a fish landing on deck.
    write(ROOT / "Sounds/Catch.wav", render(0.25, lambda t: envelope(t, 0.005, 0.08) *
          math.sin(2 * math.pi * (300 + 900 * t) * t)))
    # Two bright chimes: coins.
    write(ROOT / "Sounds/Coins.wav", render(0.4, lambda t: envelope(t, 0.002, 0.12) * math.sin(2 * math.pi * 1975 * t) +
          (envelope(t - 0.09, 0.002, 0.12) * math.sin(2 * math.pi * 2637 * t) if t > 0.09 else 0.0)))
    # A soft low hum that loops: the boat's engine.
    write(ROOT / "Sounds/Engine.wav", render(1.0, lambda t: 0.6 * math.sin(2 * math.pi * 55 * t) +
          0.3 * math.sin(2 * math.pi * 110 * t + 0.5 * math.sin(2 * math.pi * 6 * t))), gain=0.4)
    # UI: a short click, a purchase arpeggio and a rising evolve sweep.
    write(ROOT / "UI/UISounds/Click.wav", render(0.06, lambda t: envelope(t, 0.001, 0.012) * math.sin(2 * math.pi * 1200 * t)))
    notes = [523.25, 659.25, 783.99]
    write(ROOT / "UI/UISounds/Buy.wav", render(0.36, lambda t: sum(
        envelope(t - k * 0.08, 0.003, 0.1) * math.sin(2 * math.pi * f * t) if t > k * 0.08 else 0.0
        for k, f in enumerate(notes))))
    write(ROOT / "UI/UISounds/Evolve.wav", render(0.8, lambda t: envelope(t, 0.05, 0.35) *
          (math.sin(2 * math.pi * (400 + 600 * t) * t) + 0.4 * math.sin(2 * math.pi * (800 + 1200 * t) * t))))


if __name__ == "__main__":
    main()
