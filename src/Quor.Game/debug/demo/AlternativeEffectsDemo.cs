using System.Collections;
using DebugTools.Demo;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using QuorCasual.Game.Effects;

namespace QuorCasual.Demo;

/// <summary>
/// The generic family's colour-bomb and crystal-bomb effects, the triple cross, the two trails and the shield on one
/// 9x9 board whose special tiles and combinations all carry the generic family. Each step starts once the board is
/// stable and no effect lives, and at least a second after the one before: a fired colour bomb, colour bomb with bomb,
/// with a line tile, with a crystal bomb, a line tile with a bomb (the triple cross), a fired crystal bomb, crystal
/// bomb with bomb, with crystal bomb, with a line tile, the straight trail, the arc trail, the shield (ended by
/// its owner's destruction 2 s later) and last two colour bombs sweeping the board column by column. Each step is
/// logged as "AlternativeEffectsDemo: ...".
/// </summary>
public static class AlternativeEffectsDemo
{
    public const string SCENE_NAME = "AlternativeEffects";
    public const string ORTHO_CAMERA = "Game Camera";
    public const string PERSPECTIVE_CAMERA = "Perspective Camera";
    public const string ARC_POINT = "Arc Point";

    public const string CROSS_SCENE_NAME = "AlternativeEffectsCross";
    public const string SWEEP_SCENE_NAME = "AlternativeEffectsSweep";

    [DemoScene(SCENE_NAME, Order = 26)]
    public static void Build(Scene scene) => Build(0);

    /// <summary>The same board from the triple cross on.</summary>
    [DemoScene(CROSS_SCENE_NAME, Order = 27)]
    public static void BuildFromCross(Scene scene) => Build(AlternativeEffectsDemoDriver.CROSS_STEP);

    /// <summary>The same board with the two colour bombs' sweep only.</summary>
    [DemoScene(SWEEP_SCENE_NAME, Order = 28)]
    public static void BuildSweep(Scene scene) => Build(AlternativeEffectsDemoDriver.SWEEP_STEP);

    private static void Build(int firstStep)
    {
        var camera = SpecialTilesDemo.BuildStage();
        // The arc trail's perspective view: it matches the board camera's frame at the board's depth and draws nothing itself.
        var distance = -camera.Transform.LocalPosition.Z;
        var perspective = new SceneObject(PERSPECTIVE_CAMERA).Add<Camera>();
        perspective.Transform.LocalPosition = camera.Transform.LocalPosition;
        perspective.Orthographic = false;
        perspective.FieldOfView = 2f * MathF.Atan(camera.OrthographicSize / distance) * QMath.Rad2Deg;
        perspective.Enabled = false;
        var arcPoint = new SceneObject(ARC_POINT, perspective.Transform);
        arcPoint.Transform.LocalPosition = new System.Numerics.Vector3(0f, 3f, distance);
        BoardModelDemo.StartOnFirstFrame(() =>
        {
            var demo = SpecialTilesDemo.Start(camera, EffectFamiliesDemo.Rows, false);
            UseGenericFamily(demo);
            new SceneObject("AISearch").Add<AISearchController>();
            var driver = new SceneObject("Alternative effects timeline").Add<AlternativeEffectsDemoDriver>();
            driver.demo = demo;
            driver.step = firstStep;
        });
    }

    /// <summary>The board's special tiles and the combination table switch to the generic family.</summary>
    public static void UseGenericFamily(BoardModelDemo demo)
    {
        var kept = new List<TilePrefab?>();
        foreach (var p in demo.renderer.tilesPrefabs)
            if (p == null || p.tileType < TileTypeAsset.BOMB || p.tileType > TileTypeAsset.TIMEBOMB) kept.Add(p);
        kept.AddRange(EffectTemplates.SpecialTiles(EffectFamily.Generic));
        demo.renderer.tilesPrefabs = kept.ToArray();
        demo.manager.triggersCombinedController?.UseFamily(EffectFamily.Generic);
    }
}

/// <summary>Runs the steps in order, each when the board is at rest and its time has come.</summary>
internal sealed class AlternativeEffectsDemoDriver : Component
{
    public BoardModelDemo? demo;
    public const int CROSS_STEP = 4;
    public const int SWEEP_STEP = 13;

    public int step;
    private float time;
    private AbstractTile? shieldOwner;

    /// <summary>The least time from one step to the next (from the start to the first).</summary>
    private static readonly float[] Gaps = { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 2f, 1f };

    private const int END_SHIELD_STEP = 12;

    protected override void OnUpdate()
    {
        if (demo == null || step >= Gaps.Length) return;
        time += GameTime.Delta;
        if (time < Gaps[step]) return;
        // The shield holds the board unstable until its owner goes: that step does not wait for rest.
        if (step != END_SHIELD_STEP && (DestroyEffect.LivingEffects > 0 || !demo.manager.logic!.IsBoardStable)) return;
        const int c = TileTypeAsset.COLORBOMB, b = TileTypeAsset.BOMB, x = TileTypeAsset.CRYSTALBOMB;
        const int h = TileTypeAsset.DIRECTIONAL_HOR, v = TileTypeAsset.DIRECTIONAL_VER;
        switch (step)
        {
            case 0: FireColorBomb(); break;
            case 1: Swap(2, 2, c, 2, 3, b, "colour bomb with bomb"); break;
            case 2: Swap(6, 2, c, 6, 3, h, "colour bomb with line"); break;
            case 3: Swap(4, 5, c, 4, 6, x, "colour bomb with crystal bomb"); break;
            case CROSS_STEP: Swap(5, 4, h, 5, 5, b, "triple cross"); break;
            case 5: Fire(Put(3, 4, x, 3), "crystal bomb fires"); break;
            case 6: Swap(3, 3, x, 3, 4, b, "crystal bomb with bomb"); break;
            case 7: Swap(6, 6, x, 6, 7, x, "crystal bomb with crystal bomb"); break;
            case 8: Swap(2, 5, x, 2, 6, v, "crystal bomb with column"); break;
            case 9: LinearTrail(); break;
            case 10: ArcTrail(); break;
            case 11: Shield(); break;
            case END_SHIELD_STEP: EndShield(); break;
            case SWEEP_STEP: Swap(4, 3, c, 4, 4, c, "colour bomb with colour bomb"); break;
        }
        time = 0f;
        step++;
    }

    private AbstractTile Put(int row, int col, int type, int color)
    {
        var cell = demo!.grid[row, col]!;
        var old = cell.Tile;
        if (old != null)
        {
            cell.Tile = null;
            old.DestroyGameObject();
        }
        return demo.renderer.SpawnSpecificTileAt(new BoardCoord(row, col), type, color, false);
    }

    private void FireColorBomb()
    {
        var bomb = (ColorBombTile)Put(4, 4, TileTypeAsset.COLORBOMB, 2);
        bomb.destroyColor = 2;
        Fire(bomb, "colour bomb fires");
    }

    private void Fire(AbstractTile tile, string what)
    {
        EngineLog.Info("AlternativeEffectsDemo: " + what + " @" + GameTime.FrameCount);
        StartRoutine(FireSoon(tile));
    }

    /// <summary>Fires once the new tile has passed its 0.1 s immunity and stands still.</summary>
    private IEnumerator FireSoon(AbstractTile tile)
    {
        yield return Wait.Seconds(0.15f);
        while (tile.IsAlive() && tile.IsMoving) yield return null;
        if (tile.IsAlive()) tile.Destroy(true, true, true, true);
    }

    private void Swap(int r1, int c1, int type1, int r2, int c2, int type2, string what)
    {
        var a = Put(r1, c1, type1, 2);
        var b = Put(r2, c2, type2, 2);
        EngineLog.Info("AlternativeEffectsDemo: " + what + " @" + GameTime.FrameCount);
        StartRoutine(SwapSoon(a, b));
    }

    private IEnumerator SwapSoon(AbstractTile a, AbstractTile b)
    {
        yield return Wait.Seconds(0.15f);
        while (a.IsAlive() && b.IsAlive() && (a.IsMoving || b.IsMoving)) yield return null;
        if (a.IsAlive() && b.IsAlive()) demo!.manager.boardAnimations!.TryToMoveTile(a, b);
    }

    private void LinearTrail()
    {
        var bomb = (TriggerTile)Put(1, 1, TileTypeAsset.CRYSTALBOMB, 4);
        bomb.triggerEffect = GenericBombEffectTemplates.TrailLinear;
        Fire(bomb, "straight trail");
    }

    private void ArcTrail()
    {
        var owner = demo!.grid[8, 0]?.Tile;
        var target = demo.grid[0, 8]?.Tile;
        if (owner == null || target == null) return;
        EngineLog.Info("AlternativeEffectsDemo: arc trail");
        var template = GenericBombEffectTemplates.TrailBezier(AlternativeEffectsDemo.ORTHO_CAMERA, AlternativeEffectsDemo.PERSPECTIVE_CAMERA, AlternativeEffectsDemo.ARC_POINT);
        var effect = World.Current.Instantiate(template, null, owner.Transform.Position).Get<DestroyEffect>();
        effect?.InitAndLaunchEffect(owner, new object[] { target });
    }

    private void Shield()
    {
        shieldOwner = demo!.grid[4, 4]?.Tile;
        if (shieldOwner == null) return;
        EngineLog.Info("AlternativeEffectsDemo: shield");
        var shield = World.Current.Instantiate(GenericBombEffectTemplates.Shield, null, shieldOwner.Transform.Position).Get<ShieldEffect>()!;
        shield.InitEffect(shieldOwner, shieldOwner.Transform.Position);
    }

    private void EndShield()
    {
        EngineLog.Info("AlternativeEffectsDemo: the shield's owner goes");
        if (shieldOwner.IsAlive()) shieldOwner!.Destroy(true, true, true, true);
    }
}
