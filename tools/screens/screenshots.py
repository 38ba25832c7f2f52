#!/usr/bin/env python3
"""Writes a screenshot of each main screen of the game, as a player sees it at 540x960, under Xvfb.

Each screen is reached on an empty data folder: by a start option of the program where it has one, and by mouse
clicks through the game's own buttons otherwise. Screens run side by side, one virtual screen each.

    python3 tools/screens/screenshots.py [--out DIR] [--displays 261-264] [--only NAME,...] [--no-build]

Each picture is taken once the window has stopped changing. Needs Xvfb, xdotool and ImageMagick (import, compare); the game is taken from the Release build (built unless --no-build).
"""
import argparse
import concurrent.futures
import json
import os
import shutil
import subprocess
import sys
import tempfile
import time

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
GAME = os.path.join(ROOT, "src", "Quor.Desktop", "bin", "Release", "net10.0", "Quor.dll")
SCREEN = "1280x1024x24"
# Without a window manager a 540x960 window sits here on a 1280x1024 screen.
WINDOW_AT = (370, 32)
WINDOW_SIZE = (540, 960)

# Window points of the buttons the tour presses (540x960 window).
ACCEPT_TERMS = (375, 642)
HOME_OPTIONS = (270, 420)
OPTIONS_HOW_TO_PLAY = (167, 634)
OPTIONS_ABOUT = (372, 634)
HUB_EVENT_OK = (368, 667)
LEVEL_PAUSE = (480, 55)
MAP_MISSIONS = (460, 890)

# name: (program options, [(click point, seconds to wait after it)], seconds to wait before the first click)
LEVELS = {
    "level_collect": "Orvessa:1",
    "level_score": "Orvessa:3",
    "level_blocker": "Orvessa:5",
    "level_metal_blocker": "Orvessa:10",
    "level_holo_floor": "Orvessa:18",
    "level_drop": "Orvessa:19",
    "level_buried_robots": "Orvessa:20",
    "level_gem_cage": "Velmoran:5",
    "level_fire": "Velmoran:10",
    "level_versus": "Velmoran:13",
    "level_coins": "Velmoran:21",
    "level_crystal_wall": "Velmoran:22",
    "level_pipes": "Velmoran:23",
}

SCREENS = {
    "home": (["--scene", "1_Main"], [], 22),
    "options": (["--scene", "1_Main"], [(ACCEPT_TERMS, 3), (HOME_OPTIONS, 4)], 22),
    "about": (["--scene", "1_Main"], [(ACCEPT_TERMS, 3), (HOME_OPTIONS, 4), (OPTIONS_ABOUT, 4)], 22),
    "how_to_play": (["--scene", "1_Main"], [(ACCEPT_TERMS, 3), (HOME_OPTIONS, 4), (OPTIONS_HOW_TO_PLAY, 4)], 22),
    "first_play_hub": ([], [], 16),
    "hub": (["--scene", "2_MekkanBay"], [(HUB_EVENT_OK, 6)], 16),
    "map": (["--scene", "Orvessa"], [], 16),
    "missions": (["--scene", "Orvessa"], [(MAP_MISSIONS, 3)], 16),
    "event_map": (["--scene", "4_Event"], [], 16),
    "level_popup": (["--scene", "LevelInfo", "--level", "Orvessa:9"], [], 12),
    "pause": (["--level", "Orvessa:1"], [(LEVEL_PAUSE, 4)], 26),
    "album": (["--scene", "Album"], [], 12),
    "rewards": (["--scene", "Rewards"], [], 14),
}
SCREENS.update({name: (["--level", level], [], 24) for name, level in LEVELS.items()})

# Played by the automatic player to their end; the result window is grabbed until the program quits.
RESULTS = {
    "win": ["--level", "Orvessa:1", "--autoplay", "--seed", "7"],
    "lose": ["--level", "Velmoran:12:Master", "--autoplay", "--seed", "3"],
}
RESULT_FRAMES = "60000"
RESULT_SECONDS = 1200


def displays(text):
    first, _, last = text.partition("-")
    return list(range(int(first), int(last or first) + 1))


def data_folder():
    folder = tempfile.mkdtemp(prefix="quor-screens-")
    with open(os.path.join(folder, "settings.json"), "w") as f:
        json.dump({"ints": {"NotificationDialog": -1}, "floats": {}, "strings": {}}, f)
    return folder


def click(display, point):
    env = dict(os.environ, DISPLAY=":%d" % display)
    x, y = WINDOW_AT[0] + point[0], WINDOW_AT[1] + point[1]
    subprocess.run(["xdotool", "mousemove", str(x), str(y)], env=env, check=True)
    subprocess.run(["xdotool", "mousedown", "1"], env=env, check=True)
    time.sleep(0.15)
    subprocess.run(["xdotool", "mouseup", "1"], env=env, check=True)


def grab(display, path):
    env = dict(os.environ, DISPLAY=":%d" % display)
    crop = "%dx%d+%d+%d" % (WINDOW_SIZE + WINDOW_AT)
    subprocess.run(["import", "-window", "root", "-crop", crop, path], env=env, check=True)


def changed_pixels(a, b):
    """Pixels that differ by more than a tenth between two pictures (ImageMagick's compare writes the count)."""
    run = subprocess.run(["compare", "-metric", "AE", "-fuzz", "10%", a, b, "null:"], capture_output=True, text=True)
    try:
        return float(run.stderr.split()[0])
    except (ValueError, IndexError):
        return float("inf")


def grab_settled(display, path, most_seconds=30.0):
    """Grabs the window until two grabs a second and a half apart differ in under 1% of the pixels."""
    grab(display, path)
    previous = path + ".before.png"
    deadline = time.time() + most_seconds
    while time.time() < deadline:
        os.replace(path, previous)
        time.sleep(1.5)
        grab(display, path)
        if changed_pixels(previous, path) < WINDOW_SIZE[0] * WINDOW_SIZE[1] * 0.01:
            break
    if os.path.exists(previous):
        os.remove(previous)


def shoot(display, name, options, clicks, settle, out):
    data = data_folder()
    log = open(os.path.join(out, name + ".log"), "w")
    env = dict(os.environ, DISPLAY=":%d" % display)
    game = subprocess.Popen(["dotnet", GAME, "--data-dir", data] + options, env=env, stdout=log, stderr=subprocess.STDOUT)
    try:
        time.sleep(settle)
        path = os.path.join(out, name + ".png")
        for point, wait in clicks:
            grab_settled(display, path)
            click(display, point)
            time.sleep(wait)
        grab_settled(display, path)
        return path
    finally:
        game.terminate()
        try:
            game.wait(10)
        except subprocess.TimeoutExpired:
            game.kill()
        log.close()
        shutil.rmtree(data, ignore_errors=True)


def result(display, name, options, out):
    """Plays to the end; grabs the window from the level's end until the program quits, keeping the last grab."""
    data = data_folder()
    path = os.path.join(out, name + ".png")
    env = dict(os.environ, DISPLAY=":%d" % display)
    log_path = os.path.join(out, name + ".log")
    with open(log_path, "w") as log:
        game = subprocess.Popen(["dotnet", GAME, "--data-dir", data, "--frames", RESULT_FRAMES] + options,
                                env=env, stdout=log, stderr=subprocess.STDOUT)
        deadline = time.time() + RESULT_SECONDS
        ended = False
        try:
            while game.poll() is None and time.time() < deadline:
                time.sleep(1.0)
                if not ended:
                    with open(log_path) as text:
                        ended = any("[QuorGame] Level won" in line or "[QuorGame] Level lost" in line for line in text)
                if ended and game.poll() is None:
                    grab(display, path + ".next.png")
                    if game.poll() is None:
                        os.replace(path + ".next.png", path)
        finally:
            if game.poll() is None:
                game.kill()
            if os.path.exists(path + ".next.png"):
                os.remove(path + ".next.png")
            shutil.rmtree(data, ignore_errors=True)
    if not os.path.exists(path):
        raise RuntimeError("the level did not end in time")
    return path


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--out", default=os.path.join(ROOT, "out", "screens"))
    parser.add_argument("--displays", default="261-264", help="X display numbers to start virtual screens on, e.g. 261-264")
    parser.add_argument("--only", default="", help="comma-separated screen names")
    parser.add_argument("--no-build", action="store_true")
    args = parser.parse_args()
    for tool in ("Xvfb", "xdotool", "import", "compare"):
        if shutil.which(tool) is None:
            sys.exit("screenshots: %s is needed" % tool)
    if not args.no_build:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "Quor.slnx"), "-c", "Release", "-nologo", "-v", "q"], check=True)
    os.makedirs(args.out, exist_ok=True)
    wanted = set(filter(None, args.only.split(",")))
    jobs = [(n, s) for n, s in SCREENS.items() if not wanted or n in wanted]
    results = [(n, o) for n, o in RESULTS.items() if not wanted or n in wanted]
    numbers = displays(args.displays)
    servers = [subprocess.Popen(["Xvfb", ":%d" % d, "-screen", "0", SCREEN], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL) for d in numbers]
    time.sleep(1.5)
    failed = []
    try:
        free = list(numbers)
        with concurrent.futures.ThreadPoolExecutor(len(numbers)) as pool:
            def run(task):
                display = free.pop()
                try:
                    return task(display)
                finally:
                    free.append(display)
            futures = {pool.submit(run, lambda d, n=n, s=s: shoot(d, n, s[0], s[1], s[2], args.out)): n for n, s in jobs}
            futures.update({pool.submit(run, lambda d, n=n, o=o: result(d, n, o, args.out)): n for n, o in results})
            for future in concurrent.futures.as_completed(futures):
                name = futures[future]
                try:
                    print("wrote", future.result())
                except Exception as error:  # a screen that fails is reported, the others still run
                    failed.append(name)
                    print("failed", name, error, file=sys.stderr)
    finally:
        for server in servers:
            server.terminate()
    sys.exit(1 if failed else 0)


if __name__ == "__main__":
    main()
