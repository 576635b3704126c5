#!/usr/bin/env python3
"""Measures the processor time the windowed game takes in each window state, side by side in one run.

    python3 tools/desktop/cpu_use.py [--seconds 60] [--dll PATH] [--court-seconds 900]

On a private virtual display with a window manager (Xvfb + openbox, installed through apt-get when
missing), one game process plays a court prepared by `courtspin simulate --strategy greedy` while
the window is, in turn, focused, behind another focused window, and minimised; for each state it
prints the process's user+system time over the period as a percentage of one core, then the game's
own account of each state (frames played and drawn, from its verbose log). Build first: dotnet build -c Release src/Courtspin.Desktop.
The figures depend on the machine and on the software OpenGL under Xvfb; compare states, not runs.
"""
import argparse, os, shutil, subprocess, sys, tempfile, time

REPO = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
TICKS = os.sysconf("SC_CLK_TCK")


def need(tools):
    missing = [pkg for tool, pkg in tools if not shutil.which(tool)]
    if not missing:
        return
    env = dict(os.environ, DEBIAN_FRONTEND="noninteractive")
    if subprocess.run(["apt-get", "install", "-y", *missing], env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL).returncode != 0:
        subprocess.run(["apt-get", "update", "-qq"], env=env, check=True, stdout=subprocess.DEVNULL)
        subprocess.run(["apt-get", "install", "-y", *missing], env=env, check=True, stdout=subprocess.DEVNULL)


def cpu_seconds(pid):
    """User + system time of the process and its threads so far."""
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICKS


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--seconds", type=float, default=60.0, help="length of each measured period")
    ap.add_argument("--dll", default=os.path.join(REPO, "src/Courtspin.Desktop/bin/Release/net10.0/courtspin.dll"))
    ap.add_argument("--court-seconds", type=int, default=900, help="game time simulate plays first to fill the court")
    a = ap.parse_args()
    if not os.path.exists(a.dll):
        sys.exit(f"{a.dll} is missing: dotnet build -c Release src/Courtspin.Desktop")
    need([("Xvfb", "xvfb"), ("xdotool", "xdotool"), ("openbox", "openbox"), ("xlogo", "x11-apps")])

    data = tempfile.mkdtemp(prefix="courtspin-cpu-")
    sim = subprocess.run(["dotnet", a.dll, "simulate", "--seconds", str(a.court_seconds), "--strategy", "greedy", "--data-dir", data],
                         capture_output=True, text=True, check=True)
    print("court:", sim.stdout.strip())

    disp = next(f":{n}" for n in range(140, 240) if not os.path.exists(f"/tmp/.X11-unix/X{n}"))
    env = dict(os.environ, DISPLAY=disp)
    env.pop("WAYLAND_DISPLAY", None)
    procs = []
    try:
        procs.append(subprocess.Popen(["Xvfb", disp, "-screen", "0", "1280x1024x24", "-nolisten", "tcp"], stderr=subprocess.DEVNULL))
        time.sleep(1)
        procs.append(subprocess.Popen(["openbox"], env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL))
        time.sleep(1)
        log_path = os.path.join(data, "game.log")
        log = open(log_path, "w")
        game = subprocess.Popen(["dotnet", a.dll, "--verbose", "--data-dir", data], env=env, stdout=log, stderr=subprocess.STDOUT)
        procs.append(game)
        x = lambda *args: subprocess.run(["xdotool", *args], env=env, capture_output=True, text=True).stdout.strip()
        wid = ""
        for _ in range(120):
            wid = x("search", "--onlyvisible", "--pid", str(game.pid))
            if wid: wid = wid.split()[-1]; break
            time.sleep(0.5)
        if not wid: sys.exit("the game opened no window")
        time.sleep(8)  # launch logo, fade, court up; JIT warm
        other = subprocess.Popen(["xlogo", "-geometry", "300x300+900+50"], env=env)
        procs.append(other)
        time.sleep(1)
        other_wid = ""
        for _ in range(20):
            other_wid = x("search", "--onlyvisible", "--class", "xlogo")
            if other_wid: other_wid = other_wid.split()[-1]; break
            time.sleep(0.5)
        if not other_wid: sys.exit("the other window did not open")

        results = []
        for state in ("focused", "unfocused", "minimised"):
            if state == "focused":
                x("windowactivate", "--sync", wid)
            elif state == "unfocused":
                x("windowmap", wid); x("windowactivate", "--sync", wid); time.sleep(0.5)
                x("windowactivate", "--sync", other_wid)
            else:
                x("windowactivate", "--sync", wid); time.sleep(0.5)
                x("windowminimize", "--sync", wid)
            time.sleep(2)
            before, t0 = cpu_seconds(game.pid), time.monotonic()
            time.sleep(a.seconds)
            used, wall = cpu_seconds(game.pid) - before, time.monotonic() - t0
            results.append((state, used, wall))
            print(f"{state:>10}: {used:6.2f} s of processor time in {wall:5.1f} s = {100 * used / wall:5.1f}% of one core", flush=True)
        x("windowactivate", "--sync", wid)
        time.sleep(1)
        x("keydown", "--window", wid, "Escape"); time.sleep(0.1); x("keyup", "--window", wid, "Escape")
        try: game.wait(30)
        except subprocess.TimeoutExpired: print("the game did not quit on Escape")
        log.close()
        # The game's own account of each state (--verbose): frames played and drawn.
        for line in open(log_path):
            if "frames played" in line: print("game:", line.strip().removeprefix("courtspin: "))
    finally:
        for p in reversed(procs):
            if p.poll() is None:
                p.terminate()
                try: p.wait(10)
                except subprocess.TimeoutExpired: p.kill()
        shutil.rmtree(data, ignore_errors=True)


main()
