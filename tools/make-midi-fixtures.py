#!/usr/bin/env python3
"""Writes the MIDI test fixtures: a small valid two-track song, an ordinary multi-track file of two tempos and a
corpus of damaged files.

Run from the repository root: python3 tools/make-midi-fixtures.py
The files are committed; run this again only to change them.
"""
import os
import random
import struct

OUT = os.path.join("tests", "Tessaro.Tests", "Fixtures", "midi")
TPQ = 96


def vlq(value):
    groups = [value & 0x7F]
    value >>= 7
    while value:
        groups.append((value & 0x7F) | 0x80)
        value >>= 7
    return bytes(reversed(groups))


def chunk(kind, body):
    return kind + struct.pack(">I", len(body)) + body


def header(tracks, division=TPQ, fmt=1, length=6):
    return b"MThd" + struct.pack(">I", length) + struct.pack(">HHh", fmt, tracks, division)


def track(events):
    """events: (absolute tick, bytes after the delta); sorted stably by tick, End of Track appended."""
    body = b""
    last = 0
    for tick, data in sorted(events, key=lambda e: e[0]):
        body += vlq(tick - last) + data
        last = tick
    return chunk(b"MTrk", body + vlq(0) + b"\xff\x2f\x00")


def tempo(us):
    return b"\xff\x51\x03" + us.to_bytes(3, "big")


def note(key, start, length, velocity=100, channel=0):
    return [(start, bytes([0x90 | channel, key, velocity])), (start + length, bytes([0x80 | channel, key, 64]))]


def two_track():
    q = TPQ
    # The chart: three quarter notes, a two-note chord, a long note of four quarters, a last quarter note
    chart = [(60, 0, q), (62, q, q), (64, 2 * q, q), (65, 3 * q, q), (69, 3 * q, q), (67, 4 * q, 4 * q), (72, 8 * q, q)]
    # What sounds: the chart's melody over a bass line
    bass = [(48, 0, 4 * q), (43, 4 * q, 4 * q), (48, 8 * q, q)]
    t0 = [(0, b"\xff\x03\x05Piano"), (0, tempo(500000)), (0, b"\xff\x58\x04\x04\x02\x18\x08")]
    for key, start, length in chart:
        t0 += note(key, start, length, 90)
    for key, start, length in bass:
        t0 += note(key, start, length, 70)
    t1 = [(0, b"\xff\x03\x05Chart")]
    for key, start, length in chart:
        t1 += note(key, start, length)
    return header(2) + track(t0) + track(t1)


def two_tempos():
    """An ordinary file of format 1 as a sequencer writes it: a conductor track whose tempo doubles at bar 3, a
    melody and a bass on tracks of their own, a drum track. Not in the game's form: no chart track."""
    q = TPQ
    conductor = [(0, b"\xff\x03\x09Conductor"), (0, tempo(500000)), (0, b"\xff\x58\x04\x03\x02\x18\x08"), (6 * q, tempo(250000))]
    melody = [(0, b"\xff\x03\x06Melody")]
    for i, key in enumerate([64, 62, 60, 62, 64, 64, 64, 62, 62, 64, 67, 67]):
        melody += note(key, i * q, q - 8, 96, channel=0)
    bass = [(0, b"\xff\x03\x04Bass")]
    for i, key in enumerate([48, 43, 48, 43]):
        bass += note(key, i * 3 * q, 3 * q, 70, channel=1)
    drums = [(0, b"\xff\x03\x05Drums")]
    for i in range(12):
        drums += note(36 if i % 3 == 0 else 42, i * q, q // 2, 80, channel=9)
    return header(4) + track(conductor) + track(melody) + track(bass) + track(drums)


def bad_files(valid):
    rng = random.Random(20261222)
    simple = track(note(60, 0, 96))
    return {
        # Not a MIDI file at all
        "random-bytes.mid": bytes(rng.randrange(256) for _ in range(512)),
        "empty.mid": b"",
        "text.mid": b"<html><body>404 Not Found</body></html>\n",
        # Header faults
        "missing-header.mid": simple,
        "header-too-short.mid": b"MThd" + struct.pack(">I", 6) + b"\x00\x01\x00",
        "header-length-past-end.mid": b"MThd" + struct.pack(">I", 600) + struct.pack(">HHh", 1, 1, TPQ) + simple,
        "smpte-division.mid": header(1, division=-(25 << 8) + 40) + simple,
        "zero-division.mid": header(1, division=0) + simple,
        "unknown-format.mid": header(1, fmt=7) + simple,
        # Chunk faults
        "truncated.mid": valid[: len(valid) - 20],
        "chunk-length-past-end.mid": header(1) + b"MTrk" + struct.pack(">I", 4096) + simple[8:],
        "missing-track.mid": header(3) + simple,
        # Event faults
        "endless-quantity.mid": header(1) + chunk(b"MTrk", b"\xff" * 64 + b"\x00\x90\x3c\x40"),
        "five-byte-quantity.mid": header(1) + chunk(b"MTrk", b"\x81\x80\x80\x80\x00\x90\x3c\x40\x00\xff\x2f\x00"),
        "tempo-zero.mid": header(1) + track([(0, tempo(0))] + note(60, 0, 96)),
        "tempo-too-short.mid": header(1) + track([(0, b"\xff\x51\x02\x07\xa1")]),
        "time-signature-too-short.mid": header(1) + track([(0, b"\xff\x58\x01\x04")]),
        "running-status-without-status.mid": header(1) + track([(0, b"\x3c\x40")]),
        "data-byte-above-127.mid": header(1) + track([(0, b"\x90\xbc\x40")]),
        "undefined-status.mid": header(1) + track([(0, b"\xf4")]),
        "channel-message-cut.mid": header(1) + chunk(b"MTrk", b"\x00\x90\x3c"),
        "meta-past-end-of-track.mid": header(1) + chunk(b"MTrk", b"\x00\xff\x01\x40abc"),
        "sysex-past-end-of-track.mid": header(1) + chunk(b"MTrk", b"\x00\xf0\x7f\x01\x02\xf7") + simple,
        "delta-without-event.mid": header(1) + chunk(b"MTrk", b"\x00\x90\x3c\x40\x60"),
    }


def main():
    valid = two_track()
    os.makedirs(os.path.join(OUT, "bad"), exist_ok=True)
    with open(os.path.join(OUT, "two-track.mid"), "wb") as f:
        f.write(valid)
    with open(os.path.join(OUT, "two-tempos.mid"), "wb") as f:
        f.write(two_tempos())
    for name, data in bad_files(valid).items():
        with open(os.path.join(OUT, "bad", name), "wb") as f:
            f.write(data)


if __name__ == "__main__":
    main()
