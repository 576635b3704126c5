#!/usr/bin/env python3
"""Synthesises the game's sound effects and its music loop into assets/Sound/.

Every effect is 44.1 kHz, 16-bit, mono WAV, built from sines, plucked strings and filtered noise
with soft attacks and decays that end in silence (no clicks). The music loop is rendered to a
temporary WAV (tails wrapped round so it loops seamlessly) and encoded to Ogg Vorbis with sox.

    python3 tools/authoring/make_sounds.py          # writes assets/Sound/SE/*.wav and *.ogg
    python3 tools/authoring/make_sounds.py --effects-only   # the WAVs only

Deterministic: the noise comes from a seeded generator, so the WAVs are byte-identical each run.
The Ogg file is not (the encoder numbers each stream at random), so the assets check leaves it out.
"""
import argparse
import math
import os
import random
import shutil
import struct
import subprocess
import sys
import tempfile
import wave

from common import ASSETS

RATE = 44100
SE_DIR = os.path.join(ASSETS, "Sound", "SE")
TAU = 2.0 * math.pi


def silence(seconds):
    return [0.0] * int(round(seconds * RATE))


def mix(dst, src, at=0.0, gain=1.0, wrap=False):
    start = int(round(at * RATE))
    n = len(dst)
    for i, v in enumerate(src):
        j = start + i
        if j >= n:
            if not wrap:
                break
            j %= n
        dst[j] += v * gain
    return dst


def env_ad(n, attack, decay_tau, release=0.004):
    """Attack ramp (s), exponential decay with time constant decay_tau (s), short fade to zero at the end."""
    a = max(1, int(attack * RATE))
    r = max(1, int(release * RATE))
    out = []
    for i in range(n):
        t = i / RATE
        g = (i / a) if i < a else math.exp(-(t - attack) / decay_tau)
        if i >= n - r:
            g *= (n - 1 - i) / r
        out.append(g)
    return out


def env_bell(n, peak=0.4):
    """Raised-cosine swell: silent at both ends, loudest at the fraction `peak`."""
    p = max(1, int(n * peak))
    out = []
    for i in range(n):
        if i < p:
            out.append(0.5 - 0.5 * math.cos(math.pi * i / p))
        else:
            out.append(0.5 + 0.5 * math.cos(math.pi * (i - p) / max(1, n - 1 - p)))
    return out


def sweep_sine(seconds, f0, f1, curve=1.0, partials=((1, 1.0),)):
    n = int(seconds * RATE)
    out = []
    phase = 0.0
    for i in range(n):
        x = (i / n) ** curve
        f = f0 + (f1 - f0) * x
        phase += TAU * f / RATE
        out.append(sum(a * math.sin(phase * k) for k, a in partials))
    return out


def noise(seconds, rng):
    return [rng.uniform(-1.0, 1.0) for _ in range(int(seconds * RATE))]


def lowpass(sig, cutoff_at):
    """One-pole low-pass whose cut-off (Hz) is cutoff_at(i) per sample."""
    y = 0.0
    out = []
    for i, x in enumerate(sig):
        c = cutoff_at(i)
        a = 1.0 - math.exp(-TAU * c / RATE)
        y += a * (x - y)
        out.append(y)
    return out


def highpass(sig, cutoff):
    a = math.exp(-TAU * cutoff / RATE)
    out, prev_x, prev_y = [], 0.0, 0.0
    for x in sig:
        y = a * (prev_y + x - prev_x)
        out.append(y)
        prev_x, prev_y = x, y
    return out


def pluck(freq, seconds, rng, brightness=0.5, decay=0.996):
    """Karplus-Strong string: a noise burst in a delay line, averaged as it circulates."""
    period = max(2, int(RATE / freq))
    # The burst is darkened first, and the output smoothed, so the attack is a soft pluck, not a click.
    line = lowpass(lowpass([rng.uniform(-1, 1) for _ in range(period)], lambda i: 900 + 2600 * brightness), lambda i: 900 + 2600 * brightness)
    mean = sum(line) / period
    line = [v - mean for v in line]
    out = []
    idx = 0
    for _ in range(int(seconds * RATE)):
        nxt = (idx + 1) % period
        v = line[idx]
        line[idx] = decay * 0.5 * (line[idx] + line[nxt])
        out.append(v)
        idx = nxt
    return lowpass(out, lambda i: 5000)


def apply(sig, env):
    return [s * e for s, e in zip(sig, env)]


def normalise(sig, peak):
    m = max(1e-9, max(abs(v) for v in sig))
    return [v * peak / m for v in sig]


def fade_edges(sig, fade_in=0.002, fade_out=0.006):
    n = len(sig)
    fi, fo = int(fade_in * RATE), int(fade_out * RATE)
    for i in range(min(fi, n)):
        sig[i] *= i / fi
    for i in range(min(fo, n)):
        sig[n - 1 - i] *= i / fo
    return sig


def write_wav(path, sig):
    frames = bytearray()
    for v in sig:
        frames += struct.pack("<h", int(max(-1.0, min(1.0, v)) * 32767))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(bytes(frames))


# ---- the effects --------------------------------------------------------------------------------

def button_push(rng):
    # A soft, round pop: a sine falling in pitch, a faint octave on top.
    s = sweep_sine(0.09, 880, 520, curve=0.5, partials=((1, 1.0), (2, 0.18)))
    return normalise(apply(s, env_ad(len(s), 0.003, 0.025)), 0.7)


def object_put(rng):
    # A wooden "thock": low falling sine and a short, dark tap of noise.
    body = apply(sweep_sine(0.16, 240, 150, curve=0.4, partials=((1, 1.0), (2.7, 0.12))), env_ad(int(0.16 * RATE), 0.002, 0.045))
    tap = apply(lowpass(noise(0.03, rng), lambda i: 1800), env_ad(int(0.03 * RATE), 0.001, 0.006))
    return normalise(mix(body, tap, gain=0.5), 0.72)


def whoosh(rng, seconds, lo, hi, peak, gain):
    n = int(seconds * RATE)
    sig = lowpass(noise(seconds, rng), lambda i: lo + (hi - lo) * math.sin(math.pi * i / n) ** 2)
    sig = highpass(sig, 120)
    return normalise(apply(sig, env_bell(n, peak)), gain)


def rake_normal(rng):
    return whoosh(rng, 0.32, 500, 3200, 0.45, 0.6)


def rake_bold(rng):
    # Fuller and lower, with a soft low hum underneath.
    air = whoosh(rng, 0.42, 300, 2200, 0.4, 0.6)
    hum = apply(sweep_sine(0.42, 110, 90), env_bell(int(0.42 * RATE), 0.4))
    return normalise(mix(air, hum, gain=0.25), 0.68)


def rake_leveling(rng):
    # A long, even smoothing swish that wavers gently.
    n = int(0.62 * RATE)
    sig = lowpass(noise(0.62, rng), lambda i: 900 + 900 * math.sin(math.pi * i / n) + 350 * math.sin(TAU * 6 * i / RATE))
    sig = highpass(sig, 150)
    return normalise(apply(sig, env_bell(n, 0.3)), 0.55)


def rake_stamp(rng):
    thump = apply(sweep_sine(0.22, 150, 70, curve=0.3), env_ad(int(0.22 * RATE), 0.002, 0.06))
    grit = apply(lowpass(noise(0.06, rng), lambda i: 1200), env_ad(int(0.06 * RATE), 0.001, 0.015))
    return normalise(mix(thump, grit, gain=0.35), 0.75)


def result_gauge(rng):
    # A rising tone filling up, with a light shimmer; swells in and eases out at the top.
    n = int(0.85 * RATE)
    s = sweep_sine(0.85, 392, 1175, curve=1.3, partials=((1, 1.0), (2, 0.25), (3, 0.08)))
    trem = [0.85 + 0.15 * math.sin(TAU * 14 * i / RATE) for i in range(n)]
    env = [min(1.0, i / (0.05 * RATE)) * (1.0 if i < n * 0.8 else 0.5 + 0.5 * math.cos(math.pi * (i - n * 0.8) / (n * 0.2))) for i in range(n)]
    return normalise(apply(apply(s, trem), env), 0.55)


def result_shamisen(rng):
    # Two plucked notes, a fourth apart, the second ringing out.
    out = silence(0.95)
    mix(out, apply(pluck(330, 0.35, rng, 0.8, 0.994), env_ad(int(0.35 * RATE), 0.004, 0.12)), 0.0, 1.0)
    mix(out, apply(pluck(440, 0.8, rng, 0.85, 0.996), env_ad(int(0.8 * RATE), 0.004, 0.25)), 0.14, 1.0)
    return normalise(fade_edges(out, 0.001, 0.02), 0.7)


def coin(rng):
    # The bright two-step coin ding: a short B, then a ringing E above it.
    out = silence(0.6)
    bell = ((1, 1.0), (2, 0.22), (3.01, 0.06))
    mix(out, apply(sweep_sine(0.09, 988, 988, partials=bell), env_ad(int(0.09 * RATE), 0.002, 0.05, release=0.01)), 0.0, 0.8)
    mix(out, apply(sweep_sine(0.52, 1319, 1319, partials=bell), env_ad(int(0.52 * RATE), 0.002, 0.13)), 0.075, 1.0)
    return normalise(out, 0.6)


# ---- the music loop -----------------------------------------------------------------------------

def note_hz(midi):
    return 440.0 * 2 ** ((midi - 69) / 12)


def bgm(rng):
    """12 s, 80 bpm, four bars C - Am - F - G: soft pad, plucked arpeggio, round bass. Loops seamlessly."""
    bar = 3.0
    loop = silence(4 * bar)
    chords = [(48, (60, 64, 67)), (45, (57, 60, 64)), (41, (57, 60, 65)), (43, (59, 62, 67))]
    pattern = (0, 1, 2, 1, 0, 2, 1, 2)  # eighth notes over the chord tones
    for b, (bass, tones) in enumerate(chords):
        t0 = b * bar
        # Pad: the chord's three tones, slowly swelling, spilling into the next bar.
        n = int((bar + 0.6) * RATE)
        pad_env = env_bell(n, 0.35)
        for m in tones:
            f = note_hz(m)
            pad = [math.sin(TAU * f * i / RATE) + 0.3 * math.sin(TAU * 2 * f * i / RATE + 0.5) for i in range(n)]
            mix(loop, apply(pad, pad_env), t0, 0.05, wrap=True)
        # Bass on beats 1 and 3.
        for beat in (0, 2):
            f = note_hz(bass)
            n = int(1.4 * RATE)
            s = [math.sin(TAU * f * i / RATE) + 0.2 * math.sin(TAU * 2 * f * i / RATE) for i in range(n)]
            mix(loop, apply(s, env_ad(n, 0.01, 0.45)), t0 + beat * 0.75, 0.22, wrap=True)
        # Arpeggio an octave up, plucked.
        for k, idx in enumerate(pattern):
            f = note_hz(tones[idx] + 12)
            s = apply(pluck(f, 0.7, rng, 0.6, 0.995), env_ad(int(0.7 * RATE), 0.002, 0.22))
            mix(loop, s, t0 + k * 0.375, 0.16, wrap=True)
    return normalise(loop, 0.6)


EFFECTS = {
    "se_button_push": button_push,
    "se_object_put": object_put,
    "se_rake_nomal": rake_normal,
    "se_rake_bold": rake_bold,
    "se_rake_narasi": rake_leveling,
    "se_rake_stamp": rake_stamp,
    "se_result_gage": result_gauge,
    "se_result_shamisen": result_shamisen,
    "audiostock_398503": coin,
}


def main():
    parser = argparse.ArgumentParser(description="Synthesises the sound effects and the music loop.")
    parser.add_argument("--effects-only", action="store_true", help="write the effects (WAV) and leave the music loop alone")
    args = parser.parse_args()

    os.makedirs(SE_DIR, exist_ok=True)
    for i, (name, make) in enumerate(EFFECTS.items()):
        sig = fade_edges(make(random.Random(1000 + i)))
        path = os.path.join(SE_DIR, name + ".wav")
        write_wav(path, sig)
        print(f"{os.path.relpath(path, ASSETS)}: {len(sig) / RATE:.3f} s, {os.path.getsize(path)} bytes")
    if args.effects_only:
        return

    sox = shutil.which("sox")
    target = os.path.join(SE_DIR, "bgm.ogg")
    if not sox:
        print("sox not found: bgm.ogg not rebuilt (apt-get install sox libsox-fmt-all)", file=sys.stderr)
        return
    with tempfile.TemporaryDirectory() as tmp:
        raw = os.path.join(tmp, "bgm.wav")
        write_wav(raw, bgm(random.Random(77)))
        subprocess.run([sox, raw, "-C", "-1", target], check=True)
    print(f"{os.path.relpath(target, ASSETS)}: {os.path.getsize(target)} bytes")


if __name__ == "__main__":
    main()
