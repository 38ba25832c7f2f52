#!/usr/bin/env python3
"""Plays every shipped level by itself and reports how each run ended.

Every level of the level catalogue (all chapters of Json/Levels.json) and of the event documents (Events/src/*.json)
is opened with `--level CHAPTER:N --autoplay --dev --headless` once per seed, in parallel processes (one per core
unless told otherwise), each on a data folder of its own. One line per level gives each seed's end (won or lost with
the moves played, "not ended" when the level was still running at the last frame or the program died) and the error
lines the run logged; a summary follows, with the distinct error lines counted.

Each run also writes what happened on its board (the `[Autoplay] Tally` line): per kind of strike (each special
tile's and power-up's effect) how often it fired and how many tiles it destroyed besides its own tile, per level
mechanic the level carries how often it acted (cages broken, covers cleared, belt moves, drops delivered, robots
pushed), and the cells that stayed empty on a settled board. The summary ends with a table of these over all runs.

The exit code is 1 when any run did not end or logged an error line, when a kind of strike that fired destroyed
nothing else (on average, over all runs), or when a mechanic that shipped levels carry never acted; 0 otherwise (2 for
a bad command line). Cells left empty on a settled board are listed by level; with --fail-on-empty-cells they fail
the sweep too.

    python3 tools/sweep.py                    # every level, seed 1
    python3 tools/sweep.py --seeds 1-10       # every level, seeds 1 to 10
    python3 tools/sweep.py --seeds 3,7 --levels "Orvessa:34" "Velmoran:9"
"""

import argparse
import concurrent.futures
import json
import os
import re
import shutil
import subprocess
import sys
import tempfile
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent
DEFAULT_GAME = ROOT / "src" / "Quor.Desktop" / "bin" / "Release" / "net10.0" / "Quor.dll"
DEFAULT_CONTENT = ROOT / "data" / "content"
END_LINE = re.compile(r"\[Autoplay\] Level .* (won|lost) after (\d+) moves")
TALLY_LINE = re.compile(r"\[Autoplay\] Tally(?P<items>( \S+)*)")
STRIKE_ITEM = re.compile(r"^strike:(?P<tag>[^=]+)=(?P<fired>\d+)/(?P<destroyed>\d+)$")
MECHANIC_ITEM = re.compile(r"^mechanic:(?P<name>[^=]+)=(?P<count>\d+)$")
EMPTY_ITEM = re.compile(r"^empty:(?P<count>\d+)$")
# Log lines of the error and exception levels (see the console log sink); the program's own failure lines too.
ERROR_LINE = re.compile(r"^(E|X) |^Unhandled exception|^Quor: ")
NUMBERS = re.compile(r"\d+")


def parse_seeds(text):
    seeds = []
    for part in text.split(","):
        part = part.strip()
        if not part:
            continue
        if "-" in part:
            low, high = part.split("-", 1)
            first, last = int(low), int(high)
            if last < first:
                raise ValueError("the seed range " + part + " runs backwards")
            seeds.extend(range(first, last + 1))
        else:
            seeds.append(int(part))
    if not seeds:
        raise ValueError("no seeds given")
    return seeds


def shipped_levels(content):
    """(chapter, number) of every level of the catalogue and of the event documents, in their own order."""
    levels = []
    with open(content / "Json" / "Levels.json", encoding="utf-8") as f:
        catalogue = json.load(f)
    for name, chapter in catalogue["chapter"].items():
        levels.extend((name, i + 1) for i in range(len(chapter["coreMemories"])))
    events = content / "Events" / "src"
    for path in sorted(events.glob("*.json")) if events.is_dir() else []:
        with open(path, encoding="utf-8") as f:
            document = json.load(f)
        for name, chapter in document.get("chapter", {}).items():
            levels.extend((name, i + 1) for i in range(len(chapter.get("coreMemories", []))))
    return levels


def parse_tally(items):
    """The tally line's items: {"strikes": {tag: (fired, destroyed)}, "mechanics": {name: count}, "empty": [cells]}."""
    tally = {"strikes": {}, "mechanics": {}, "empty": []}
    for item in items.split():
        if found := STRIKE_ITEM.match(item):
            tally["strikes"][found["tag"]] = (int(found["fired"]), int(found["destroyed"]))
        elif found := MECHANIC_ITEM.match(item):
            tally["mechanics"][found["name"].replace("-", " ")] = int(found["count"])
        elif not EMPTY_ITEM.match(item):
            tally["empty"].append(item.strip("[]"))
    return tally


def play(game, level, seed, frames, timeout):
    """Runs one level with one seed; answers (outcome, moves, error lines, tally or None)."""
    chapter, number = level
    data = tempfile.mkdtemp(prefix="quor-sweep-")
    command = ["dotnet", str(game), "--headless", "--dev", "--level", f"{chapter}:{number}", "--autoplay",
               "--seed", str(seed), "--frames", str(frames), "--data-dir", data]
    try:
        run = subprocess.run(command, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, timeout=timeout,
                             text=True, errors="replace")
        output = run.stdout
        code = run.returncode
    except subprocess.TimeoutExpired as e:
        output = e.stdout.decode("utf-8", "replace") if isinstance(e.stdout, bytes) else (e.stdout or "")
        output += "\nQuor: the run was stopped after " + str(timeout) + " s\n"
        code = None
    finally:
        shutil.rmtree(data, ignore_errors=True)
    outcome, moves = "not ended", None
    errors = []
    tally = None
    for line in output.splitlines():
        found = END_LINE.search(line)
        if found:
            outcome, moves = found.group(1), int(found.group(2))
        elif found := TALLY_LINE.search(line):
            tally = parse_tally(found["items"])
        elif ERROR_LINE.search(line):
            errors.append(line.strip())
    if code not in (0, None) and outcome != "not ended":
        errors.append(f"Quor: exit code {code}")
    return outcome, moves, errors, tally


def report_tallies(levels, seeds, results, fail_on_empty):
    """Prints the strikes' and mechanics' tables over all runs; answers the lines of what fails the sweep."""
    strikes, mechanics, empty = {}, {}, {}
    for level in levels:
        for seed in seeds:
            tally = results[(level, seed)][3]
            if tally is None:
                continue
            for tag, (fired, destroyed) in tally["strikes"].items():
                total = strikes.setdefault(tag, [0, 0])
                total[0] += fired
                total[1] += destroyed
            for name, count in tally["mechanics"].items():
                total = mechanics.setdefault(name, [0, 0, []])
                total[0] += 1
                total[1] += count
                if count == 0:
                    total[2].append(f"{level[0]} {level[1]} s{seed}")
            if tally["empty"]:
                empty[f"{level[0]} {level[1]} s{seed}"] = tally["empty"]
    failures = []
    print()
    print(f"{'strike':<14} {'fired':>7} {'destroyed others':>17} {'average':>8}")
    for tag, (fired, destroyed) in sorted(strikes.items()):
        if not fired:
            continue
        print(f"{tag:<14} {fired:>7} {destroyed:>17} {destroyed / fired:>8.2f}")
        if destroyed == 0:
            failures.append(f"{tag} fired {fired} times and destroyed nothing else")
    # Names that never fire: the characters, whose actions tag the tiles they destroy with their name.
    others = [f"{tag} {destroyed}" for tag, (fired, destroyed) in sorted(strikes.items()) if not fired]
    if others:
        print("destroyed by the characters: " + ", ".join(others))
    print()
    print(f"{'mechanic':<16} {'runs':>5} {'acted':>7}  runs where it never acted")
    for name, (runs, count, idle) in sorted(mechanics.items()):
        print(f"{name:<16} {runs:>5} {count:>7}  {', '.join(idle[:6])}{' …' if len(idle) > 6 else ''}")
        if count == 0:
            failures.append(f"{name}: never, over {runs} runs of levels that carry it")
    print()
    print(f"cells left empty on a settled board: {len(empty)} runs" + (" (this fails the sweep)" if empty and fail_on_empty else ""))
    for where, cells in sorted(empty.items()):
        print(f"    {where}: {' '.join(cells[:12])}")
    if empty and fail_on_empty:
        failures.append(f"cells left empty on a settled board in {len(empty)} runs")
    return failures


def shape(line):
    """An error line with its numbers blanked, so the same fault on other tiles or frames counts once."""
    return NUMBERS.sub("#", line)[:200]


def main():
    parser = argparse.ArgumentParser(description="Plays every shipped level by itself with --autoplay over a list of seeds.")
    parser.add_argument("--seeds", default="1", help="seeds, e.g. 1-10 or 1,4,9 (default 1)")
    parser.add_argument("--levels", nargs="*", help="only these levels (CHAPTER:N); default every shipped level")
    parser.add_argument("--jobs", type=int, default=os.cpu_count() or 1, help="processes at once (default: one per core)")
    parser.add_argument("--frames", type=int, default=60000, help="frames a run may take before it counts as not ended")
    parser.add_argument("--timeout", type=int, default=600, help="seconds a run may take before it is stopped")
    parser.add_argument("--game", type=Path, default=DEFAULT_GAME, help="the built program (Quor.dll)")
    parser.add_argument("--content", type=Path, default=DEFAULT_CONTENT, help="the content folder the levels are read from")
    parser.add_argument("--errors", type=int, default=3, help="distinct error lines shown under each level")
    parser.add_argument("--fail-on-empty-cells", action="store_true",
                        help="fail the sweep when a cell stays empty on a settled board (otherwise only listed)")
    args = parser.parse_args()
    try:
        seeds = parse_seeds(args.seeds)
    except ValueError as e:
        parser.error(str(e))
    if args.jobs < 1 or args.frames < 1:
        parser.error("--jobs and --frames must be at least 1")
    if not args.game.is_file():
        parser.error(f"no program at {args.game} (build it: dotnet build Quor.slnx -c Release)")
    if args.levels:
        levels = []
        for text in args.levels:
            chapter, _, number = text.rpartition(":")
            if not chapter or not number.isdigit():
                parser.error(f"a level is CHAPTER:N, not '{text}'")
            levels.append((chapter, int(number)))
    else:
        levels = shipped_levels(args.content)

    results = {}
    with concurrent.futures.ThreadPoolExecutor(max_workers=args.jobs) as pool:
        futures = {pool.submit(play, args.game, level, seed, args.frames, args.timeout): (level, seed)
                   for level in levels for seed in seeds}
        for future in concurrent.futures.as_completed(futures):
            results[futures[future]] = future.result()

    width = max(len(f"{c} {n}") for c, n in levels)
    counts = {"won": 0, "lost": 0, "not ended": 0}
    runs_with_errors = 0
    distinct = {}
    for level in levels:
        parts = []
        level_errors = {}
        for seed in seeds:
            outcome, moves, errors, _ = results[(level, seed)]
            counts[outcome] += 1
            if errors:
                runs_with_errors += 1
            for line in errors:
                key = shape(line)
                level_errors.setdefault(key, line)
                distinct.setdefault(key, [line, 0, set()])
                distinct[key][1] += 1
                distinct[key][2].add(f"{level[0]} {level[1]}")
            text = f"s{seed} {outcome}" + (f" {moves}" if moves is not None else "")
            parts.append(text + (f" ({len(errors)} errors)" if errors else ""))
        print(f"{level[0] + ' ' + str(level[1]):<{width}}  " + ", ".join(parts), flush=True)
        for line in list(level_errors.values())[:args.errors]:
            print("    " + line[:240])

    total = len(levels) * len(seeds)
    print()
    print(f"{total} runs of {len(levels)} levels with seeds {args.seeds}: {counts['won']} won, {counts['lost']} lost, "
          f"{counts['not ended']} not ended, {runs_with_errors} with error lines")
    for key, (line, count, where) in sorted(distinct.items(), key=lambda kv: -kv[1][1]):
        names = sorted(where)
        print(f"  {count:>6} x {line[:200]}  [{', '.join(names[:5])}{' …' if len(names) > 5 else ''}]")
    failures = report_tallies(levels, seeds, results, args.fail_on_empty_cells)
    for line in failures:
        print("FAIL " + line)
    return 1 if counts["not ended"] or runs_with_errors or failures else 0


if __name__ == "__main__":
    sys.exit(main())
