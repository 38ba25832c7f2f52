using System.Collections;
using System.Numerics;
using DebugTools.Demo;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using QuorCasual.Game.Effects;
using QuorCasual.Game.Feedback;

namespace QuorCasual.Demo;

/// <summary>
/// The two families of bomb and line effects side by side on one 9x9 board: the game's own on the left half
/// (columns 1 and 2), the generic family on the right half (columns 6 and 7), each tile given its family's effect
/// template. On a timeline of game time: at 1 s both bombs blast; at 3 s both column tiles sweep; at 5 s and 6.5 s
/// two bombs are swapped together on the left, then on the right; at 8.5 s and 10.5 s two line tiles, left then
/// right. The three glow overlays light the top row's corners and centre from 0.5 s. Each step is logged as
/// "EffectFamiliesDemo: ...".
/// </summary>
public static class EffectFamiliesDemo
{
    public const string SCENE_NAME = "EffectFamilies";

    /// <summary>A board without ready matches: the tiles of each step are put in by the timeline.</summary>
    public static readonly string[] Rows =
    {
        "1S 2S 3S 4S 5S 1S 2S 3S 4S",
        "3 4 5 1 2 3 4 5 1",
        "5 1 2 3 4 5 1 2 3",
        "2 3 4 5 1 2 3 4 5",
        "4 5 1 2 3 4 5 1 2",
        "1 2 3 4 5 1 2 3 4",
        "3 4 5 1 2 3 4 5 1",
        "5 1 2 3 4 5 1 2 3",
        "2 3 4 5 1 2 3 4 5",
    };

    [DemoScene(SCENE_NAME, Order = 25)]
    public static void Build(Scene scene)
    {
        var camera = SpecialTilesDemo.BuildStage();
        Label("game family", new Vector3(1.5f * 1.008f, 1.1f, 0f));
        Label("generic family", new Vector3(6.5f * 1.008f, 1.1f, 0f));
        BoardModelDemo.StartOnFirstFrame(() =>
        {
            var demo = SpecialTilesDemo.Start(camera, Rows, false);
            new SceneObject("Effect families timeline").Add<EffectFamiliesDemoDriver>().demo = demo;
        });
    }

    private static void Label(string text, Vector3 at)
    {
        var label = new SceneObject("Label " + text).Add<TextRenderer>();
        label.Transform.LocalPosition = at;
        label.FontSize = 40;
        label.CharacterSize = 0.012f;
        label.Text = text;
        label.Color = new Color(0.9f, 0.95f, 1f, 1f);
        label.SortingLayerName = "Effects";
    }
}

/// <summary>Runs the side-by-side steps at their game times.</summary>
internal sealed class EffectFamiliesDemoDriver : Component
{
    public BoardModelDemo? demo;
    private float time;
    private int step;

    private static readonly float[] Times = { 0.5f, 1f, 3f, 5f, 6.5f, 8.5f, 10.5f };

    protected override void OnUpdate()
    {
        if (demo == null || step >= Times.Length) return;
        time += GameTime.Delta;
        if (time < Times[step]) return;
        switch (step)
        {
            case 0: Glows(); break;
            case 1:
                Fire(Put(4, 1, TileTypeAsset.BOMB, 1, EffectFamily.Game), "bomb, game family");
                Fire(Put(4, 7, TileTypeAsset.BOMB, 1, EffectFamily.Generic), "bomb, generic family");
                break;
            case 2:
                Fire(Put(6, 1, TileTypeAsset.DIRECTIONAL_VER, 3, EffectFamily.Game), "column tile, game family");
                Fire(Put(6, 7, TileTypeAsset.DIRECTIONAL_VER, 3, EffectFamily.Generic), "column tile, generic family");
                break;
            case 3: Swap(5, 1, 5, 2, TileTypeAsset.BOMB, EffectFamily.Game, "bomb with bomb"); break;
            case 4: Swap(5, 6, 5, 7, TileTypeAsset.BOMB, EffectFamily.Generic, "bomb with bomb"); break;
            case 5: Swap(2, 1, 2, 2, TileTypeAsset.DIRECTIONAL_HOR, EffectFamily.Game, "line with line"); break;
            case 6: Swap(7, 6, 7, 7, TileTypeAsset.DIRECTIONAL_HOR, EffectFamily.Generic, "line with line"); break;
        }
        step++;
    }

    private void Glows()
    {
        Glow(0, 0, QuorGlowEffectType.BRIGHT_GLOW, QuorGlowEffectDirection.RIGHT);
        Glow(0, 4, QuorGlowEffectType.ELECTRIC_GLOW, QuorGlowEffectDirection.RIGHT);
        Glow(0, 8, QuorGlowEffectType.DIRECTIONAL_GLOW, QuorGlowEffectDirection.DOWN_LEFT);
    }

    private void Glow(int row, int col, QuorGlowEffectType type, QuorGlowEffectDirection direction)
    {
        if (demo!.grid[row, col]?.Tile?.tileGraphicController is not QuorTileGraphicController graphics) return;
        EngineLog.Info("EffectFamiliesDemo: " + type + " at " + row + "," + col);
        graphics.ActivateGlow(type, direction);
    }

    private AbstractTile Put(int row, int col, int type, int color, EffectFamily family)
    {
        var cell = demo!.grid[row, col]!;
        var old = cell.Tile;
        if (old != null)
        {
            cell.Tile = null;
            old.DestroyGameObject();
        }
        var tile = demo.renderer.SpawnSpecificTileAt(new BoardCoord(row, col), type, color, false);
        if (tile is TriggerTile trigger)
            trigger.triggerEffect = type == TileTypeAsset.BOMB ? GenericEffectTemplates.BombOf(family) : GenericEffectTemplates.LineOf(family);
        return tile;
    }

    private void Fire(AbstractTile tile, string what)
    {
        EngineLog.Info("EffectFamiliesDemo: " + what + " fires at " + tile.BoardPiece?.BoardPosition.row + "," + tile.BoardPiece?.BoardPosition.col);
        StartRoutine(FireSoon(tile));
    }

    /// <summary>Fires once the new tile has passed its 0.1 s immunity and stands still.</summary>
    private IEnumerator FireSoon(AbstractTile tile)
    {
        yield return Wait.Seconds(0.15f);
        while (tile.IsAlive() && tile.IsMoving) yield return null;
        if (tile.IsAlive()) tile.Destroy(true, true, true, true);
    }

    /// <summary>Puts two special tiles of a type and swaps them, with the combination's effect of the family.</summary>
    private void Swap(int r1, int c1, int r2, int c2, int type, EffectFamily family, string what)
    {
        var a = Put(r1, c1, type, 2, family);
        var b = Put(r2, c2, type == TileTypeAsset.DIRECTIONAL_HOR ? TileTypeAsset.DIRECTIONAL_VER : type, 2, family);
        EngineLog.Info("EffectFamiliesDemo: " + what + ", " + family + " family, at " + r1 + "," + c1);
        StartRoutine(SwapSoon(a, b, family));
    }

    private IEnumerator SwapSoon(AbstractTile a, AbstractTile b, EffectFamily family)
    {
        yield return Wait.Seconds(0.15f);
        while (a.IsAlive() && b.IsAlive() && (a.IsMoving || b.IsMoving)) yield return null;
        if (!a.IsAlive() || !b.IsAlive()) yield break;
        var handler = demo!.manager.triggersCombinedController?.FindHandler(a, b);
        if (handler != null)
            handler.destroyEffectPrefab = a.tileType == TileTypeAsset.BOMB ? GenericEffectTemplates.BombBombOf(family) : GenericEffectTemplates.CrossOf(family);
        demo.manager.boardAnimations!.TryToMoveTile(a, b);
    }
}
