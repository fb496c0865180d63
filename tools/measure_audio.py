#!/usr/bin/env python3
"""Measure what the game plays: loudness and clipping of a recording from a PulseAudio null sink.

Two commands:

  measure_audio.py analyse REC.raw [--window S] [--span NAME=FROM-TO ...]
      Reads raw 16-bit little-endian stereo at 44100 Hz (what
      `parec -d dummy.monitor --raw --format=s16le --rate=44100 --channels=2` writes) and prints, for the
      whole file, for each window of S seconds and for each named span (seconds from the start): the RMS
      level in dBFS, the peak and the share of samples at full scale (|s| >= 32767).

  measure_audio.py play --out REC.raw --seconds N [--at T:ACTION ...] [--span NAME=FROM-TO ...] -- GAME ARGS
      Plays the game in a private Xvfb display with its sound going to a null sink, records that sink for
      N seconds, then ends the game (Ctrl+C, as a player's terminal would) and analyses the recording.
      Actions happen T seconds after the recording starts:
        key:NAME[:HOLD]   hold an X key (xdotool name, e.g. Escape, space, Right) for HOLD s (default 0.08)
        click:X,Y         press the mouse at a point of the game's logical 720 x 1280 screen (origin bottom left)
        shot:FILE         save a screenshot of the display (ImageMagick's `import`)
      A PulseAudio server is started for the session (sink "dummy") unless one already answers in
      XDG_RUNTIME_DIR. Needs: Xvfb, xdotool, pulseaudio, pulseaudio-utils (parec, pactl), imagemagick for shots.

Example (silence while paused from 20 s to 30 s, drilling before):
  tools/measure_audio.py play --out /tmp/rec.raw --seconds 32 --at 20:key:Escape --at 30:key:Escape \
      --span drilling=5-19 --span paused=21-29 -- src/Drillborne.Desktop/bin/Debug/net10.0/drillborne \
      --data-dir /tmp/d --scene Deformtest
"""

import argparse
import array
import math
import os
import shutil
import signal
import subprocess
import sys
import tempfile
import time

RATE = 44100
CHANNELS = 2
FULL_SCALE = 32767
SILENT_DBFS = -120.0

# The window the game opens in the private display, and how its portrait screen is fitted into it.
WINDOW_W, WINDOW_H = 1280, 720
LOGICAL_W, LOGICAL_H = 720, 1280


# ---- analysis ---------------------------------------------------------------------------------

def read_samples(path):
    samples = array.array("h")
    with open(path, "rb") as f:
        data = f.read()
    data = data[: len(data) - len(data) % 2]
    samples.frombytes(data)
    if sys.byteorder != "little":
        samples.byteswap()
    return samples


def level(samples, start=0, end=None):
    """(RMS dBFS, peak, full-scale share) of samples[start:end]."""
    end = len(samples) if end is None else min(end, len(samples))
    n = max(end - start, 0)
    if n == 0:
        return SILENT_DBFS, 0, 0.0
    square = 0
    peak = 0
    clipped = 0
    for s in samples[start:end]:
        a = -s if s < 0 else s
        square += s * s
        if a > peak:
            peak = a
        if a >= FULL_SCALE:
            clipped += 1
    rms = math.sqrt(square / n)
    db = 20 * math.log10(rms / FULL_SCALE) if rms > 0 else SILENT_DBFS
    return db, peak, clipped / n


def frames(seconds):
    return int(seconds * RATE) * CHANNELS


def describe(name, stats):
    db, peak, share = stats
    return f"{name:<16} RMS {db:7.1f} dBFS   peak {peak:5d} ({20 * math.log10(max(peak, 1) / FULL_SCALE):6.1f} dBFS)   at full scale {share * 100:.3f} %"


def parse_span(text):
    name, _, window = text.partition("=")
    start, _, end = window.partition("-")
    if not name or not start or not end:
        raise argparse.ArgumentTypeError(f"a span is NAME=FROM-TO in seconds, not '{text}'")
    return name, float(start), float(end)


def analyse(path, window, spans):
    samples = read_samples(path)
    seconds = len(samples) / (RATE * CHANNELS)
    print(f"{path}: {seconds:.1f} s of 16-bit stereo at {RATE} Hz")
    print(describe("whole", level(samples)))
    if window:
        t = 0.0
        while t < seconds:
            print(describe(f"{t:6.1f}-{t + window:.1f} s", level(samples, frames(t), frames(t + window))))
            t += window
    for name, start, end in spans:
        print(describe(f"{name} {start:g}-{end:g} s", level(samples, frames(start), frames(end))))


# ---- playing and recording ----------------------------------------------------------------------

def parse_action(text):
    at, _, action = text.partition(":")
    kind, _, arg = action.partition(":")
    if kind not in ("key", "click", "shot") or not arg:
        raise argparse.ArgumentTypeError(f"an action is T:key:NAME[:HOLD], T:click:X,Y or T:shot:FILE, not '{text}'")
    return float(at), kind, arg


def window_point(x, y):
    """A logical screen point (origin bottom left) in window pixels, for the letterboxed portrait screen."""
    scale = min(WINDOW_W / LOGICAL_W, WINDOW_H / LOGICAL_H)
    left = (WINDOW_W - LOGICAL_W * scale) / 2
    top = (WINDOW_H - LOGICAL_H * scale) / 2
    return round(left + x * scale), round(top + (LOGICAL_H - y) * scale)


def pulse_answers(env):
    return subprocess.run(["pactl", "info"], env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL).returncode == 0


def start_pulse(env):
    """Starts a PulseAudio server with the null sink "dummy" unless one answers; returns it (or None)."""
    if pulse_answers(env):
        return None
    server = subprocess.Popen(
        ["pulseaudio", "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no",
         "-L", "module-null-sink sink_name=dummy", "-L", "module-native-protocol-unix", "-L", "module-always-sink"],
        env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    for _ in range(50):
        if pulse_answers(env):
            return server
        time.sleep(0.1)
    server.terminate()
    sys.exit("PulseAudio did not start")


def start_xvfb():
    read_end, write_end = os.pipe()
    server = subprocess.Popen(["Xvfb", "-displayfd", str(write_end), "-screen", "0", f"{WINDOW_W}x{WINDOW_H}x24", "-nolisten", "tcp"],
                              pass_fds=(write_end,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.close(write_end)
    with os.fdopen(read_end) as f:
        number = f.readline().strip()
    if not number:
        server.terminate()
        sys.exit("Xvfb did not start")
    return server, f":{number}"


def game_window(env):
    for _ in range(100):
        found = subprocess.run(["xdotool", "search", "--name", "Drillborne"], env=env, capture_output=True, text=True).stdout.split()
        if found:
            return found[0]
        time.sleep(0.1)
    return None


def act(kind, arg, env, wid):
    if kind == "shot":
        subprocess.run(["import", "-window", "root", arg], env=env, check=False)
        return
    if wid is None:
        print(f"no game window: {kind} {arg} not done", file=sys.stderr)
        return
    if kind == "key":
        name, _, hold = arg.partition(":")
        subprocess.run(["xdotool", "keydown", "--window", wid, name], env=env, check=False)
        time.sleep(float(hold) if hold else 0.08)
        subprocess.run(["xdotool", "keyup", "--window", wid, name], env=env, check=False)
    else:
        x, _, y = arg.partition(",")
        wx, wy = window_point(float(x), float(y))
        subprocess.run(["xdotool", "mousemove", "--window", wid, str(wx), str(wy), "mousedown", "1"], env=env, check=False)
        time.sleep(0.08)
        subprocess.run(["xdotool", "mouseup", "1"], env=env, check=False)


def play(args):
    env = dict(os.environ)
    env.setdefault("XDG_RUNTIME_DIR", os.path.join(tempfile.gettempdir(), "drillborne-pa"))
    os.makedirs(env["XDG_RUNTIME_DIR"], mode=0o700, exist_ok=True)
    pulse = start_pulse(env)
    xvfb, display = start_xvfb()
    env["DISPLAY"] = display
    game = recorder = None
    try:
        with open(args.out, "wb") as out:
            recorder = subprocess.Popen(["parec", "-d", "dummy.monitor", "--raw", "--format=s16le", f"--rate={RATE}", f"--channels={CHANNELS}"],
                                        env=env, stdout=out)
            began = time.monotonic()
            game = subprocess.Popen(args.game, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
            wid = game_window(env)
            for at, kind, arg in sorted(args.at):
                time.sleep(max(0.0, at - (time.monotonic() - began)))
                act(kind, arg, env, wid)
                print(f"{time.monotonic() - began:6.1f} s  {kind} {arg}")
            time.sleep(max(0.0, args.seconds - (time.monotonic() - began)))
            recorder.terminate()
            recorder.wait()
            recorder = None
        game.send_signal(signal.SIGINT)
        try:
            _, err = game.communicate(timeout=20)
        except subprocess.TimeoutExpired:
            game.kill()
            _, err = game.communicate()
        game = None
        if err.strip():
            print(f"the game's stderr ({len(err.splitlines())} lines):\n{err.rstrip()}", file=sys.stderr)
    finally:
        for process in (recorder, game, xvfb, pulse):
            if process is not None and process.poll() is None:
                process.terminate()
                process.wait()
    analyse(args.out, args.window, args.span)


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    commands = parser.add_subparsers(dest="command", required=True)
    a = commands.add_parser("analyse", help="loudness and clipping of a raw recording")
    a.add_argument("recording")
    p = commands.add_parser("play", help="play the game into a null sink, record and analyse")
    p.add_argument("--out", required=True)
    p.add_argument("--seconds", type=float, required=True)
    p.add_argument("--at", type=parse_action, action="append", default=[])
    p.add_argument("game", nargs="+", help="the game's command line (after --)")
    for c in (a, p):
        c.add_argument("--window", type=float, default=0.0, help="also print each window of this many seconds")
        c.add_argument("--span", type=parse_span, action="append", default=[], help="NAME=FROM-TO seconds")
    args = parser.parse_args()
    if shutil.which("parec") is None and args.command == "play":
        sys.exit("parec not found: apt-get install pulseaudio pulseaudio-utils")
    if args.command == "analyse":
        analyse(args.recording, args.window, args.span)
    else:
        play(args)


if __name__ == "__main__":
    main()
