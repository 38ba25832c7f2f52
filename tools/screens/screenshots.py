#!/usr/bin/env python3
"""Writes a screenshot of each main screen of the game, as a player sees it at 540x960, under Xvfb.

Each screen is reached on an empty data folder: by a start option of the program where it has one, and by mouse
clicks through the game's own buttons otherwise. Screens run side by side, one virtual screen each.

    python3 tools/screens/screenshots.py [--out DIR] [--displays 261-264] [--only NAME,...] [--language es] [--no-build]

Each step waits until the program writes that the screen's window is shown ("[Windows] shown NAME") and the
picture has stopped changing. The map and its missions pop-up are reached as a new player reaches them, through the
first-play level (played by tools/e2e/first_session.py's player). Needs Xvfb, xdotool and ImageMagick (import,
compare, convert); the game is taken from the Release build (built unless --no-build).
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
EVENT_PASS_OK = (270, 668)
EVENT_RULES_PLAY = (270, 650)
EVENT_LEVEL_CLOSE = (462, 193)
LEVEL_PAUSE = (480, 55)
MAP_MISSIONS = (466, 890)

# A step of a tour: ("shown", WINDOW) waits until the program writes that the window is shown (the log line
# "[Windows] shown WINDOW") and the picture has stopped changing; ("click", POINT) presses a button; ("close", POINT)
# presses a button that closes a pop-up (no window is shown then) and presses it again while the picture stays as it was.
SHOWN, CLICK, CLOSE, PAUSE = "shown", "click", "close", "pause"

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

HOME = [(SHOWN, "HomeMain"), (CLICK, ACCEPT_TERMS), (CLICK, HOME_OPTIONS), (SHOWN, "OptionsPopup")]

# name: (program options, steps); the picture is taken after the last step.
SCREENS = {
    "home": (["--scene", "1_Main"], [(SHOWN, "HomeMain")]),
    "options": (["--scene", "1_Main"], HOME),
    "about": (["--scene", "1_Main"], HOME + [(CLICK, OPTIONS_ABOUT), (SHOWN, "AboutPopup")]),
    "how_to_play": (["--scene", "1_Main"], HOME + [(CLICK, OPTIONS_HOW_TO_PLAY), (SHOWN, "HowToPlayPopup")]),
    "first_play_hub": ([], [(SHOWN, "BoxUptwoLevel0TutorialPopup")]),
    "hub_event": (["--scene", "2_MekkanBay"], [(SHOWN, "InterstitialPopup")]),
    "hub": (["--scene", "2_MekkanBay"], [(SHOWN, "InterstitialPopup"), (PAUSE, 3), (CLOSE, HUB_EVENT_OK)]),
    "event_pass": (["--scene", "4_Event"], [(SHOWN, "EventTimeRemainingPopup")]),
    # The pass, the rules and the first level's pop-up come one after another; the last one closed shows the map.
    "event_map": (["--scene", "4_Event"], [(SHOWN, "EventTimeRemainingPopup"), (CLICK, EVENT_PASS_OK), (SHOWN, "EventRulesPopup"),
                                           (CLICK, EVENT_RULES_PLAY), (SHOWN, "EventLevelInfoPopup"), (CLOSE, EVENT_LEVEL_CLOSE)]),
    "level_popup": (["--scene", "LevelInfo", "--level", "Orvessa:9"], [(SHOWN, "LevelInfoPopup")]),
    "pause": (["--level", "Orvessa:1"], [(SHOWN, "ObjectivePopup"), (PAUSE, 5), (CLICK, LEVEL_PAUSE), (SHOWN, "PausePopup")]),
    "album": (["--scene", "Album"], [(SHOWN, "AlbumPopup")]),
}
SCREENS.update({name: (["--level", level], [(SHOWN, "ObjectivePopup"), (PAUSE, 5)]) for name, level in LEVELS.items()})

# Played by the automatic player to their end; the result window is grabbed once it is shown, while the program
# holds it (a grab in the program's last frame, as it quits, may catch the window with its texts already gone).
RESULTS = {
    "win": (["--level", "Orvessa:1", "--autoplay", "--seed", "7"], "WinPopup"),
    "lose": (["--level", "Velmoran:12:Master", "--autoplay", "--seed", "3"], "LosePopup"),
}
RESULT_FRAMES = "60000"
RESULT_SECONDS = 1200
# Longest wait for a window to be shown: a start on an empty data folder paints every picture first.
SHOWN_SECONDS = 120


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


class Log:
    """The program's log as it grows; shown() waits for a window's line written after the last one found."""

    def __init__(self, path):
        self.path = path
        self.read = 0

    def lines(self):
        with open(self.path, errors="replace") as f:
            return f.read().splitlines()

    def shown(self, window, game, seconds=SHOWN_SECONDS):
        wanted = "[Windows] shown " + window
        deadline = time.time() + seconds
        while time.time() < deadline:
            if game.poll() is not None:
                raise RuntimeError("the program ended before %s was shown" % window)
            lines = self.lines()
            for i in range(self.read, len(lines)):
                if lines[i].endswith(wanted):
                    self.read = i + 1
                    return
            time.sleep(0.3)
        raise RuntimeError("%s was not shown within %d s" % (window, seconds))


# The program's language option for every screen but the first-session map (whose player reads English texts).
LANGUAGE = []


def start(display, options, out, name):
    data = data_folder()
    log_path = os.path.join(out, name + ".log")
    env = dict(os.environ, DISPLAY=":%d" % display)
    with open(log_path, "w") as log:
        game = subprocess.Popen(["dotnet", GAME, "--data-dir", data] + LANGUAGE + options, env=env, stdout=log, stderr=subprocess.STDOUT)
    return game, data, Log(log_path)


def stop(game, data):
    game.terminate()
    try:
        game.wait(10)
    except subprocess.TimeoutExpired:
        game.kill()
    shutil.rmtree(data, ignore_errors=True)


def shoot(display, name, options, steps, out):
    game, data, log = start(display, options, out, name)
    path = os.path.join(out, name + ".png")
    try:
        pressed = None
        for kind, value in steps:
            if kind == SHOWN and pressed is not None:
                # A press while the window manager is still busy is let go unanswered: it is pressed again.
                for attempt in range(3):
                    try:
                        log.shown(value, game, 20)
                        break
                    except RuntimeError:
                        if attempt == 2:
                            raise
                        click(display, pressed)
                grab_settled(display, path)
            elif kind == SHOWN:
                log.shown(value, game)
                grab_settled(display, path)
            elif kind == PAUSE:
                time.sleep(value)
            elif kind == CLOSE:
                before = path + ".open.png"
                grab(display, before)
                for attempt in range(3):
                    click(display, value)
                    time.sleep(1.5)
                    grab_settled(display, path)
                    if changed_pixels(before, path) > WINDOW_SIZE[0] * WINDOW_SIZE[1] * 0.05:
                        break
                os.remove(before)
            else:
                click(display, value)
                time.sleep(1.0)
                grab_settled(display, path)
            pressed = value if kind == CLICK else None
        grab_settled(display, path)
        return path
    finally:
        stop(game, data)


def brightness(path):
    run = subprocess.run(["convert", path, "-colorspace", "Gray", "-format", "%[fx:mean]", "info:"], capture_output=True, text=True)
    try:
        return float(run.stdout)
    except ValueError:
        return 1.0


def rewards(display, name, out):
    """The rewards pop-up of the rewards scene, which taps itself through: the last picture of its row before it leaves."""
    game, data, log = start(display, ["--scene", "Rewards"], out, name)
    path = os.path.join(out, name + ".png")
    try:
        log.shown("RewardsPopup", game)
        frames = []
        for i in range(60):
            frame = "%s.%02d.png" % (path, i)
            grab(display, frame)
            frames.append(frame)
            time.sleep(0.25)
        shades = [(brightness(f), f) for f in frames]
        darkest = min(b for b, _ in shades)
        if darkest > 0.12:
            raise RuntimeError("the rewards pop-up was not seen")
        # The dim lifts as the row flies away: the last picture still fully dimmed shows the whole row.
        os.replace([f for b, f in shades if b <= darkest * 1.1][-1], path)
        for f in frames:
            if os.path.exists(f):
                os.remove(f)
        return path
    finally:
        stop(game, data)


def first_session_map(display, out):
    """The Orvessa map as a new player first sees it, after the first-play level; then, after its first lesson (node 1
    played and won), its missions pop-up opened with the map's Missions button."""
    sys.path.insert(0, os.path.join(ROOT, "tools", "e2e"))
    import first_session as e2e
    data = data_folder()
    screen = e2e.Screen(display, out)
    screen.env["DISPLAY"] = ":%d" % display
    log_path = os.path.join(out, "map.log")
    g = e2e.Game(screen, data, log_path, 1.0)
    try:
        g.start()
        e2e.Session.welcome(None, g)
        e2e.Session.goal_lesson(None, g)
        e2e.Session.swap_lesson(None, g)
        e2e.play_until_won(g, e2e.FIRST_LEVEL_BOARD, "Orvessa Level 0 1")
        e2e.Session.collect_to_map(None, g)
        log = Log(log_path)
        log.read = len(log.lines())
        grab_settled(display, os.path.join(out, "map.png"))
        # On this first arrival the map lesson holds every button but node 1's; the Missions button is meant to answer
        # once the lesson is done: node 1 is played as the lesson asks and what the map shows after the win is answered.
        player = e2e.Session.__new__(e2e.Session)
        player.node_1(g)
        player.play_orvessa_1(g)
        player.back_on_the_map(g)
        log.read = len(log.lines())
        # The map takes its first taps only once its camera has come to rest: the button is pressed until it answers.
        for attempt in range(4):
            click(display, MAP_MISSIONS)
            try:
                log.shown("MissionsPopup", g.proc, 20)
                break
            except RuntimeError:
                if attempt == 3:
                    raise RuntimeError("the map's Missions button did not answer (the map is written, the missions are not)")
        grab_settled(display, os.path.join(out, "missions.png"))
        return os.path.join(out, "map.png")
    except e2e.StepFailed as failure:
        raise RuntimeError(str(failure))
    finally:
        g.kill()
        shutil.rmtree(data, ignore_errors=True)


def result(display, name, options, window, out):
    """Plays to the end; grabs the result window once it is shown (its entry done), within the 1.5 s it is held."""
    game, data, log = start(display, ["--frames", RESULT_FRAMES] + options, out, name)
    path = os.path.join(out, name + ".png")
    try:
        log.shown(window, game, RESULT_SECONDS)
        time.sleep(0.3)
        grab(display, path)
        if game.poll() is not None:
            raise RuntimeError("the program quit before the %s picture was still" % window)
        return path
    finally:
        stop(game, data)


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--out", default=os.path.join(ROOT, "out", "screens"))
    parser.add_argument("--displays", default="261-264", help="X display numbers to start virtual screens on, e.g. 261-264")
    parser.add_argument("--only", default="", help="comma-separated screen names")
    parser.add_argument("--no-build", action="store_true")
    parser.add_argument("--language", default="", help="language of the texts (en, es, ...); the map and missions stay in English")
    args = parser.parse_args()
    if args.language:
        LANGUAGE.extend(["--language", args.language])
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
            futures = {pool.submit(run, lambda d, n=n, s=s: shoot(d, n, s[0], s[1], args.out)): n for n, s in jobs}
            if not wanted or "rewards" in wanted:
                futures[pool.submit(run, lambda d: rewards(d, "rewards", args.out))] = "rewards"
            if not wanted or wanted & {"map", "missions"}:
                futures[pool.submit(run, lambda d: first_session_map(d, args.out))] = "map"
            futures.update({pool.submit(run, lambda d, n=n, o=o: result(d, n, o[0], o[1], args.out)): n for n, o in results})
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
