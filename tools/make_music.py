#!/usr/bin/env python3
"""Composes and synthesises the game's looping background music as mono MP3 streams under
assets/Assets/GameMain/Music.

Run from the repository root: python3 tools/make_music.py. The output is committed. It needs the
`lame` encoder (Debian's package of that name; .ci/window-deps.sh installs it). The encoder's options
are pinned (constant bit rate, fixed quality, no replay-gain scan) so the same samples give the same
bytes on every run.

Each track is a short loop for a calm casual game: a soft pad on a four-chord progression, a
plucked bass, a mallet melody drawn from the chord's pentatonic notes and a light shaker. The
notes are chosen by a random generator seeded by the track's name, so a track changes only when
its own recipe does. Sounds that ring past the loop's end are folded back onto its start, so the
loop plays on without a seam.
"""
import math
import random
import shutil
import subprocess
import sys
import tempfile
import zlib
from pathlib import Path

import make_sounds  # noqa: E402  (its WAV writer)

ROOT = Path(__file__).resolve().parent.parent / "assets" / "Assets" / "GameMain" / "Music"
RATE = 22050
PEAK = 0.6  # about -4.4 dBFS: the music sits under the effects
TAU = 2 * math.pi


def midi(note):
    return 440.0 * 2 ** ((note - 69) / 12)


class Track:
    def __init__(self, name, bpm, bars):
        self.name = name
        self.beat = 60.0 / bpm
        self.length = int(bars * 4 * self.beat * RATE)
        # Room for tails that ring past the end; folded onto the start when done.
        self.buf = [0.0] * (self.length + 4 * RATE)
        self.rng = random.Random(zlib.crc32(name.encode("utf-8")))

    def add(self, start_beat, samples, gain):
        at = int(round(start_beat * self.beat * RATE))
        buf = self.buf
        for i, s in enumerate(samples):
            buf[at + i] += gain * s

    def finish(self):
        out = self.buf[:self.length]
        for i in range(self.length, len(self.buf)):
            out[i - self.length] += self.buf[i]
        return out


def pluck(freq, duration, decay, partials):
    """A struck tone: instant but click-free attack, exponential decay, a few partials that fade faster."""
    n = int(duration * RATE)
    attack = int(0.004 * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        a = 0.5 - 0.5 * math.cos(math.pi * i / attack) if i < attack else 1.0
        s = 0.0
        for ratio, amp, speed in partials:
            s += amp * math.exp(-t * speed / decay) * math.sin(TAU * freq * ratio * t)
        out.append(a * s)
    # Close the last few milliseconds so a cut tail never clicks.
    fade = int(0.01 * RATE)
    for i in range(n - fade, n):
        out[i] *= (n - i) / fade
    return out


def pad(freqs, duration):
    """A soft chord: slow swell and release, each note two slightly detuned sines for a gentle chorus."""
    n = int(duration * RATE)
    attack, release = 0.35 * RATE, 0.6 * RATE
    out = []
    for i in range(n):
        t = i / RATE
        e = min(1.0, i / attack, (n - i) / release)
        e = e * e * (3 - 2 * e)
        s = 0.0
        for f in freqs:
            s += math.sin(TAU * f * t) + math.sin(TAU * f * 1.004 * t + 1.3) + 0.2 * math.sin(TAU * 2 * f * t)
        out.append(e * s / len(freqs))
    return out


def shaker(rng, duration):
    """A soft shaker hit: high-passed noise with a quick swell and fall."""
    n = int(duration * RATE)
    a = math.exp(-TAU * 4000 / RATE)
    low, out = 0.0, []
    for i in range(n):
        x = rng.random() * 2 - 1
        low = (1 - a) * x + a * low
        t = i / RATE
        e = (0.5 - 0.5 * math.cos(math.pi * min(1.0, t / 0.006))) * math.exp(-t / 0.025)
        out.append((x - low) * e)
    return out


MARIMBA = [(1.0, 1.0, 1.0), (3.93, 0.25, 4.0), (9.0, 0.05, 9.0)]
BASS = [(1.0, 1.0, 1.0), (2.0, 0.35, 2.0), (3.0, 0.1, 3.0)]


def compose(name, bpm, progression, scale, melody_octave, swing_shaker):
    """progression: (root midi note, chord intervals) per two bars, the first naming the key; scale: the
    melody's pentatonic steps above the key."""
    bars = 2 * len(progression) * 2
    track = Track(name, bpm, bars)
    rng = track.rng
    key = progression[0][0]
    beat_seconds = track.beat
    # A motif of eighth-note slots (None = rest), repeated with small changes so it sings, not wanders.
    motif = [rng.choice([0, 1, 2, 3, 4, None]) if k % 2 else rng.choice([0, 2, 4]) for k in range(8)]
    for section in range(2):
        for c, (root, chord) in enumerate(progression):
            bar0 = (section * len(progression) + c) * 2
            beat0 = bar0 * 4
            freqs = [midi(root + 12 + iv) for iv in chord]
            track.add(beat0, pad(freqs, 8 * beat_seconds + 0.4), 0.18)
            # Bass: root on the downbeats, the fifth as a pickup.
            for b, note in ((0, root), (2.5, root + 7), (4, root), (6, root), (7.5, root + 7)):
                track.add(beat0 + b, pluck(midi(root - 12 + (note - root)), 1.1, 0.45, BASS), 0.42)
            # Melody: the motif over the chord's pentatonic, varied per bar.
            for bar in range(2):
                phrase = list(motif)
                if rng.random() < 0.5:
                    k = rng.randrange(8)
                    phrase[k] = None if phrase[k] is not None else rng.choice([1, 3])
                if section == 1 and bar == 1:
                    phrase[6], phrase[7] = rng.choice([0, 2, 4]), None
                for k, step in enumerate(phrase):
                    if step is None:
                        continue
                    octave, degree = divmod(step + (c % 2), len(scale))
                    note = key + melody_octave * 12 + 12 * octave + scale[degree]
                    velocity = 0.85 if k % 2 == 0 else 0.6
                    track.add(beat0 + bar * 4 + k * 0.5, pluck(midi(note), 0.9, 0.32, MARIMBA), 0.32 * velocity)
            # Shaker on every eighth, the off-beats a little lighter (or swung, for the calmer track).
            for k in range(16):
                offset = 0.5 * k + (0.08 if swing_shaker and k % 2 else 0.0)
                track.add(beat0 + offset, shaker(rng, 0.12), 0.1 if k % 2 == 0 else 0.06)
    return track.finish()


# Constant 64 kbit/s mono at the synthesis rate: about a tenth of the WAV, and plain enough for any
# MP3 decoder. Every choice the encoder could make on its own is fixed here.
LAME = ["lame", "--quiet", "--cbr", "-b", "64", "-q", "2", "-m", "m", "--noreplaygain",
        "--resample", str(RATE / 1000)]


def write(path, samples):
    if shutil.which("lame") is None:
        sys.exit("make_music.py: the 'lame' encoder is missing (apt-get install lame)")
    path.parent.mkdir(parents=True, exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        wav = Path(tmp) / "track.wav"
        make_sounds.write_wav(wav, samples, PEAK)
        subprocess.run(LAME + [str(wav), str(path)], check=True)
    # The WAV this generator wrote before MP3; a stale copy would ship beside the stream.
    path.with_suffix(".wav").unlink(missing_ok=True)


MAJOR_PENTATONIC = [0, 2, 4, 7, 9]


def main():
    # Sailing (the Sea theme): F major, I-vi-IV-V, an easy lilt.
    write(ROOT / "Sea.mp3", compose("Sea", 100, [(53, [0, 4, 7]), (50, [0, 3, 7]), (46, [0, 4, 7]), (48, [0, 4, 7])],
                                    MAJOR_PENTATONIC, 2, False))
    # At the upgrade shop (the Home theme): D major, I-V-vi-IV, slower and swung.
    write(ROOT / "Home.mp3", compose("Home", 84, [(50, [0, 4, 7]), (45, [0, 4, 7]), (47, [0, 3, 7]), (43, [0, 4, 7])],
                                     MAJOR_PENTATONIC, 2, True))

if __name__ == "__main__":
    main()
