#!/usr/bin/env python3
"""Writes the board layout documents of the sample chapters into data/content/Levels/<chapter>/src/.

Each level is drawn as rows of cells, top row first:
  .  a cell whose starting tile is drawn at random      e  a cell that starts empty (spawners fill it)
  #  a hole (no board there)                           o  a pass-through gap: not playable, tiles fall through
  1-7  a tile of that colour slot                       b B  a blocker with 1 or 2 layers (type 17)
  M  a metal blocker (type 18)                          G  a metal gem cage (type 8)
  i  an immortal blocker (type 14): only a board creature takes it away
  K  a metal gem cage with 2 layers                     X  a metal gem cage holding a bomb, 2 layers
  q  quicksand (2 layers) over a metal blocker (type 11)
  z  a dormant (expandable) cell: its tile hidden and frozen until the board's extender wakes it
  h H  a layered (hologram floor) cell with 1 or 2 layers, its tile drawn at random
  D  a drop tile (type 7), brought down to the board's exits
  m  a robot cell: stone over sand hiding a robot picture (2 layers)
  S  sand over rocks that regrows by itself (type 22)   I  sand over rocks regrown by its island (type 22)
  Q  a surprise crate hiding a bomb (type 20)           g  a spreading blocker (type 21)
  f F  a fire grower with 1 or 2 layers (type 9)
  c  a coin (type 19), linked with its neighbours    P  a pipe piece (type 24) of colour slot 1
  w  a crystal wall (type 23), one layer, drawn joined with its neighbouring walls
  r  a rolling robot (type 25): pushed by matches beside it, it rolls up to five cells destroying tiles
  C  a robot charger plate (type 26), a blocker of three layers
  t  a tunnel cell: tiles pass through it behind a tube, never resting there
  v ^  an exit portal (takes the tile above it) and an entry portal (brings it in below itself); the n-th exit
       portal in board order is paired with the n-th entry portal
  p x  on a versus board (battle=True), a battle cell owned by the player or by the enemy; every other playable
       cell of such a board is an unowned battle cell
Spawners are put on every playable cell whose upstream neighbour (against its gravity) is outside the board, a
hole or an exit portal; tunnels and entry portals feed the cells below them. Run from the repository root: python3 tools/levels/make_layouts.py
"""
import json
import os

NORMAL_PIECE = "QuorNormalBoardPiece"
HOLE_PIECE = "QuorEmptyBoardPiece"
PASS_PIECE = "QuorPassThroughBoardPiece"
LAYERED_PIECE = "QuorLayeredBoardPiece"
MEKKAN_PIECE = "QuorIlluminableMekkanBoardPiece"
EXPANDABLE_PIECE = "QuorExpandableBoardPiece"
PORTAL_PIECE = "QuorPortalBoardPiece"
TUNNEL_PIECE = "QuorEmptyTunnelBoardPiece"
BATTLE_PIECE = "QuorBattleBoardPiece"
NORMAL_TILE = "QuorNormalTile"
BLOCKER = "QuorBlockerTile"
METAL = "QuorMetalBlockerTile"
METAL_GEM = "QuorMetalGemBlockerTile"
METAL_GEM_BOMB = "QuorMetalGemBombCageTile"
QUICKSAND = "QuorQuickSandTile"
DROP = "QuorDropTile"
SAND = "QuorSandBlockerTile"
SAND_ISLAND = "QuorSandIslandTile"
SURPRISE = "QuorSurpriseBlockerTile"
GROWER = "QuorBlockerGrowerTile"
FIRE = "QuorGrowerRegenerableTile"
COIN = "QuorCoinTile"
PIPE = "QuorPipeTile"
WALL = "QuorJoinedWallTile"
INMORTAL = "QuorInmortalBlockerTile"
ROLLER = "QuorVQKMekkanTile"
CHARGER = "QuorMekkanChargerTile"
RANDOM = "QuorTile_Random"
EMPTY = "QuorTile_Empty"

LAYERED = {"K": (METAL_GEM, 2), "X": (METAL_GEM_BOMB, 2), "q": (QUICKSAND, 2), "S": (SAND, 4), "I": (SAND_ISLAND, 4), "Q": (SURPRISE, 2), "g": (GROWER, 1), "f": (FIRE, 1), "F": (FIRE, 2)}

GRAVITY_STEP = {"Bottom": (-1, 0), "Top": (1, 0), "Left": (0, 1), "Right": (0, -1)}  # towards the spawn side

L = {}


def level(name, colors, rows, gravity="Bottom", columns_gravity=None, goal_slots=(), next_boards=(), controllers=(), symbols=(),
          battle=False):
    """next_boards: the later boards of a level played board after board, each a dict(colors, rows, goal_slots).
    controllers: the first board's controller entries (spreading, regrowth, the versus enemy).
    symbols: alternative lists of buried symbols, each symbol (row, col, rows, cols, variant) over layered cells.
               Variant 50 is the buried weapon (its own release show), the others the robot pictures.
    battle: every playable normal cell is a battle cell (a versus board)."""
    L[name] = dict(colors=colors, rows=rows, gravity=gravity, columns_gravity=columns_gravity or {}, goal_slots=goal_slots,
                   next_boards=next_boards, controllers=list(controllers), symbols=symbols, battle=battle)


def enemy(difficulty, turns_before_acting=1, initial_delay=0, max_extra_moves=1, chance_to_create_trigger=0, chance_to_include_triggers=0):
    """The versus enemy's controller entry: where in its sorted choices it plays (0 weakest, 100 strongest) and how often."""
    return {"Id": "QuorBattleController", "TurnsBeforeActing": turns_before_acting, "BattleInitialTurnsDelay": initial_delay,
            "DelayBeforeAction": 0.6, "MaxExtraMoves": max_extra_moves, "Difficulty": difficulty,
            "ChanceToCreateTrigger": chance_to_create_trigger, "ConsecutiveTurnsEnemyCanCreateTriggers": 1,
            "ChanceToIncludeTriggers": chance_to_include_triggers}


def replicator(type_, turns, layers=1, layered=False):
    """A spreading controller entry: one group of the type, spreading after that many quiet moves."""
    group = {"TypeToReplicate": type_, "LayersToReplicateWith": layers, "TurnsBeforeReplicating": turns}
    if layered:
        return {"Id": "QuorReplicatorLayeredController", "ReplicationLayeredGroups": [group], "CanGrowOnBlankPieces_Layered": False}
    return {"Id": "QuorReplicatorController", "ReplicationGroups": [group], "CanGrowOnBlankPieces": False}


def panel_creator(*panels):
    """A cage panel creator entry; each panel is (row, col, width, height, lives, layer, variant[, magnet]) with its
    top-left cell at (row, col); a greater layer lies above, the lowest layer owns the cells they share; magnet makes
    the panel's target tile a preferred target of crystal bombs. The document stores each size minus one."""
    records = [{"OriginRow": p[0], "OriginCol": p[1], "HorizontalSize": p[2] - 1, "VerticalSize": p[3] - 1, "Lives": p[4], "Layer": p[5],
                "IsMagnetPriority": len(p) > 7 and p[7], "Variant": p[6]} for p in panels]
    return {"Id": "QuorPanelCreatorController", "Panels": records}


def tile_spawner(kind, template, color=1, per_turn=2, on_board=6, turns=1, delay=0, min_group=None):
    """A specific-tile spawner entry ("QuorSpawnerController", "QuorConnectionSpawnerController") over every spawner
    cell of the board, its total taken from the level's collect goal of its tile."""
    entry = {"Id": kind, "Spawners": "ALL", "DeSpawners": [], "SpawnRule": {"ruleEntries": [{"tileToSpawn": "%s;%d;0" % (template, color)}], "numberOfExecutions": -1},
             "autoCalculeByWinCondition": True, "TotalTilesToSpawn": 0, "TurnsToSpawn": turns, "MaxTilesToSpawnPerTurn": per_turn,
             "MaxTilesOnBoard": on_board, "DropperSpawnerInitialTurnsDelay": delay}
    if min_group is not None:
        entry["minTilesToDestroy"] = min_group
    return entry


def irregular_creator(*panels):
    """An irregular cage panel creator entry; each panel is (cells, lives, layer) with cells a list of (row, col),
    its counter over the first cell."""
    records = []
    for cells, lives, layer in panels:
        rows = [r for r, _ in cells]
        cols = [c for _, c in cells]
        records.append({"MinRow": min(rows), "MinCol": min(cols), "MaxRow": max(rows), "MaxCol": max(cols), "Lives": lives, "Layer": layer,
                        "CounterPositionOffset_X": 0.0, "CounterPositionOffset_Y": 0.0, "CounterPositionOffset_Z": -0.2,
                        "Cells": [{"Row": r, "Col": c} for r, c in cells]})
    return {"Id": "QuorPanelCreator_IrregularController", "IrregularPanels": records}


def tunnel_through(entries, exits, direction):
    """The tunnel-through configurator entry: entry and exit cells (row, col) and the digging direction
    (1 up, 2 right, 3 down, 4 left)."""
    return {"Id": "QuorTunnelThroughController", "Entries": [{"Row": r, "Col": c} for r, c in entries],
            "Exits": [{"Row": r, "Col": c} for r, c in exits], "Direction": direction}


def regenerator(turns):
    """A grower regrowth entry: one group, regrowing one grower a move from that many moves on."""
    return {"Id": "QuorRegeneratorController", "RegenerationGroups": [{"TypeToRegenerate": 9, "LayersToRegenerate": 1, "TurnsBeforeRegenerating": turns}]}


def conveyor(*belts):
    """A conveyor belt entry; each belt is a closed list of cells (row, col) in the order the tiles travel. Between two
    side neighbours the sense is their direction; a jump to a cell that is no side neighbour is a teleport, whose sense
    is that of the step before it."""
    senses = {(0, -1): 1, (-1, 0): 2, (0, 1): 3, (1, 0): 4}
    records = []
    for cells in belts:
        n = len(cells)
        belt = []
        for i, (r, c) in enumerate(cells):
            nr, nc = cells[(i + 1) % n]
            pr, pc = cells[(i - 1) % n]
            step = (nr - r, nc - c)
            teleport = step not in senses
            sense = senses[step] if not teleport else senses[(r - pr, c - pc)]
            belt.append({"Row": r, "Col": c, "NextRow": nr, "NextCol": nc, "PrevRow": pr, "PrevCol": pc, "Sense": sense,
                         "IsTeleport": teleport, "CanBeTeleport": teleport})
        records.append({"cells": belt})
    return {"Id": "QuorConveyorBeltController", "ConveyorBelts": records}


def ring(top, left, bottom, right):
    """The cells of a rectangle's edge, clockwise from its top-left corner."""
    cells = [(top, c) for c in range(left, right + 1)]
    cells += [(r, right) for r in range(top + 1, bottom + 1)]
    cells += [(bottom, c) for c in range(right - 1, left - 1, -1)]
    cells += [(r, left) for r in range(bottom - 1, top, -1)]
    return cells


# ---- Orvessa Level 0: the introduction, small square boards with few colours ----
level("OrvessaLevel0_01", 4, [
    "# . . . . . #",
    ". . . . . . .",
    ". . 1 . 1 . .",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
    "# . . . . . #",
], goal_slots=(1,))
level("OrvessaLevel0_02", 4, [
    ". . . . . . .",
    ". . . . . . .",
    ". . 3 . 3 . .",
    ". . . # . . .",
    ". . 3 . 3 . .",
    ". . . . . . .",
    ". . . . . . .",
], goal_slots=(3,))
level("OrvessaLevel0_03", 4, [
    "# # . . . # #",
    "# . . . . . #",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
    "# . . . . . #",
    "# # . . . # #",
])
level("OrvessaLevel0_04", 5, [
    ". . . # . . .",
    ". . . # . . .",
    ". . . . . . .",
    ". 1 . . . 4 .",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
], goal_slots=(1, 4))
level("OrvessaLevel0_05", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . # . . # . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . # . . # . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(2,))

# The opening story's level: three boards played one after the other, the story beside them moving on with each.
level("OrvessaLevel0_06", 4, [
    "# . . . . . #",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
    "# . . . . . #",
], goal_slots=(2,), next_boards=(dict(colors=4, goal_slots=(3,), rows=[
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
    ". . . # . . .",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
]), dict(colors=5, goal_slots=(1,), rows=[
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
])))

# The scripted lessons (the level templates add them): an information pop-up after the first match, a guided swap of
# (3,4) down into the row of (4,2) and (4,3), and the robot power-up.
level("OrvessaLevel0_07", 4, [
    "# . . . . . #",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
    "# . . . . . #",
], goal_slots=(3,))
level("OrvessaLevel0_08", 4, [
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
    ". . . . . . .",
], goal_slots=(2,))
level("OrvessaLevel0_09", 5, [
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
], goal_slots=(4,))

# ---- Orvessa: the first planet ----
level("Orvessa_01", 5, [
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . 1 1 . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
], goal_slots=(1,))
level("Orvessa_02", 5, [
    "# # . . . . # #",
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
    "# # . . . . # #",
], goal_slots=(3,))
level("Orvessa_03", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . # # . . .",
    ". . # # # # . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
])
level("Orvessa_04", 5, [
    ". . . # # . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . # # . . .",
], goal_slots=(2, 4))
level("Orvessa_05", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". b b . . b b .",
    ". b b . . b b .",
    ". . . . . . . .",
    ". . . . . . . .",
])
level("Orvessa_06", 5, [
    "# . . . . . . . #",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . # . . . .",
    ". . . # # # . . .",
    ". . . . # . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    "# . . . . . . . #",
], goal_slots=(5,), next_boards=(dict(colors=5, goal_slots=(2,), rows=[
    "# # . . . . # #",
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . # # . . .",
    ". . . # # . . .",
    ". . . . . . . .",
    "# . . . . . . #",
    "# # . . . . # #",
]),))
level("Orvessa_07", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], gravity="Top")
level("Orvessa_08", 6, [
    "# # . . . . # #",
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . . . . . .",
    ". B B . . B B .",
    ". b b b b b b .",
    ". . . . . . . .",
    "# . . . . . . #",
], goal_slots=(6,))
level("Orvessa_09", 7, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . o o . . .",
    ". . . o o . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(1, 3, 7))
level("Orvessa_10", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . M . . M . .",
    ". . . M M . . .",
    ". . M . . M . .",
    ". . . . . . . .",
    ". . . . . . . .",
])
level("Orvessa_11", 5, [
    ". . . # # . . .",
    ". . . # # . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . # # . . .",
    ". . . # # . . .",
], gravity="Left")
level("Orvessa_12", 5, [
    "# # # . . # # #",
    "# # . . . . # #",
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
    "# # . . . . # #",
    "# # # . . # # #",
], goal_slots=(4,))
level("Orvessa_13", 6, [
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . # . . . # . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . # . . . # . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
], goal_slots=(2,))
level("Orvessa_14", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". b . . . . b .",
    ". B M . . M B .",
    ". B M . . M B .",
    ". b b . . b b .",
    ". . b . . b . .",
    ". . . . . . . .",
])
level("Orvessa_15", 7, [
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . G . . . .",
    ". . . . . . . .",
    ". . . . G . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
], gravity="Right", goal_slots=(6, 7), controllers=[panel_creator((1, 6, 2, 2, 2, 0, 0), (5, 6, 2, 2, 2, 0, 0))])
level("Orvessa_16", 6, [
    ". . . . # . . . .",
    ". . . . # . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    "# # . . . . . # #",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . # . . . .",
    ". . . . # . . . .",
], controllers=[panel_creator((6, 0, 3, 3, 2, 0, 0), (7, 0, 2, 2, 2, 1, 0), (5, 5, 4, 4, 3, 1, 1))])
level("Orvessa_17", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . e e . . .",
    ". . . e e . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], gravity="Top", goal_slots=(1,), controllers=[panel_creator((0, 0, 4, 2, 3, 0, 1), (0, 5, 3, 3, 2, 0, 0))])
level("Orvessa_18", 5, [
    "# . . . . . . #",
    ". . h h h h . .",
    ". h H . . H h .",
    ". h . H H . h .",
    ". h . H H . h .",
    ". h H . . H h .",
    ". . h h h h . .",
    "# m . . . . m #",
])
level("Orvessa_19", 4, [
    "# # D . . D # #",
    "# . D . . D . #",
    ". . . . . . . .",
    ". . . # # . . .",
    ". . . # # . . .",
    ". . . . . . . .",
    "# . . . . . . #",
    "# # . . . . # #",
])
level("Orvessa_20", 6, [
    ". . . . . . . . .",
    ". H H . . . H H .",
    ". H H . . . H H .",
    ". . . . . . . . .",
    ". . . . h . . . .",
    ". . . . . . . . .",
    ". h h . . . h h .",
    ". h h . . . h h .",
    ". . . . . . . . .",
], symbols=(
    [(1, 1, 2, 2, 1), (1, 6, 2, 2, 2), (6, 1, 2, 2, 3), (6, 6, 2, 2, 4)],
    [(1, 1, 2, 2, 3), (1, 6, 2, 2, 4), (6, 1, 2, 2, 1), (6, 6, 2, 2, 2), (4, 4, 1, 1, 50)],
))
level("Orvessa_21", 5, [
    ". . . . . . . .",
    ". q . . . . q .",
    ". . . X . . . .",
    ". . . . . . . .",
    ". . . . G . . .",
    ". K . . . . K .",
    ". . . . . . . .",
    ". . . . . . . .",
], controllers=[panel_creator((6, 3, 2, 2, 2, 0, 1, True))])
level("Orvessa_22", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "z z z z z z z z",
    "z z z z z z z z",
], goal_slots=(2,))
level("Orvessa_23", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], controllers=[irregular_creator(
    ([(5, 0), (6, 0), (7, 0), (7, 1), (7, 2)], 3, 0),
    ([(5, 7), (6, 7), (6, 6), (7, 6), (7, 7)], 2, 0),
    ([(0, 3), (0, 4), (1, 3), (1, 4), (2, 4)], 2, 1),
)])
level("Orvessa_24", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . # # . . .",
    ". . . # # . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(3,), controllers=[tunnel_through([(0, 1), (0, 6)], [(7, 1), (7, 6)], 3)], next_boards=(dict(colors=5, goal_slots=(4,), rows=[
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
], controllers=[irregular_creator(([(6, 0), (7, 1), (6, 1), (7, 2)], 2, 0))]),))
level("Orvessa_25", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
])
level("Orvessa_26", 5, [
    ". . . . . . . .",
    ". q . . . . q .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], controllers=[irregular_creator(
    ([(3, 3), (3, 4), (4, 2), (4, 3), (4, 4), (4, 5), (5, 3), (5, 4)], 3, 0),
)])
level("Orvessa_27", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . K . . K . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "z z z . . z z z",
    "z z z . . z z z",
    "z z z . . z z z",
], goal_slots=(1,))
level("Orvessa_28", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . G . . G . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . X X . . .",
    ". . . . . . . .",
    ". . . . . . . .",
])
level("Orvessa_29", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(5,), controllers=[panel_creator((0, 0, 3, 2, 2, 0, 0), (0, 5, 3, 2, 2, 0, 1))], next_boards=(dict(colors=5, goal_slots=(5,), rows=[
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . q q . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], controllers=[irregular_creator(([(6, 0), (7, 0), (7, 1)], 2, 0), ([(6, 7), (7, 7), (7, 6)], 2, 0))]),))
level("Orvessa_30", 6, [
    ". . . . . . . .",
    ". q . . . . q .",
    ". . . X . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "z z z z z z z z",
    "z z z z z z z z",
], goal_slots=(6,), controllers=[irregular_creator(([(3, 0), (4, 0), (4, 1)], 2, 0), ([(3, 7), (4, 7), (4, 6)], 2, 0))])

# ---- Velmoran: the second planet, wider colour sets and mixed gravity ----
level("Velmoran_01", 6, [
    ". . . . # . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    "# . . . . . . . #",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . # . . . .",
], goal_slots=(2, 5))
level("Velmoran_02", 6, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], columns_gravity={4: "Top", 5: "Top", 6: "Top", 7: "Top"})
level("Velmoran_03", 7, [
    "# . . . . . . #",
    ". . . . . . . .",
    ". M . . . . M .",
    ". . M . . M . .",
    ". . M . . M . .",
    ". M . . . . M .",
    ". . . . . . . .",
    "# . . . . . . #",
], goal_slots=(7,))
level("Velmoran_04", 6, [
    ". . . # # . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . # # . . .",
], gravity="Left", goal_slots=(1, 6))
level("Velmoran_05", 5, [
    ". . . . . . . . .",
    ". G . . . . . G .",
    ". G b . . . b G .",
    ". G b b . b b G .",
    ". G b . . . b G .",
    ". G b . . . b G .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
])
level("Velmoran_06", 6, [
    "# # # . . . # # #",
    "# # . . . . . # #",
    "# . . . . . . . #",
    ". . S . . . S . .",
    ". . . . . . . . .",
    ". . S . . . S . .",
    "# . . . S . . . #",
    "# # . . . . . # #",
    "# # # . . . # # #",
])
level("Velmoran_07", 6, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". I I . . I I .",
    ". I . . . . I .",
    ". . . . . . . .",
    ". I . . . . I .",
    ". I I . . I I .",
    ". . . . . . . .",
], goal_slots=(3,))
level("Velmoran_08", 6, [
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . o o o . . .",
    ". Q . . . . . Q .",
    ". . . Q . Q . . .",
    ". Q . . . . . Q .",
    ". . . o o o . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
], goal_slots=(4, 5))
level("Velmoran_09", 6, [
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". M M . . . M M .",
    ". M . . . . . M .",
    ". M . . g . . M .",
    ". M . . g g . M .",
    ". M M . . . M M .",
    ". . . . . . . . .",
    ". . . . . . . . .",
], controllers=[replicator(21, 2)])
level("Velmoran_10", 6, [
    "# . . . . . . . #",
    ". . . . . . . . .",
    ". . F f . . . . .",
    ". . f . . . . . .",
    ". . . . . . . . .",
    ". . . . . . f . .",
    ". . . . . f F . .",
    ". . . . . . . . .",
    "# . . . . . . . #",
], goal_slots=(1, 2, 3), controllers=[replicator(9, 3, layered=True), regenerator(2)])
level("Velmoran_11", 6, [
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . # . # . . .",
    "# v # ^ # ^ # v #",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
], goal_slots=(1, 4))
level("Velmoran_12", 6, [
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    "# # t # t # t # #",
    "# # t # t # t # #",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
], goal_slots=(2, 5))
level("Velmoran_13", 5, [
    "x x x x x x x x",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "p p p p p p p p",
], battle=True, controllers=[enemy(60)])
level("Velmoran_14", 6, [
    "# x x x x x x x #",
    ". . . . . . . . .",
    ". . . # . # . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . # . # . . .",
    ". . . . . . . . .",
    "# p p p p p p p #",
], battle=True, controllers=[enemy(90, max_extra_moves=2, chance_to_create_trigger=30, chance_to_include_triggers=30)])
level("Velmoran_15", 6, [
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . # t # . . .",
    "# v # ^ t ^ # v #",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
], goal_slots=(3,))

# Conveyor belts: a loop round the middle, then two rows that jump back across the board.
level("Velmoran_16", 6, [
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
], goal_slots=(1, 4), controllers=[conveyor(ring(2, 2, 6, 6))])
level("Velmoran_17", 6, [
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
], goal_slots=(3,), controllers=[conveyor([(2, c) for c in range(9)], [(6, c) for c in range(8, -1, -1)])])
# The shrinking board, the worm that bites it from below and the compactor whose walls close in (their cuts are
# the levels' own, in LevelTemplates).
level("Velmoran_18", 6, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(2,))
level("Velmoran_19", 6, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(5,))
level("Velmoran_20", 6, [
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
], goal_slots=(1, 6))

# ---- Velmoran 21 to 25: coins that link into groups, pipes, crystal walls, a target-match sequence ----
COINS = "QuorConnectionSpawnerController"
PIPES = "QuorSpawnerController"
level("Velmoran_21", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . c . . c . .",
    ". c . . . . c .",
    ". . . . . . . .",
], controllers=[tile_spawner(COINS, COIN, per_turn=2, on_board=8, turns=1, min_group=4)])
level("Velmoran_22", 5, [
    ". . . . . . . . .",
    ". . . . . . . . .",
    ". w w . . . w w .",
    ". w . . . . . w .",
    ". . . . c . . . .",
    ". w . . . . . w .",
    ". w w . . . w w .",
    ". . . c . c . . .",
    ". . . . . . . . .",
], controllers=[tile_spawner(COINS, COIN, per_turn=2, on_board=8, turns=1, min_group=4)])
level("Velmoran_23", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . P . . P . .",
    ". . P . . P . .",
    ". . . . . . . .",
    ". P . . . . P .",
    ". . . . . . . .",
    ". . . . . . . .",
], controllers=[tile_spawner(PIPES, PIPE, per_turn=2, on_board=6, turns=1)])
level("Velmoran_24", 5, [
    ". . . . D . . . .",
    ". . . . . . . . .",
    ". . P . . . P . .",
    ". . P . . . P . .",
    "w w . . . . . w w",
    "w . . . . . . . w",
    ". . . P . P . . .",
    ". . . . . . . . .",
    ". . . . . . . . .",
], controllers=[tile_spawner(PIPES, PIPE, per_turn=2, on_board=6, turns=1),
                tile_spawner("QuorDropperSpawnerController", DROP, color=0, per_turn=1, on_board=2, turns=3)])
level("Velmoran_25", 5, [
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . c . . c . .",
    ". c . . . . c .",
    "# . . . . . . #",
], controllers=[tile_spawner(COINS, COIN, per_turn=2, on_board=8, turns=1, min_group=4)])

# ---- Orvessa 31 on: board characters beside the board (their entries are in the level catalogue) ----
level("Orvessa_31", 5, [
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
], goal_slots=(1, 2))
level("Orvessa_32", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . # . . # . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . # . . # . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(4,))
level("Orvessa_33", 5, [
    ". . . . . . . .",
    ". b . . . . b .",
    ". . B . . B . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . B . . B . .",
    ". b . . . . b .",
    ". . . . . . . .",
], goal_slots=(2, 3))
level("Orvessa_34", 5, [
    "# . . . . . . #",
    ". . . . . . . .",
    ". . b . . b . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . b . . b . .",
    ". . . . . . . .",
    "# . . . . . . #",
], goal_slots=(2, 4))
level("Orvessa_35", 5, [
    ". . . . . . . .",
    ". i . . . . i .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . i . . . .",
    ". . . . . . . .",
], goal_slots=(1, 3), controllers=[panel_creator((3, 0, 2, 2, 2, 0, 0), (3, 6, 2, 2, 2, 0, 0))])
level("Orvessa_36", 4, [
    "# # D . . D # #",
    "# . D . . D . #",
    "D . . . . . . D",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
    "# # . . . . # #",
])

# ---- Orvessa 39 on: characters with configurable and animation behaviours, and a target-tile spawner ----
# Scrap canisters come in through the two middle spawner cells only, one on the board at a time.
level("Orvessa_39", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
    "# # . . . . # #",
], goal_slots=(2,), controllers=[dict(tile_spawner("QuorDropperSpawnerController", DROP, color=0, per_turn=1, on_board=1, turns=2),
                                      Spawners=[{"Row": 0, "Col": 3}, {"Row": 0, "Col": 4}], autoCalculeByWinCondition=False, TotalTilesToSpawn=6)])
# The bottom rows wake when enough tiles of the goal's colour are collected; the idle wrecker steps out meanwhile.
level("Orvessa_40", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "z z z z z z z z",
    "z z z z z z z z",
], goal_slots=(3,))
# Three dormant rows that a mover opens one by one while it carries the thief over the board.
level("Orvessa_41", 5, [
    ". . . . . . . .",
    ". b . . . . b .",
    ". . . . . . . .",
    ". . b . . b . .",
    ". . . . . . . .",
    "z z z z z z z z",
    "z z z z z z z z",
    "z z z z z z z z",
], goal_slots=(2,))
# A thrower drops blocker plates on the cells it marks; a second one takes a cell off the board for two moves.
level("Orvessa_42", 5, [
    "# . . . . . . #",
    ". b . . . . b .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
], goal_slots=(2, 4))
# A shooter keeps setting the blocker thrower's count back, until its record makes it miss.
level("Orvessa_43", 5, [
    ". . . . . . . .",
    ". . b . . b . .",
    ". . . . . . . .",
    ". . . # # . . .",
    ". . . # # . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(1, 3))
# A ship knocks tiles out and flies off and back on alternate turns while the shooter fires at it.
level("Orvessa_44", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". # . . . . # .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". # . . . . # .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(2, 5))

# ---- Orvessa 37 on: scripted characters beside the board (their templates are in the level catalogue) ----
level("Orvessa_37", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . # # . . .",
    ". . . # # . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(1,))
level("Orvessa_38", 5, [
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
], goal_slots=(2, 3))
level("Orvessa_45", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(1, 4))
level("Orvessa_46", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . h h . . . .",
    ". . h h . . b .",
    ". . . . . . . .",
    ". . . . b . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(2, 5))
level("Orvessa_47", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(3, 4))
level("Orvessa_48", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(2, 4))

level("Orvessa_49", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(1, 4))
level("Orvessa_50", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(2, 3))
level("Orvessa_51", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(3, 5))
level("Orvessa_52", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(2, 4))
level("Orvessa_53", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(1, 3))
level("Orvessa_54", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(4, 5))
level("Orvessa_55", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(2, 5))

# ---- Scrapstorm: the timed event's twelve levels (checkpoints at 4, 8 and 12) ----
level("Scrapstorm_01", 6, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(6,))
level("Scrapstorm_02", 5, [
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
])
level("Scrapstorm_03", 6, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . # . . # . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . # . . # . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(1, 6))
level("Scrapstorm_04", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". b . . . . b .",
    "b b b . . b b b",
    ". b . . . . b .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(4,))
level("Scrapstorm_05", 7, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . # # . . .",
    ". . . # # . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(7,))
level("Scrapstorm_06", 5, [
    "# # . . . . # #",
    "# . . . . . . #",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    "# . . . . . . #",
    "# # . . . . # #",
])
level("Scrapstorm_07", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(2, 5))
level("Scrapstorm_08", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". M . M M . M .",
    ". . . . . . . .",
    ". M . M M . M .",
    ". . . . . . . .",
])
level("Scrapstorm_09", 7, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(6, 7))
level("Scrapstorm_10", 5, [
    ". . . . . . . .",
    ". . # . . # . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . # . . # . .",
    ". . . . . . . .",
])
level("Scrapstorm_11", 5, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". G G . . G G .",
    ". G G . . G G .",
    ". . . . . . . .",
], goal_slots=(1,))
level("Scrapstorm_12", 6, [
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
    ". . . . . . . .",
], goal_slots=(3, 4, 6))

CHAPTERS = {"OrvessaLevel0": "OrvessaLevel0_", "Orvessa": "Orvessa_", "Velmoran": "Velmoran_", "Scrapstorm": "Scrapstorm_"}


def prop(name, kind, value):
    return {"Name": name, "RawValue": value, "Group": "", "ValueType": kind}


def symbol_controllers(symbols):
    """The buried-symbol creator of a board; document sizes count the cells beyond the first."""
    if not symbols:
        return []
    lists = [[{"OriginRow": r, "OriginCol": c, "HorizontalSize": cols - 1, "VerticalSize": rows - 1, "Variant": v}
              for (r, c, rows, cols, v) in group] for group in symbols]
    return [{"Id": "QuorBurriedSymbolCreatorController", "BurriedSymbols": lists}]


def build(info):
    boards = [build_board(info)]
    for later in info["next_boards"]:
        boards.append(build_board(dict(info, colors=later["colors"], rows=later["rows"], goal_slots=later["goal_slots"], columns_gravity={},
                                       controllers=later.get("controllers", []), symbols=())))
    return {"boards": boards}


def build_board(info):
    rows = [r.split() for r in info["rows"]]
    n_rows, n_cols = len(rows), len(rows[0])
    assert all(len(r) == n_cols for r in rows), "ragged rows"

    def gravity_of(c):
        return info["columns_gravity"].get(c, info["gravity"])

    def playable(r, c):
        return 0 <= r < n_rows and 0 <= c < n_cols and rows[r][c] not in "#otv^"

    def upstream_open(r, c):
        dr, dc = GRAVITY_STEP[gravity_of(c)]
        rr, cc = r + dr, c + dc
        while 0 <= rr < n_rows and 0 <= cc < n_cols and rows[rr][cc] == "o":
            rr, cc = rr + dr, cc + dc
        return not (0 <= rr < n_rows and 0 <= cc < n_cols) or rows[rr][cc] in "#v"

    tiles_used = {NORMAL_TILE}
    spawner_cells = []
    pieces_used = {NORMAL_PIECE}
    cells = []
    exits = [(r, c) for r in range(n_rows) for c in range(n_cols) if rows[r][c] == "v"]
    entries = [(r, c) for r in range(n_rows) for c in range(n_cols) if rows[r][c] == "^"]
    assert len(exits) == len(entries), "every exit portal needs an entry portal"
    partner = dict(zip(exits, entries))
    partner.update(zip(entries, exits))
    for r in range(n_rows):
        for c in range(n_cols):
            k = rows[r][c]
            piece = {"Id": NORMAL_PIECE}
            gravity = gravity_of(c)
            if gravity != "Bottom":
                piece["Properties"] = {"Properties": [prop("gravityDirection", "GRAVITY", gravity)]}
            tile = {"Id": RANDOM}
            spawner = {"EnableTileSpawnRule": True, "Id": "", "CanSpawnMissionTiles": True}
            if k == "#":
                piece = {"Id": HOLE_PIECE}
                tile = {"Id": EMPTY}
                pieces_used.add(HOLE_PIECE)
            elif k == "o":
                piece["Id"] = PASS_PIECE
                tile = {"Id": EMPTY}
                pieces_used.add(PASS_PIECE)
            elif k == "e":
                tile = {"Id": EMPTY}
            elif k == "t":
                piece = {"Id": TUNNEL_PIECE}
                tile = {"Id": EMPTY}
                pieces_used.add(TUNNEL_PIECE)
            elif k in "v^":
                pr, pc = partner[(r, c)]
                piece = {"Id": PORTAL_PIECE, "Properties": {"Properties": [
                    prop("isExitFromBoard", "BOOL", k == "v"), prop("connectedRow", "INTEGER", pr), prop("connectedCol", "INTEGER", pc)]}}
                tile = {"Id": EMPTY}
                pieces_used.add(PORTAL_PIECE)
            elif k == "m":
                piece["Id"] = MEKKAN_PIECE
                piece.setdefault("Properties", {"Properties": []})["Properties"] += [prop("NumLayers", "INTEGER", 2), prop("hasMekkan", "BOOL", True)]
                pieces_used.add(MEKKAN_PIECE)
            elif k == "z":
                piece["Id"] = EXPANDABLE_PIECE
                pieces_used.add(EXPANDABLE_PIECE)
            elif k in "hH":
                piece["Id"] = LAYERED_PIECE
                piece.setdefault("Properties", {"Properties": []})["Properties"].append(prop("NumLayers", "INTEGER", 1 if k == "h" else 2))
                pieces_used.add(LAYERED_PIECE)
            elif k.isdigit():
                tile = {"Id": NORMAL_TILE, "Properties": {"Properties": [prop("tileColor", "INTEGER", int(k))]}}
            elif k in "bB":
                tile = {"Id": BLOCKER, "Properties": {"Properties": [prop("NumLayers", "INTEGER", 1 if k == "b" else 2)]}}
            elif k == "M":
                tile = {"Id": METAL, "Properties": {"Properties": [prop("NumLayers", "INTEGER", 3)]}}
            elif k == "D":
                tile = {"Id": DROP}
            elif k == "i":
                tile = {"Id": INMORTAL}
            elif k == "c":
                tile = {"Id": COIN}
            elif k == "r":
                tile = {"Id": ROLLER}
            elif k == "C":
                tile = {"Id": CHARGER, "Properties": {"Properties": [prop("NumLayers", "INTEGER", 3)]}}
            elif k == "P":
                tile = {"Id": PIPE, "Properties": {"Properties": [prop("tileColor", "INTEGER", 1)]}}
            elif k == "w":
                tile = {"Id": WALL, "Properties": {"Properties": [prop("NumLayers", "INTEGER", 1)]}}
            elif k == "G":
                tile = {"Id": METAL_GEM, "Properties": {"Properties": [prop("NumLayers", "INTEGER", 1)]}}
            elif k in LAYERED:
                template, layers = LAYERED[k]
                tile = {"Id": template, "Properties": {"Properties": [prop("NumLayers", "INTEGER", layers)]}}
            if info.get("battle") and piece["Id"] == NORMAL_PIECE:
                piece["Id"] = BATTLE_PIECE
                owner = {"p": "player", "x": "enemy"}.get(k)
                if owner:
                    piece.setdefault("Properties", {"Properties": []})["Properties"].append(prop("ownedBy", "BATTLEOWNEDBY", owner))
                pieces_used.add(BATTLE_PIECE)
            if tile["Id"] not in (RANDOM, EMPTY):
                tiles_used.add(tile["Id"])
            if playable(r, c) and upstream_open(r, c):
                spawner = {
                    "EnableTileSpawnRule": True,
                    "Id": "QuorTileSpawner",
                    "CanSpawnMissionTiles": True,
                    "FirstTimeSpawnRules": [],
                    "TileSpawnRules": [{"ruleEntries": [{"tileToSpawn": ";-1;0"}], "numberOfExecutions": -1}],
                }
            cells.append({"BoardPiece": piece, "Tile": tile, "Spawner": spawner})
            if spawner["Id"]:
                spawner_cells.append({"Row": r, "Col": c})

    controllers = []
    for entry in info["controllers"]:
        entry = dict(entry)
        if entry.get("Spawners") == "ALL":
            entry["Spawners"] = list(spawner_cells)
        if "SpawnRule" in entry:
            for rule in entry["SpawnRule"]["ruleEntries"]:
                tiles_used.add(rule["tileToSpawn"].split(";")[0])
        controllers.append(entry)
    colors = info["colors"]
    generic = [(i + 1) not in info["goal_slots"] for i in range(colors)]
    board = {
        "NumRows": n_rows,
        "NumCols": n_cols,
        "MaxBoardColors": colors,
        "MaxFreeFallBoardColors": min(colors, 5),
        "Cells": cells,
        "Controllers": controllers + symbol_controllers(info.get("symbols", ())),
        "BoardPiecePrefabNames": sorted(pieces_used),
        "TilePrefabNames": sorted(tiles_used) + [RANDOM, EMPTY],
        "GenericColors": generic,
        "Confs": [None, None, None],
    }
    return board


def main():
    root = os.path.join("data", "content", "Levels")
    for name, info in L.items():
        chapter = next(folder for folder, prefix in CHAPTERS.items() if name.startswith(prefix) and name[len(prefix):].isdigit())
        folder = os.path.join(root, chapter, "src")
        os.makedirs(folder, exist_ok=True)
        with open(os.path.join(folder, name + ".json"), "w", encoding="utf-8") as f:
            json.dump(build(info), f, indent=1)
            f.write("\n")
    print(len(L), "layouts written")


if __name__ == "__main__":
    main()
