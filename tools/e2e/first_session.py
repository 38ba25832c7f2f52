#!/usr/bin/env python3
"""A new player's first session, played in the desktop program's real window with the mouse.

Starts the Release program (no development mode) on an empty data folder under a virtual screen of its own and
clicks through it with xdotool. Each step waits on what the program writes: the line of its log when a window is
shown ("[Windows] shown MapMain"; a scene shows its main window), when a level pop-up is filled ("[LevelInfo] Shows:
Orvessa 4, Normal"), when a level is loaded ("[QuorGame] Level loaded: Orvessa 1") and when it is won, and what it
writes to its data folder. The window's picture (ImageMagick
screenshots) is read only for what only the picture shows: where a button or a map node stands, the tiles of the
board, and whether a pop-up has gone. Prints one line per step and ends with "N passed, N failed".

    python3 tools/e2e/first_session.py [--display N] [--keep DIR] [--timeout-scale F]
"""
import argparse
import json
import os
import shutil
import signal
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "src", "Quor.Desktop", "bin", "Release", "net10.0", "Quor.dll")
W, H = 540, 960


class StepFailed(Exception):
    pass


class LevelLost(StepFailed):
    """The program wrote that the level was lost."""

    def __init__(self, message, moves):
        super().__init__(message)
        self.moves = moves


class Screen:
    """One virtual screen (Xvfb) with the game's window on it."""

    def __init__(self, display, out):
        self.out = out
        self.display = display
        self.xvfb = None
        self.env = dict(os.environ)

    def start(self):
        if self.display is None:
            # Xvfb picks a free display number itself and writes it to the pipe.
            r, w = os.pipe()
            self.xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                                         pass_fds=(w,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            os.close(w)
            with os.fdopen(r) as f:
                number = f.readline().strip()
            if not number:
                raise StepFailed("Xvfb did not start")
            self.display = int(number)
        else:
            self.xvfb = subprocess.Popen(["Xvfb", ":%d" % self.display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                                         stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            time.sleep(1.0)
        self.env["DISPLAY"] = ":%d" % self.display

    def stop(self):
        if self.xvfb is not None:
            self.xvfb.terminate()
            try:
                self.xvfb.wait(10)
            except subprocess.TimeoutExpired:
                self.xvfb.kill()
            self.xvfb = None

    def run(self, *args):
        return subprocess.run(list(args), env=self.env, capture_output=True, text=True, timeout=30)


class Log:
    """The program's log as it grows. A wait finds a line written after the last line found, so one line answers one
    wait; lines written before the program's latest start are never read."""

    def __init__(self, path):
        self.path = path
        self.read = 0

    def lines(self):
        try:
            with open(self.path, errors="replace") as f:
                return f.read().splitlines()
        except OSError:
            return []

    def skip(self):
        """Reads on from the end: lines written so far answer no later wait."""
        self.read = len(self.lines())

    def find(self, wanted, since=None):
        """The first line after the last one found (or after line since) that contains wanted, or None; found lines are passed."""
        lines = self.lines()
        for i in range(self.read if since is None else since, len(lines)):
            if wanted in lines[i]:
                self.read = max(self.read, i + 1)
                return lines[i]
        return None

    def count(self, wanted):
        """How many lines since the program's latest start contain wanted."""
        return sum(1 for line in self.lines()[self.started:] if wanted in line)


SHOWN = "[Windows] shown "


class Game:
    """The program on the screen: its log, its window's place, screenshots as pixel arrays, and mouse input."""

    def __init__(self, screen, data_dir, log_path, scale):
        self.screen = screen
        self.data_dir = data_dir
        self.log_path = log_path
        self.log = Log(log_path)
        self.scale = scale
        self.proc = None
        self.origin = (-1, -1)
        self.shots = 0

    def start(self):
        log = open(self.log_path, "a")
        log.write("\n==== start %s\n" % time.strftime("%H:%M:%S"))
        log.flush()
        self.log.skip()
        self.log.started = self.log.read
        self.proc = subprocess.Popen(["dotnet", GAME, "--data-dir", self.data_dir], env=self.screen.env,
                                     stdout=log, stderr=subprocess.STDOUT, start_new_session=True)
        deadline = time.time() + 60 * self.scale
        while time.time() < deadline:
            if self.proc.poll() is not None:
                raise StepFailed("the program ended at start-up with code %s" % self.proc.returncode)
            found = self.screen.run("xdotool", "search", "--onlyvisible", "--name", "Quor").stdout.split()
            if found:
                geometry = self.screen.run("xdotool", "getwindowgeometry", found[-1]).stdout
                at = size = None
                for line in geometry.splitlines():
                    if "Position:" in line:
                        x, y = line.split("Position:")[1].split()[0].split(",")
                        at = (int(x), int(y))
                    if "Geometry:" in line:
                        size = line.split("Geometry:")[1].strip()
                # The window is placed once it has its size and the same place twice running.
                if size == "%dx%d" % (W, H) and at is not None and at == self.origin:
                    return
                if at is not None:
                    self.origin = at
            time.sleep(0.5)
        raise StepFailed("no game window appeared")

    def quit(self):
        """Closes the window as the player does (the window manager's close), then waits for the program to end."""
        if self.proc is None:
            return
        found = self.screen.run("xdotool", "search", "--name", "Quor").stdout.split()
        if found:
            self.screen.run("xdotool", "windowclose", found[-1])
        try:
            self.proc.wait(20)
        except subprocess.TimeoutExpired:
            os.killpg(self.proc.pid, signal.SIGTERM)
            try:
                self.proc.wait(10)
            except subprocess.TimeoutExpired:
                os.killpg(self.proc.pid, signal.SIGKILL)
                self.proc.wait()
        self.proc = None

    def kill(self):
        """Ends the program at once, as a crash or a swiped-away app would."""
        if self.proc is None:
            return
        os.killpg(self.proc.pid, signal.SIGKILL)
        self.proc.wait()
        self.proc = None

    def alive(self):
        return self.proc is not None and self.proc.poll() is None

    # ---- pictures ----

    def shot(self, name=None):
        """The window's picture as (width, height, bytes RGB)."""
        x, y = self.origin
        data = subprocess.run(["import", "-window", "root", "-crop", "%dx%d+%d+%d" % (W, H, x, y), "-depth", "8", "ppm:-"],
                              env=self.screen.env, capture_output=True, timeout=30).stdout
        img = parse_ppm(data)
        if name:
            self.shots += 1
            run = os.path.splitext(os.path.basename(self.log_path))[0]
            path = os.path.join(os.path.dirname(self.log_path), "%s-%d-%02d-%s.png" % (run, os.getpid() if self.proc is None else self.proc.pid, self.shots, name))
            subprocess.run(["import", "-window", "root", "-crop", "%dx%d+%d+%d" % (W, H, x, y), path], env=self.screen.env, timeout=30)
        return img

    # ---- mouse ----

    def move(self, x, y):
        self.screen.run("xdotool", "mousemove", str(self.origin[0] + int(x)), str(self.origin[1] + int(y)))

    def click(self, x, y):
        self.move(x, y)
        time.sleep(0.05)
        self.screen.run("xdotool", "mousedown", "1")
        time.sleep(0.15)
        self.screen.run("xdotool", "mouseup", "1")

    def drag(self, x0, y0, x1, y1, steps=12):
        self.move(x0, y0)
        time.sleep(0.05)
        self.screen.run("xdotool", "mousedown", "1")
        time.sleep(0.1)
        for i in range(1, steps + 1):
            self.move(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps)
            time.sleep(0.03)
        time.sleep(0.1)
        self.screen.run("xdotool", "mouseup", "1")

    # ---- the log ----

    def line(self, wanted, timeout, what=None, since=None):
        """Waits until the program writes a line containing wanted (after the last line found, or after line since);
        returns it."""
        deadline = time.time() + timeout * self.scale
        while True:
            found = self.log.find(wanted, since)
            if found is not None:
                return found
            if not self.alive():
                raise StepFailed("the program ended while waiting for " + (what or repr(wanted)))
            if time.time() > deadline:
                self.shot("timeout")
                raise StepFailed("timed out waiting for " + (what or "the line " + repr(wanted)))
            time.sleep(0.2)

    def shown(self, window, timeout, since=None):
        """Waits until the program writes that the window is shown."""
        return self.line(SHOWN + window, timeout, "the window " + window + " to be shown", since)

    def maybe_shown(self, window, timeout):
        """Whether the program writes within the time that the window is shown (a window that may come or not)."""
        deadline = time.time() + timeout * self.scale
        while time.time() < deadline:
            if self.log.find(SHOWN + window) is not None:
                return True
            if not self.alive():
                raise StepFailed("the program ended while waiting for the window " + window)
            time.sleep(0.2)
        return False

    def press(self, at, window, timeout=10, tries=3, where=None):
        """Clicks at the point until the program shows the window: a press the window lets go unanswered (while a
        pop-up still comes in) is pressed again, where(picture) telling the point anew when given."""
        for attempt in range(tries):
            self.click(*at)
            try:
                return self.shown(window, timeout if attempt < tries - 1 else timeout * 2)
            except StepFailed:
                if attempt == tries - 1 or not self.alive():
                    raise
                if where is not None:
                    at = where(self.shot()) or at

    def wait(self, what, test, timeout, every=0.4):
        """Takes pictures until test(picture) gives a true value; returns it, or fails after timeout seconds."""
        deadline = time.time() + timeout * self.scale
        last = None
        while time.time() < deadline:
            if not self.alive():
                raise StepFailed("the program ended while waiting for " + what)
            img = self.shot()
            last = test(img)
            if last:
                return last
            time.sleep(every)
        self.shot("timeout")
        raise StepFailed("timed out waiting for " + what)


# ---- picture helpers ----

def parse_ppm(data):
    # P6\nW H\n255\n<rgb>
    parts = []
    i = 0
    while len(parts) < 4:
        while data[i:i + 1].isspace():
            i += 1
        if data[i:i + 1] == b"#":
            while data[i:i + 1] != b"\n":
                i += 1
            continue
        j = i
        while not data[j:j + 1].isspace():
            j += 1
        parts.append(data[i:j])
        i = j
    i += 1
    return int(parts[1]), int(parts[2]), data[i:]


def pixel(img, x, y):
    w, h, px = img
    o = (int(y) * w + int(x)) * 3
    return px[o], px[o + 1], px[o + 2]


def count(img, box, pred, step=3):
    """How many sampled pixels of the box (x0, y0, x1, y1) satisfy pred(r, g, b), as a fraction."""
    x0, y0, x1, y1 = box
    hit = total = 0
    for y in range(max(0, y0), min(H, y1), step):
        for x in range(max(0, x0), min(W, x1), step):
            total += 1
            if pred(*pixel(img, x, y)):
                hit += 1
    return hit / total if total else 0.0


def green(r, g, b):
    return g > 150 and g > r + 60 and g > b + 40


def red(r, g, b):
    return r > 170 and r > g + 80 and r > b + 60


def patches(img, pred, box=(0, 0, W, H), step=4):
    """The connected patches of pixels satisfying pred inside the box, each as its points sampled every step pixels."""
    x0, y0, x1, y1 = box
    hits = set()
    for y in range(max(0, y0), min(H, y1), step):
        for x in range(max(0, x0), min(W, x1), step):
            if pred(*pixel(img, x, y)):
                hits.add((x, y))
    found = []
    while hits:
        seed = hits.pop()
        patch, todo = [seed], [seed]
        while todo:
            x, y = todo.pop()
            for n in ((x + step, y), (x - step, y), (x, y + step), (x, y - step)):
                if n in hits:
                    hits.remove(n)
                    patch.append(n)
                    todo.append(n)
        found.append(patch)
    return found


def blob(img, pred, box=(0, 0, W, H), step=4, minimum=40):
    """The largest connected patch of pixels satisfying pred inside the box, sampled every step pixels:
    (centre x, centre y, width, height, samples), or None when it has fewer than minimum samples."""
    best = max(patches(img, pred, box, step), key=len, default=[])
    if len(best) < minimum:
        return None
    xs = [p[0] for p in best]
    ys = [p[1] for p in best]
    return ((min(xs) + max(xs)) // 2, (min(ys) + max(ys)) // 2, max(xs) - min(xs), max(ys) - min(ys), len(best))


def green_button(img, box=(0, 0, W, H)):
    """A green button of the game (Yes, Continue, Play, Collect): a wide green area."""
    b = blob(img, green, box)
    if b and b[2] > 120 and 30 <= b[3] < 200:
        return b
    return None


def difference(a, b, box=(0, 0, W, H), step=4):
    """The fraction of sampled pixels of the box that changed clearly between two pictures."""
    changed = total = 0
    x0, y0, x1, y1 = box
    for y in range(y0, y1, step):
        for x in range(x0, x1, step):
            p, q = pixel(a, x, y), pixel(b, x, y)
            total += 1
            if abs(p[0] - q[0]) + abs(p[1] - q[1]) + abs(p[2] - q[2]) > 60:
                changed += 1
    return changed / total if total else 0.0


# ---- the board ----

class Board:
    """
    A level's board in the 540x960 window: where its cells' centres are, 56.7 px apart. The board camera fits the
    view to nine cells and the border, so cells keep this size for every board, and a board's centre stands at
    (270, 488.5): 0.15 world units under the view's middle at 56.23 px a unit.
    """

    CELL = 56.7
    CENTRE_X, CENTRE_Y = 270.0, 488.5

    @classmethod
    def centred(cls, rows, cols):
        """The board of rows by cols cells, centred as the board camera frames it."""
        return cls(cls.CENTRE_X - cls.CELL * (cols - 1) / 2, cls.CENTRE_Y - cls.CELL * (rows - 1) / 2, rows, cols)

    def __init__(self, col0_x, row0_y, rows, cols):
        self.col0_x, self.row0_y, self.rows, self.cols = col0_x, row0_y, rows, cols

    def centre(self, row, col):
        return self.col0_x + self.CELL * col, self.row0_y + self.CELL * row

    @property
    def box(self):
        x0, y0 = self.centre(0, 0)
        x1, y1 = self.centre(self.rows - 1, self.cols - 1)
        return int(x0 - 30), int(y0 - 30), int(x1 + 30), int(y1 + 30)

    def read(self, img):
        return [[colour_at(img, *self.centre(r, c)) for c in range(self.cols)] for r in range(self.rows)]

    def best_swap(self, board, goal="red"):
        """The swap of two neighbours that lines up three or more, a line of the goal colour first; None when none is seen."""
        best, chosen = 0, None
        for r in range(self.rows):
            for c in range(self.cols):
                for dr, dc in ((0, 1), (1, 0)):
                    r2, c2 = r + dr, c + dc
                    if r2 >= self.rows or c2 >= self.cols or board[r][c] is None or board[r2][c2] is None or board[r][c] == board[r2][c2]:
                        continue
                    b = [row[:] for row in board]
                    b[r][c], b[r2][c2] = b[r2][c2], b[r][c]
                    score = 0
                    for (rr, cc) in ((r, c), (r2, c2)):
                        n = self.line(b, rr, cc)
                        if n:
                            score += n + (10 if b[rr][cc] == goal else 0)
                    if score > best:
                        best, chosen = score, ((r, c), (r2, c2))
        return chosen

    def line(self, board, r, c):
        colour = board[r][c]
        best = 0
        for dr, dc in ((0, 1), (1, 0)):
            n = 1
            for s in (1, -1):
                rr, cc = r + dr * s, c + dc * s
                while 0 <= rr < self.rows and 0 <= cc < self.cols and board[rr][cc] == colour:
                    n += 1
                    rr, cc = rr + dr * s, cc + dc * s
            best = max(best, n)
        return best if best >= 3 else 0


# The first-play chapter's level 1 (7 by 7) and the first planet's level 1 (8 by 8).
FIRST_LEVEL_BOARD = Board.centred(7, 7)
ORVESSA_1_BOARD = Board.centred(8, 8)


def colour_at(img, x, y):
    acc = [0, 0, 0]
    n = 0
    for dy in range(-8, 9, 4):
        for dx in range(-8, 9, 4):
            p = pixel(img, x + dx, y + dy)
            acc = [a + b for a, b in zip(acc, p)]
            n += 1
    r, g, b = (a // n for a in acc)
    if r > 180 and g < 130 and b < 140:
        return "red"
    if r > 200 and g > 160 and b < 130:
        return "yellow"
    if b > 180 and r < 140 and g < 180:
        return "blue"
    if g > 170 and r < 140 and b < 160:
        return "green"
    if b > 170 and r > 110 and g < 120:
        return "purple"
    return None


# ---- what the screens show ----

def node_disc(r, g, b):
    """The light cyan of an open map node."""
    return 90 <= r <= 170 and g >= 170 and b >= 195


def node_played(r, g, b):
    """The deeper blue of a played map node."""
    return 50 <= r <= 100 and 145 <= g <= 185 and b >= 235


def open_node_on_path(img, box=(0, 100, W, 850)):
    """The open node at the end of the lit path. Its disc and the path share their light cyan and may touch; the disc
    is the part wider than the path (rows of 45 px and more). The centre of the widest such part, or None."""
    best = []
    for patch in patches(img, node_disc, box, step=3):
        rows = {}
        for x, y in patch:
            low, high = rows.get(y, (x, x))
            rows[y] = (min(low, x), max(high, x))
        wide = [(y, low, high) for y, (low, high) in rows.items() if high - low >= 45]
        if len(wide) > len(best):
            best = wide
    if len(best) < 8:
        return None
    return sum(low + high for _, low, high in best) // (2 * len(best)), sum(y for y, _, _ in best) // len(best)


def blue_button(r, g, b):
    return b > 200 and 110 < g < 200 and r < 120


def the_permission_question(img):
    # The green "Yes" and the red "No" side by side in the middle of the screen.
    if count(img, (300, 555, 440, 605), red) > 0.6 and count(img, (100, 555, 240, 605), green) > 0.6:
        return (370, 580)
    return None


def standing(find, pictures=2):
    """A test for Game.wait: the point find(picture) gives, once that many pictures in a row give it (within 4 px),
    so that what it shows has stopped moving."""
    last = []

    def test(img):
        last.append(find(img))
        seen = last[-pictures:]
        if len(seen) < pictures or None in seen:
            return None
        x, y = seen[-1]
        return seen[-1] if all(abs(p[0] - x) <= 4 and abs(p[1] - y) <= 4 for p in seen) else None
    return test


def green_centre(box):
    """A finder of the centre of a green button inside the box."""
    def find(img):
        b = green_button(img, box)
        return (b[0], b[1]) if b else None
    return find


def continue_button(box):
    """A green button inside the box that stands where it stood in the previous picture (its pop-up has stopped moving)."""
    return standing(green_centre(box))


def the_map(img):
    """The map screen with nothing over it: the bright blue back button in the top left corner."""
    return count(img, (25, 25, 75, 70), blue_button) > 0.5


def collect_button():
    """The win panel's Collect, once the panel stands still."""
    last = []

    def test(img):
        at = the_win_panel(img)
        still = at is not None and last and last[-1] == at
        last.append(at)
        return at if still else None
    return test


def collect(g):
    """Taps Collect once the panel stands still, again while the panel stays (its entry may swallow an early tap)."""
    for _ in range(3):
        at = g.wait("the win panel", collect_button(), 30)
        time.sleep(0.5)
        g.click(*at)
        try:
            g.wait("the win panel to go", lambda img: not the_win_panel(img), 5)
            return
        except StepFailed:
            continue
    raise StepFailed("Collect did not answer")


def the_win_panel(img):
    b = green_button(img, (140, 620, 400, 720))
    return (b[0], b[1]) if b and count(img, (60, 180, 480, 600), lambda r, g, bb: bb > 90 and r < 80 and g < 90) > 0.5 else None


def red_close(img, box=(380, 100, 540, 260)):
    """The red round close button of a pop-up."""
    b = blob(img, red, box, step=2, minimum=15)
    return (b[0], b[1]) if b and b[2] < 80 and b[3] < 80 else None


def close_or_back():
    """A pop-up's red close button, or its blue Back button at the bottom, once it stands still."""
    last = []

    def test(img):
        at = red_close(img, (300, 60, 540, 400))
        if at is None:
            b = blob(img, blue_button, (150, 740, 390, 880), step=3, minimum=40)
            at = (b[0], b[1]) if b and b[2] > 100 else None
        still = at is not None and last and last[-1] == at
        last.append(at)
        return at if still else None
    return test


def dimmed_close(img):
    """The close button of a pop-up under another one's shade."""
    b = blob(img, lambda r, g, bb: 70 < r < 160 and r > g + 25 and r > bb + 25, (380, 100, 540, 260), step=2, minimum=15)
    return b is not None and b[2] < 80 and b[3] < 80


def settle(game, box, timeout=15):
    """Waits until two pictures a moment apart show the same box (the board has stopped moving)."""
    prev = game.shot()
    deadline = time.time() + timeout * game.scale
    while time.time() < deadline:
        time.sleep(0.35)
        cur = game.shot()
        if difference(prev, cur, box) < 0.004:
            return cur
        prev = cur
    return prev


def play_until_won(game, board, level, max_moves=40, goal="red"):
    """Swaps by what the board shows, lines of the goal's colour first, until the program writes that the level is
    won; returns the moves made."""
    moves = 0
    won, lost = "[QuorGame] Level won: %s," % level, "[QuorGame] Level lost: %s," % level
    deadline = time.time() + 240 * game.scale
    while time.time() < deadline:
        img = settle(game, board.box)
        if game.log.find(won):
            return moves
        if game.log.find(lost):
            game.shot("lost")
            raise LevelLost("%s was lost after %d moves" % (level, moves), moves)
        cells = board.read(img)
        swap = board.best_swap(cells, goal)
        if swap is None or moves >= max_moves:
            time.sleep(0.5)
            if moves >= max_moves:
                if game.log.find(won):
                    return moves
                raise StepFailed("the level was not won in %d moves" % moves)
            continue
        (r, c), (r2, c2) = swap
        game.drag(*board.centre(r, c), *board.centre(r2, c2))
        moves += 1
        time.sleep(0.8)
    raise StepFailed("the level was not won in time (%d moves)" % moves)


# ---- the session ----

BACK, OPTIONS, ALBUM = (50, 48), (480, 48), (55, 135)
# The lose pop-up's Retry and Exit, side by side at the foot of its panel.
LOSE_RETRY, LOSE_EXIT = (168, 710), (372, 710)
LEVEL_SHOWN = "[LevelInfo] Shows: "
# Where a character's dialogue over a level pop-up says "Tap to continue".
DIALOGUE_TAP = (270, 640)


def mission_card_go(entry, entries):
    """Where the Go of a card of the missions list stands, when each of its entries is the only one of its group (the
    missions of different kinds). From the list's layout, in units of the 1080 x 1920 canvas drawn at half size: the
    panel stands in the middle, 865 units high for one entry, 450 more for each further one and 40 more for each group;
    the list begins 150 units under its top with 10 units of padding; each group is its 40-unit header and its
    420-unit entry, 30 units apart, and 30 units lie between groups. The Go sits 320 units right of and 150 under the
    entry's centre."""
    top = 960 - (865 + 450 * (entries - 1) + 40 * entries) / 2 + 150 + 10
    centre = top + entry * (40 + 30 + 420 + 30) + 40 + 30 + 210
    return (540 + 320) / 2, (centre + 150) / 2


class Session:
    def __init__(self, args, out):
        self.args = args
        self.out = out
        self.results = []
        self.screen = Screen(args.display, out)

    def step(self, name, action):
        started = time.time()
        try:
            detail = action()
            self.results.append((name, True))
            print("PASS %-48s %5.1fs %s" % (name, time.time() - started, detail or ""), flush=True)
            return True
        except StepFailed as e:
            self.results.append((name, False))
            print("FAIL %-48s %5.1fs %s" % (name, time.time() - started, e), flush=True)
            return False

    def game(self, data_dir, log_name):
        return Game(self.screen, data_dir, os.path.join(self.out, log_name), self.args.timeout_scale)

    def run(self):
        self.screen.start()
        try:
            self.first_session()
            self.restart_in_the_first_level()
            self.event_retry()
            self.mission_over_a_level_pop_up()
        finally:
            self.screen.stop()
        passed = sum(1 for _, ok in self.results if ok)
        return passed, len(self.results) - passed

    # The road of a new player, one step after the other; a failed step ends the road.
    def first_session(self):
        data = os.path.join(self.out, "first-session-data")
        g = self.game(data, "first-session.log")
        try:
            g.start()
            steps = [
                ("permission question answered", lambda: self.answer_permission(g)),
                ("welcome pop-ups", lambda: self.welcome(g)),
                ("level 1 goal lesson Continue", lambda: self.goal_lesson(g)),
                ("swap lesson done", lambda: self.swap_lesson(g)),
                ("level 1 won", lambda: "%d moves" % play_until_won(g, FIRST_LEVEL_BOARD, "Orvessa Level 0 1")),
                ("Collect leads to the Orvessa map", lambda: self.collect_to_map(g)),
                ("node 1 unplayed, its pop-up on the first tap", lambda: self.node_1(g)),
                ("Play, a few moves, Orvessa 1 won", lambda: self.play_orvessa_1(g)),
                ("back on the map through its pop-ups", lambda: self.back_on_the_map(g)),
                ("Orvessa 1 played a second time", lambda: self.replay_orvessa_1(g)),
                ("back on the map after the replay", lambda: self.back_on_the_map(g)),
                ("map's options and album twice, and back answer", lambda: self.map_buttons(g)),
                ("quit and restart with progress kept", lambda: self.restart_keeps_progress(g, data)),
            ]
            self.road(g, steps)
        finally:
            g.kill()

    def road(self, g, steps):
        """Runs the steps one after the other; a failed step ends the road, and the later steps count as failed."""
        for i, (name, action) in enumerate(steps):
            if not self.step(name, action):
                g.shot("failed-" + name.replace(":", "").split()[0])
                self.not_reached([later for later, _ in steps[i + 1:]])
                return False
        return True

    def not_reached(self, names):
        for name in names:
            self.results.append((name, False))
            print("FAIL %-48s   not reached" % name, flush=True)

    def answer_permission(self, g):
        # The device's own question: no window of the game's, so the picture tells where its buttons are.
        at = g.wait("the permission question", the_permission_question, 60)
        g.shot("permission")
        g.click(*at)
        g.wait("the question to go", lambda img: not the_permission_question(img), 10)
        deadline = time.time() + 10 * g.scale
        while read_settings(g.data_dir).get("ints", {}).get("NotificationDialog") is None:
            if time.time() > deadline:
                raise StepFailed("the answer was not stored in settings.json")
            time.sleep(0.3)
        return "answered No"

    def welcome(self, g):
        g.shown("MekkanBayMain", 120)
        g.shown("BoxUptwoLevel0TutorialPopup", 60)
        upper = continue_button((0, 150, W, 450))
        first = g.wait("the welcome pop-up's Continue", upper, 20)
        g.shot("welcome")
        g.press(first, "BoxMiddleTutorialPopup", where=upper)
        lower = continue_button((0, 450, W, 650))
        second = g.wait("the welcome's second pop-up's Continue", lower, 20)
        g.shot("welcome-2")
        pressed = g.log.read
        g.press(second, "GameMain", timeout=30, where=lower)
        g.line("[QuorGame] Level loaded: Orvessa Level 0 1", 60, "the first-play level to be loaded", since=pressed)
        return "level 1 of the first-play chapter loaded"

    def goal_lesson(self, g):
        g.shown("ObjectivePopup", 60)
        g.shown("BoxMiddleTutorialPopup", 60)
        at = g.wait("the goal lesson's Continue", continue_button((0, 450, W, 650)), 20)
        g.shot("goal-lesson")
        for attempt in range(3):
            g.click(*at)
            try:
                g.wait("the goal lesson's pop-up to close", lambda img: not green_button(img), 5)
                return ""
            except StepFailed:
                if attempt == 2:
                    raise
        return ""

    def swap_lesson(self, g):
        board = FIRST_LEVEL_BOARD

        def lit(img):
            cells = board.read(img)
            return cells if cells[4][1] == cells[4][2] == cells[3][3] == "red" else None
        g.wait("the swap lesson's tiles", lit, 15)
        before = settle(g, board.box)
        g.shot("swap-lesson")
        g.drag(*board.centre(3, 3), *board.centre(4, 3))
        g.wait("the taught swap to play", lambda img: difference(before, img, board.box) > 0.05, 10)
        after = settle(g, board.box)
        # The lesson is over when the board answers a swap of the player's own choosing.
        swap = board.best_swap(board.read(after))
        if swap is None:
            raise StepFailed("no swap seen on the board after the lesson")
        (r, c), (r2, c2) = swap
        g.drag(*board.centre(r, c), *board.centre(r2, c2))
        g.wait("the board to answer a free swap", lambda img: difference(after, img, board.box) > 0.03, 10)
        return "taught swap played, a free swap answered"

    def collect_to_map(self, g):
        g.shown("WinPopup", 30)
        g.shot("won")
        collect(g)
        g.shown("MapMain", 90)
        g.wait("the Orvessa map", the_map, 30)
        settle(g, (0, 100, W, 900))
        g.shot("map")
        return ""

    def node_1(self, g):
        x, y = self.find_node_1(g)
        img = g.shot()
        # No gold star over node 1 before it is played (its stars sit just above it).
        gold = count(img, (x - 45, y - 77, x + 45, y - 37), lambda r, gg, b: r > 200 and gg > 150 and b < 100, step=2)
        if gold > 0.05:
            raise StepFailed("node 1 wears gold stars before it is played (%.2f)" % gold)
        g.click(x, y)
        g.shown("LevelInfoPopup", 6)
        self.play_button = g.wait("node 1's pop-up's Play", continue_button((140, 680, 400, 760)), 10)
        g.shot("node-1")
        return ""

    def play_orvessa_1(self, g):
        pressed = g.log.read
        g.press(self.play_button, "GameMain", timeout=30)
        g.line("[QuorGame] Level loaded: Orvessa 1", 60, "Orvessa 1 to be loaded", since=pressed)
        g.shown("ObjectivePopup", 60)
        g.shot("orvessa-1")
        moves = play_until_won(g, ORVESSA_1_BOARD, "Orvessa 1")
        g.shown("WinPopup", 60)
        g.shot("orvessa-1-won")
        collect(g)
        g.shown("MapMain", 90)
        return "%d moves" % moves

    def find_node_1(self, g, look=None, minimum=200):
        """The map's first node (by default the one bright cyan disc, an open node) once the map's camera has come to rest on it."""
        last = None
        deadline = time.time() + 30 * g.scale
        while time.time() < deadline:
            found = blob(g.shot(), look or node_disc, (0, 100, W, 850), step=3, minimum=minimum)
            if found and last and abs(found[0] - last[0]) <= 3 and abs(found[1] - last[1]) <= 3:
                return found[0], found[1]
            last = found
            time.sleep(1.0)
        g.shot("no-node-1")
        raise StepFailed("node 1 was not seen at rest on the map")

    def replay_orvessa_1(self, g):
        """The same node again in the same run: scrolled back into sight, its pop-up, a fresh board played to its end,
        and back to the map. The replay is played at the next tier the first win opened (Expert or Master), which the
        session's simple player may lose: a loss leaves through the lose pop-up's Exit, which leads back to the map."""
        # The map has moved on to node 2; node 1, played, lies below it: the finger pulls the map up.
        g.drag(120, 760, 120, 360)
        settle(g, (0, 100, W, 850), timeout=5)
        # A played node is lit from above: the upper part of its disc has the played blue.
        x, y = self.find_node_1(g, node_played, minimum=60)
        g.press((x, y + 15), "LevelInfoPopup", timeout=6)
        at = g.wait("node 1's pop-up's Play again", continue_button((140, 680, 400, 760)), 10)
        g.shot("node-1-again")
        pressed = g.log.read
        g.press(at, "GameMain", timeout=30)
        g.line("[QuorGame] Level loaded: Orvessa 1", 60, "Orvessa 1 to be loaded again", since=pressed)
        g.shown("ObjectivePopup", 60)
        g.shot("orvessa-1-again")
        try:
            moves = play_until_won(g, ORVESSA_1_BOARD, "Orvessa 1")
        except LevelLost as lost:
            g.shown("LosePopup", 60)
            g.shot("orvessa-1-lost-again")
            g.press(LOSE_EXIT, "MapMain", timeout=90)
            return "lost after %d moves, left by Exit" % lost.moves
        g.shown("WinPopup", 60)
        g.shot("orvessa-1-won-again")
        collect(g)
        g.shown("MapMain", 90)
        return "won in %d moves" % moves

    def back_on_the_map(self, g):
        """Answers the windows the map shows after the win (the map lesson, the next level's pop-up, a dialogue, the
        missions) until the map is free: no window shown for a while, and nothing over the map in its picture."""
        answered = []
        deadline = time.time() + 120 * g.scale
        quiet = 0
        while time.time() < deadline:
            shown = g.log.find(SHOWN)
            if shown:
                answered.append(shown.split(SHOWN, 1)[1])
                quiet = 0
                continue
            img = settle(g, (0, 0, W, H), timeout=3)
            if the_map(img):
                quiet += 1
                if quiet >= 3:
                    g.shot("map-free")
                    return ", ".join(answered)
                time.sleep(0.5)
                continue
            quiet = 0
            # The picture is settled: a lesson's Continue standing in it is still.
            lesson = green_centre((0, 0, W, 330))(img)
            back = blob(img, blue_button, (150, 620, 390, 700), step=3, minimum=30)
            close = red_close(img)
            if lesson:
                g.click(*lesson)
            elif count(img, (70, 580, 470, 700), lambda r, gg, b: b > 90 and r < 90) > 0.8 and not close and dimmed_close(img):
                # A character's dialogue over the next level's pop-up: "Tap to continue".
                g.click(*DIALOGUE_TAP)
            elif back and count(img, (40, 250, 500, 300), lambda r, gg, b: b > 90 and r < 90) > 0.6:
                g.click(back[0], back[1])
            elif close:
                g.click(*close)
            else:
                time.sleep(0.5)
                continue
            time.sleep(1.0)
        g.shot("map-stuck")
        raise StepFailed("the map stayed covered or dimmed after: " + ", ".join(answered))

    def map_buttons(self, g):
        done = []
        # Each window twice: a window that remembers its last showing shows it on the second opening.
        for name, at, window in (("options", OPTIONS, "OptionsPopup"), ("album", ALBUM, "AlbumPopup"),
                                 ("options", OPTIONS, "OptionsPopup"), ("album", ALBUM, "AlbumPopup")):
            g.press(at, window, timeout=8)
            g.shot(name + ("-again" if name in done else ""))
            time.sleep(1.0)
            for attempt in range(3):
                close = g.wait(name + "'s close button", close_or_back(), 8)
                g.click(*close)
                try:
                    g.wait(name + " to close", the_map, 4)
                    break
                except StepFailed:
                    if attempt == 2:
                        raise
            done.append(name)
        g.press(BACK, "MekkanBayMain", timeout=10)
        settle(g, (0, 0, W, H), timeout=8)
        g.shot("back")
        done.append("back")
        return ", ".join(done)

    def restart_keeps_progress(self, g, data):
        g.quit()
        stars = orvessa_stars(read_save(data))
        if stars < 1:
            raise StepFailed("the save holds no finished Orvessa 1")
        again = self.game(data, "first-session.log")
        try:
            again.start()
            # No permission question (the device's own, seen only in the picture) and no first-play welcome again:
            # the splash leads to the home screen; the progress is still in the save.
            again.shown("Splash", 60)
            if the_permission_question(again.shot()):
                raise StepFailed("the permission question came again")
            again.shown("HomeMain", 60)
            time.sleep(2)
            again.shot("restarted")
            if again.log.count(SHOWN + "BoxUptwoLevel0TutorialPopup") or again.log.count(SHOWN + "MekkanBayMain"):
                raise StepFailed("the first-play welcome came again")
            if orvessa_stars(read_save(data)) < 1:
                raise StepFailed("the restart lost the progress")
        finally:
            again.kill()
        return "Orvessa 1 kept with %d star(s)" % stars

    # A restart in the middle of level 1 of the first-play chapter leads back to that level.
    def restart_in_the_first_level(self):
        data = os.path.join(self.out, "restart-data")
        g = self.game(data, "restart.log")

        def reach_lesson_and_stop():
            g.start()
            self.answer_permission(g)
            self.welcome(g)
            self.goal_lesson(g)
            g.kill()
            return ""

        def back_to_level_1():
            again = self.game(data, "restart.log")
            try:
                again.start()
                # The welcome greets the player again and leads to level 1: its pop-ups are answered as they come.
                seen = []
                deadline = time.time() + 120 * again.scale
                while time.time() < deadline:
                    if again.log.find("[QuorGame] Level loaded: Orvessa Level 0 1"):
                        again.shown("GameMain", 30, since=again.log.started)
                        again.shown("ObjectivePopup", 60)
                        again.shot("level-1-again")
                        return "through " + (", ".join(seen) or "nothing")
                    if again.log.find("[QuorGame] Level loaded: "):
                        again.shot("not-level-1")
                        raise StepFailed("another level than level 1 of the first-play chapter was loaded")
                    shown = again.log.find(SHOWN + "Box")
                    if shown:
                        popup = shown.split(SHOWN, 1)[1]
                        at = again.wait(popup + "'s Continue", continue_button((0, 150, W, 650)), 20)
                        seen.append(popup)
                        again.click(*at)
                    time.sleep(0.3)
                again.shot("not-level-1")
                raise StepFailed("level 1 of the first-play chapter did not come back")
            finally:
                again.kill()

        try:
            self.road(g, [("restart mid level 1: reach the lesson and stop", reach_lesson_and_stop),
                          ("restart mid level 1: back to level 1", back_to_level_1)])
        finally:
            g.kill()

    # A lost event level's Retry plays the level again, on the folder the first session left.
    def event_retry(self):
        data = self.first_session_copy("event-data")
        if data is None:
            self.not_reached(["event level left from the pause, Retry goes back to its board"])
            return
        g = self.game(data, "event.log")
        try:
            self.road(g, [("event level left from the pause, Retry goes back to its board", lambda: self.lose_event_level_and_retry(g))])
        finally:
            g.kill()

    def first_session_copy(self, name):
        """A copy of the data folder the first session left (Orvessa 1 won), or None when there is none."""
        source = os.path.join(self.out, "first-session-data")
        if not os.path.isdir(source):
            return None
        data = os.path.join(self.out, name)
        shutil.rmtree(data, ignore_errors=True)
        shutil.copytree(source, data, ignore=shutil.ignore_patterns("quor.lock"))
        return data

    def home_to_hub(self, g):
        """Starts the program on a folder past the first session: the home screen's Play leads to the hub. The hub
        may greet the player with the event's notice (not again before its time to show has passed): the back key
        closes it."""
        g.start()
        g.shown("HomeMain", 90)
        time.sleep(1.5)
        # The terms question may still stand on the home screen; a press where its "I accept" is does no harm else.
        g.click(375, 642)
        time.sleep(1.0)
        g.press((270, 340), "MekkanBayMain", timeout=30)
        if not g.maybe_shown("InterstitialPopup", 15):
            return
        time.sleep(1.5)
        g.screen.run("xdotool", "key", "Escape")
        time.sleep(1.5)

    def lose_event_level_and_retry(self, g):
        """Home, the hub, the event's button, its pass, rules and first level; the level is left from the pause
        (which loses it), and the event's lose pop-up's Retry loads it again."""
        self.home_to_hub(g)
        g.press((270, 760), "EventTimeRemainingPopup", timeout=30)
        time.sleep(1.0)
        g.press((270, 668), "EventRulesPopup", timeout=10)
        time.sleep(1.0)
        g.press((270, 650), "EventLevelInfoPopup", timeout=10)
        time.sleep(1.0)
        pressed = g.log.read
        g.press((270, 680), "GameMain", timeout=30)
        level = g.line("[QuorGame] Level loaded: ", 60, "the event level to be loaded", since=pressed)
        level = level.split("Level loaded: ", 1)[1].strip()
        g.shown("ObjectivePopup", 60)
        time.sleep(4.0)
        g.shot("event-level")
        # Pause, Exit, End: leaving a started event level loses it.
        g.press((480, 60), "PausePopup", timeout=10)
        time.sleep(1.0)
        g.press((372, 690), "QuitLevelPopup", timeout=10)
        time.sleep(1.0)
        g.press((370, 590), "EventLosePopup", timeout=20)
        time.sleep(1.5)
        lost = g.shot("event-lost")
        pressed = g.log.read
        # Retry on the lose pop-up of a level left from the pause goes back to that board, and play goes on: no
        # reload, and the board's own pause answers again.
        g.click(270, 570)
        g.wait("the lose pop-up to go", lambda img: difference(lost, img, (60, 300, 480, 760)) > 0.2, 20)
        time.sleep(2.0)
        if g.log.find("[QuorGame] Level loaded: ", since=pressed) is not None:
            raise StepFailed("Retry loaded the level again instead of going back to the board")
        g.shot("event-level-back")
        g.press((480, 60), "PausePopup", timeout=10)
        return level + " back on its board, play goes on"

    # After a win the next level's pop-up opens by itself, and a mission newly given comes with the missions list over
    # it. A card's Go there glides the map to the mission's level, whose pop-up then opens; its Play plays the level it
    # shows. Played on the folder the first session left: Orvessa 2 and 3 are won, and the third win gives the
    # mission to collect tiles on level 4.
    def mission_over_a_level_pop_up(self):
        names = ["mission card: Orvessa 2 won from its node", "mission card: Orvessa 3 won from the pop-up after",
                 "mission card: its Go over level 4's pop-up", "mission card: Play plays the level shown"]
        data = self.first_session_copy("missions-data")
        if data is None:
            self.not_reached(names)
            return
        g = self.game(data, "missions.log")
        try:
            self.road(g, list(zip(names, (lambda: self.orvessa_2_from_its_node(g), lambda: self.orvessa_3_from_the_pop_up(g),
                                          lambda: self.mission_go_over_level_4(g), lambda: self.play_the_level_shown(g)))))
        finally:
            g.kill()

    def orvessa_2_from_its_node(self, g):
        self.home_to_hub(g)
        g.press((270, 636), "MapMain", timeout=60)
        g.wait("the Orvessa map", the_map, 30)
        settle(g, (0, 100, W, 900))
        # The map's camera may still come in from a close look at a robot: the node is taken once it has stood still
        # for three pictures a second apart, and found again for a tap that the map let go unanswered.
        at = g.wait("node 2 at the end of the lit path, at rest", standing(open_node_on_path, 3), 30, every=1.0)
        g.shot("missions-map")
        g.press(at, "LevelInfoPopup", timeout=6, where=open_node_on_path)
        return self.play_from_the_pop_up(g, "Orvessa 2", "blue")

    def orvessa_3_from_the_pop_up(self, g):
        g.shown("LevelInfoPopup", 60)
        return self.play_from_the_pop_up(g, "Orvessa 3", "red")

    def play_from_the_pop_up(self, g, level, goal):
        """Play on the level pop-up just shown, the level played until won, Collect, and back on the map. The
        session's simple player may lose a level: the lose pop-up's Retry then plays it again, once."""
        at = g.wait(level + "'s Play", continue_button((140, 680, 400, 760)), 10)
        for attempt in range(2):
            pressed = g.log.read
            g.press(at, "GameMain", timeout=30)
            g.line("[QuorGame] Level loaded: " + level, 60, level + " to be loaded", since=pressed)
            g.shown("ObjectivePopup", 60)
            try:
                moves = play_until_won(g, ORVESSA_1_BOARD, level, goal=goal)
                break
            except LevelLost:
                if attempt == 1:
                    raise
                g.shown("LosePopup", 60)
                time.sleep(1.0)
                at = LOSE_RETRY
        g.shown("WinPopup", 60)
        collect(g)
        g.shown("MapMain", 90)
        return "won in %d moves%s" % (moves, " after a Retry" if attempt else "")

    def mission_go_over_level_4(self, g):
        """Level 4's pop-up opens by itself, the mission's giver speaks over it, and the missions list follows with the
        mission to reach level 5 and the new one to collect tiles on levels 4, 7 and 9: the second card's Go."""
        g.shown("LevelInfoPopup", 60)
        g.shown("CharacterDialoguePopup", 30)
        time.sleep(1.5)
        g.shot("mission-given")
        g.press(DIALOGUE_TAP, "MissionsPopup", timeout=8)
        listed = g.log.read
        settle(g, (0, 100, W, 900), timeout=10)
        time.sleep(1.0)
        g.shot("missions-over-level-4")
        if g.log.find(SHOWN, since=listed):
            raise StepFailed("another window came over the missions list")
        g.click(*mission_card_go(1, 2))
        shown = g.line(LEVEL_SHOWN, 30, "a level pop-up after the glide", since=listed)
        g.shown("LevelInfoPopup", 30, since=listed)
        self.level_shown = shown.split(LEVEL_SHOWN, 1)[1].split(",")[0].strip()
        return "its pop-up shows " + shown.split(LEVEL_SHOWN, 1)[1]

    def play_the_level_shown(self, g):
        at = g.wait("the pop-up's Play", continue_button((140, 680, 400, 760)), 10)
        g.shot("level-after-the-go")
        pressed = g.log.read
        g.press(at, "GameMain", timeout=30)
        loaded = g.line("[QuorGame] Level loaded: ", 60, "a level to be loaded", since=pressed).split("Level loaded: ", 1)[1].strip()
        if loaded != self.level_shown:
            g.shot("another-level")
            raise StepFailed("Play loaded %s, the pop-up showed %s" % (loaded, self.level_shown))
        if loaded != "Orvessa 4":
            raise StepFailed("the mission's Go led to %s, not to its target Orvessa 4" % loaded)
        g.shown("ObjectivePopup", 60)
        g.shot("level-4")
        return loaded + " loaded"


def read_settings(data_dir):
    try:
        with open(os.path.join(data_dir, "settings.json")) as f:
            return json.load(f)
    except (OSError, ValueError):
        return {}


def read_save(data_dir):
    path = os.path.join(data_dir, "Json", "SaveGame.json")
    try:
        with open(path) as f:
            return json.load(f)
    except (OSError, ValueError):
        return {}


def orvessa_stars(save):
    for area in save.get("progression", {}).get("Orvessa", []):
        if area.get("name") == "coreMemories" and area.get("levels"):
            return area["levels"][0].get("stars", 0)
    return 0


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--display", type=int, help="display number for the virtual screen (default: a free one)")
    parser.add_argument("--out", help="folder for logs, screenshots and data folders (default: a new temporary one)")
    parser.add_argument("--timeout-scale", type=float, default=1.0, help="multiplies every wait")
    args = parser.parse_args()
    for tool in ("Xvfb", "xdotool", "import"):
        if shutil.which(tool) is None:
            print("%s is missing" % tool)
            print("0 passed, 1 failed")
            return 1
    if not os.path.exists(GAME):
        print("no Release build at " + GAME)
        print("0 passed, 1 failed")
        return 1
    out = args.out or tempfile.mkdtemp(prefix="quor-e2e-")
    if os.path.exists(out):
        shutil.rmtree(out)
    os.makedirs(out)
    print("e2e output in " + out, flush=True)
    passed, failed = Session(args, out).run()
    print("%d passed, %d failed" % (passed, failed))
    return 0 if failed == 0 else 1


if __name__ == "__main__":
    sys.exit(main())
