#!/usr/bin/env python3
"""Cold start of the game against an empty MonoGame window, on one machine in one run.

Starts the game and the empty window (bench/EmptyWindow) in turn, N times each, under a private Xvfb, and
reports the medians: time from the process start to the line "First frame presented" (written once the first
back buffer has been handed to the screen), peak memory (the process's maximum resident set, from wait4), and
for the game the time until the piano's samples are ready ("Piano ready") and until the home screen opens
("Home opened"), where the game logs them. Every game run gets a fresh data folder: the first start a player
sees. OpenAL's null output stands in for a sound card, so the samples are decoded and uploaded as on a player's
machine.

    python3 bench/ColdStart/measure.py [--runs 9] [--settle 1.5] [--no-build] [--json out.json] [--game PATH]
"""
import argparse
import json
import os
import signal
import statistics
import subprocess
import sys
import tempfile
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "src/Tessaro.Desktop/bin/Release/net10.0/Tessaro.Desktop")
EMPTY = os.path.join(ROOT, "bench/EmptyWindow/bin/Release/net10.0/EmptyWindow")
FIRST = "First frame presented"
PIANO = "Piano ready"
HOME = "Home opened"


def build():
    for project in ("src/Tessaro.Desktop", "bench/EmptyWindow"):
        subprocess.run(["dotnet", "build", project, "-c", "Release", "-v", "quiet", "-nologo"], cwd=ROOT, check=True,
                       stdout=subprocess.DEVNULL)


def start_xvfb(work):
    read, write = os.pipe()
    xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(write), "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                            pass_fds=(write,), stderr=open(os.path.join(work, "xvfb.log"), "w"))
    os.close(write)
    display = b""
    while not display.endswith(b"\n"):
        chunk = os.read(read, 16)
        if not chunk:
            raise RuntimeError("Xvfb did not start")
        display += chunk
    os.close(read)
    return xvfb, ":" + display.decode().strip()


def run_once(exe, markers, done, env, settle, timeout):
    """Starts exe, times each marker line from its start; closes it `settle` s after done(seen, elapsed) holds."""
    seen = {}
    lines = []
    started = time.monotonic()
    proc = subprocess.Popen([exe], env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True,
                            cwd=os.path.dirname(exe))
    ended = threading.Event()

    def read():
        for line in proc.stderr:
            now = time.monotonic() - started
            lines.append(line.rstrip())
            for m in markers:
                if m not in seen and m in line:
                    seen[m] = now
        ended.set()

    reader = threading.Thread(target=read, daemon=True)
    reader.start()
    while not done(dict(seen), time.monotonic() - started):
        if ended.is_set() or time.monotonic() - started > timeout:
            print("  the run ended or timed out early; last lines:\n    " + "\n    ".join(lines[-10:]), file=sys.stderr)
            break
        time.sleep(0.01)
    time.sleep(settle)
    try:
        proc.send_signal(signal.SIGTERM)
    except ProcessLookupError:
        pass
    _, _, usage = os.wait4(proc.pid, 0)
    proc.returncode = 0
    reader.join(5)
    return seen, usage.ru_maxrss / 1024.0, lines


def median(values):
    return statistics.median(values) if values else float("nan")


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--runs", type=int, default=9)
    parser.add_argument("--settle", type=float, default=1.5, help="seconds each process runs on after its last marker")
    parser.add_argument("--timeout", type=float, default=20.0)
    parser.add_argument("--no-build", action="store_true")
    parser.add_argument("--json", help="also write the figures here")
    parser.add_argument("--log", action="store_true", help="print each game run's log")
    parser.add_argument("--game", default=GAME, help="the game's executable (default: this tree's Release build), "
                        "e.g. an older build to compare; it must log the marker lines")
    args = parser.parse_args()
    if not args.no_build:
        build()
    game = os.path.abspath(args.game)

    work = tempfile.mkdtemp(prefix="tessaro-coldstart-")
    xvfb, display = start_xvfb(work)
    base = {k: v for k, v in os.environ.items() if k != "SDL_VIDEODRIVER"}
    base.update(DISPLAY=display, SDL_VIDEODRIVER="x11", ALSOFT_DRIVERS="null")
    empty_first, empty_rss, game_first, game_rss, piano, home, home_after_first = [], [], [], [], [], [], []
    try:
        # One start of each first, not counted: the disk cache and the JIT's own files are warm for both alike. The
        # game's also tells whether this build has a home screen to wait for (it opens after the piano is ready).
        run_once(EMPTY, [FIRST], lambda s, t: FIRST in s, base, 0.2, args.timeout)
        seen, _, _ = run_once(game, [FIRST, PIANO, HOME], lambda s, t: HOME in s or (PIANO in s and t > s[PIANO] + 4),
                              dict(base, TESSARO_DATA_DIR=tempfile.mkdtemp(dir=work)), 0.2, args.timeout)
        has_home = HOME in seen
        for i in range(args.runs):
            seen, rss, _ = run_once(EMPTY, [FIRST], lambda s, t: FIRST in s, base, args.settle, args.timeout)
            empty_first.append(seen.get(FIRST, float("nan")))
            empty_rss.append(rss)
            env = dict(base, TESSARO_DATA_DIR=tempfile.mkdtemp(dir=work))
            seen, rss, lines = run_once(game, [FIRST, PIANO, HOME],
                                        lambda s, t: FIRST in s and PIANO in s and (HOME in s or not has_home),
                                        env, args.settle, args.timeout)
            game_first.append(seen.get(FIRST, float("nan")))
            game_rss.append(rss)
            if PIANO in seen:
                piano.append(seen[PIANO])
            if HOME in seen:
                home.append(seen[HOME])
                home_after_first.append(seen[HOME] - seen.get(FIRST, float("nan")))
            print(f"run {i + 1}: empty {empty_first[-1] * 1000:.0f} ms {empty_rss[-1]:.0f} MB; game first frame "
                  f"{game_first[-1] * 1000:.0f} ms, piano {seen.get(PIANO, float('nan')) * 1000:.0f} ms, home "
                  f"{seen.get(HOME, float('nan')) * 1000:.0f} ms, {rss:.0f} MB", file=sys.stderr)
            if args.log:
                print("    " + "\n    ".join(lines), file=sys.stderr)
    finally:
        xvfb.terminate()
        xvfb.wait()

    figures = {
        "runs": args.runs,
        "empty_first_frame_ms": median(empty_first) * 1000,
        "game_first_frame_ms": median(game_first) * 1000,
        "first_frame_ratio": median(game_first) / median(empty_first),
        "empty_peak_mb": median(empty_rss),
        "game_peak_mb": median(game_rss),
        "peak_ratio": median(game_rss) / median(empty_rss),
        "piano_ready_ms": median(piano) * 1000,
        "home_opened_ms": median(home) * 1000,
        "home_after_first_frame_ms": median(home_after_first) * 1000,
    }
    print(f"first frame: game {figures['game_first_frame_ms']:.0f} ms, empty window "
          f"{figures['empty_first_frame_ms']:.0f} ms, ratio {figures['first_frame_ratio']:.2f} (goal <= 1.5)")
    print(f"peak memory: game {figures['game_peak_mb']:.0f} MB, empty window {figures['empty_peak_mb']:.0f} MB, "
          f"ratio {figures['peak_ratio']:.2f} (goal <= 2)")
    print(f"piano ready: {figures['piano_ready_ms']:.0f} ms; home opened: {figures['home_opened_ms']:.0f} ms, "
          f"{figures['home_after_first_frame_ms']:.0f} ms after the first frame (medians of {args.runs} runs"
          f"{'' if has_home else '; this build opens no home screen'})")
    if args.json:
        with open(args.json, "w") as f:
            json.dump(figures, f, indent=2)


if __name__ == "__main__":
    main()
