#!/usr/bin/python3
"""Which recording each piano key is made from, and how.

Shared by build.sh (which asks for the plan) and check.py (which verifies the result against it).

  plan.py plan AUDIO_DIR   one line per key: key source-file cents start-sample length fade
"""
import math
import os
import subprocess
import sys

import numpy as np

SAMPLE_RATE = 48000
FIRST_KEY = 21
LAST_KEY = 108

# The package records A, C, D# and F# of every octave, so every other key is one semitone from a recording.
NOTE_NAMES = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"]

# The C8 recording sounds at ~4433 Hz, a C#8 (+99 c against equal temperament) rather than the C8 its name
# promises. -60 c puts it on the piano's own stretch curve (A7 reads +38 c), which is where a tuner leaves C8;
# a full semitone would drop the top two keys ~40 c flat of their neighbours.
C8_CORRECTION_CENTS = -60

# The attack begins where the (high-passed, mono) recording first comes within ONSET_DB of its peak; the sample
# starts PRE_ROLL_S before that, faded in over the same span so the cut cannot click.
ONSET_DB = -30.0
PRE_ROLL_S = 0.001

FADE_S = 0.5


def file_name(key):
    """Package file name of the recording of a key (whether or not it exists)."""
    return f"{NOTE_NAMES[key % 12]}{key // 12 - 1}v10.ogg"


def recorded(key):
    return key % 3 == 0


def source_of(key):
    """(recorded key, cents) for a key: the recording it is made from and the pitch shift applied to it."""
    if recorded(key):
        src, cents = key, 0
    elif recorded(key - 1):
        src, cents = key - 1, 100
    else:
        src, cents = key + 1, -100
    if src == 108:
        cents += C8_CORRECTION_CENTS
    return src, cents


def length_s(key):
    """Bass strings ring far longer than treble ones: 6 s at A0 easing to 3.5 s from C5 up."""
    lo, hi = 33, 72
    if key <= lo:
        return 6.0
    if key >= hi:
        return 3.5
    return round(6.0 - 2.5 * (key - lo) / (hi - lo), 2)


def decode(path, *effects):
    """Mono 48 kHz float samples of an audio file, after optional sox effects."""
    cmd = ["sox", "-R", "-D", path, "-t", "raw", "-e", "floating-point", "-b", "32", "-c", "1", "-r",
           str(SAMPLE_RATE), "-", *effects]
    raw = subprocess.run(cmd, capture_output=True, check=True).stdout
    return np.frombuffer(raw, dtype="<f4").astype(np.float64)


def onset(x, rel_db=ONSET_DB):
    """Index of the first sample within rel_db of the peak."""
    a = np.abs(x)
    return int(np.argmax(a >= a.max() * 10 ** (rel_db / 20)))


def start_sample(path):
    x = decode(path, "highpass", "20")
    return max(0, onset(x) - round(PRE_ROLL_S * SAMPLE_RATE))


def main(argv):
    if len(argv) != 3 or argv[1] != "plan":
        sys.exit(__doc__)
    audio = argv[2]
    starts = {}
    for key in range(FIRST_KEY, LAST_KEY + 1):
        src, cents = source_of(key)
        name = file_name(src)
        if name not in starts:
            starts[name] = start_sample(os.path.join(audio, name))
        print(key, name, cents, starts[name], f"{length_s(key):g}", f"{FADE_S:g}")


if __name__ == "__main__":
    main(sys.argv)
