using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>The five effect templates of an emulated combination, by the kind of tile tapped.</summary>
public abstract class AbstractCombinationEmulation : QuorDestroyEffect
{
    public ObjectTemplate? combinedWithNormal;
    public ObjectTemplate? combinedWithBomb;
    public ObjectTemplate? combinedWithColorBomb;
    public ObjectTemplate? combinedWithDirectional;
    public ObjectTemplate? combinedWithCrystalBomb;

    /// <summary>The template for a tile type 0 to 5; none for any other type.</summary>
    public ObjectTemplate? SpawnerChooser(int tileType) => tileType switch
    {
        TileTypeAsset.NORMAL => combinedWithNormal,
        TileTypeAsset.BOMB => combinedWithBomb,
        TileTypeAsset.COLORBOMB => combinedWithColorBomb,
        TileTypeAsset.DIRECTIONAL_HOR or TileTypeAsset.DIRECTIONAL_VER => combinedWithDirectional,
        TileTypeAsset.CRYSTALBOMB => combinedWithCrystalBomb,
        _ => null,
    };

    /// <summary>The tag written into the tiles the effect destroys.</summary>
    protected abstract string EffectTag { get; }

    protected override void OnCreate()
    {
        base.OnCreate();
        destroyEffectType = EffectTag;
        OnEffectFinished = _ => SceneObject.Destroy();
    }

    /// <summary>The tapped tile is required: the effect is put on it under the board's effects and launched.</summary>
    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (!TakeOwner(owner, "no tile to combine with")) return;
        PlaceUnderFxPool();
        Launch(owner);
    }

    protected abstract void Launch(AbstractTile owner);

    /// <summary>Makes the chosen effect, lets <paramref name="prepare"/> set it up, and launches it on the owner with the parameters [true].</summary>
    protected DestroyEffect? LaunchCombined(ObjectTemplate? template, AbstractTile owner, Action<DestroyEffect>? prepare = null)
    {
        if (template == null || !owner.IsAlive()) return null;
        var effect = Make(template, FxPool, owner.Transform.Position).Get<DestroyEffect>();
        if (effect != null) prepare?.Invoke(effect);
        effect?.InitAndLaunchEffect(owner, new object[] { true });
        return effect;
    }

    protected static int RandomBoardColor() => SharedRandom.Range(1, (BoardEngineLinks.ActiveRenderer?.maximumNumBoardColors ?? 7) + 1);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnEffectFinished = null;
        StopAllRoutines();
    }
}

/// <summary>
/// The second robot's bomb: plays the robot's animation and, 0.4 s later, launches what a bomb combined with the
/// tapped tile would give. The effect itself is finished at once.
/// </summary>
public class T5K9_Bomb_DestroyEffect : AbstractCombinationEmulation
{
    public const string TAG = "T5K9_Bomb";
    public const float COMBINED_DELAY = 0.4f;

    public ObjectTemplate? FX_T5K9_Prefab;

    protected override string EffectTag => TAG;

    protected override void Launch(AbstractTile owner)
    {
        if (FX_T5K9_Prefab != null) World.Current.Instantiate(FX_T5K9_Prefab, FxPool, owner.Transform.Position);
        var tapped = owner;
        if (HalvaneUtils.Instance is { } utils) utils.DoAfterSeconds(COMBINED_DELAY, () => LaunchEffectByType(tapped));
        else LaunchEffectByType(tapped);
        RaiseEffectFinished();
    }

    /// <summary>The combined effect for the tile's type at that moment (a colour bomb takes a random board colour first).</summary>
    public DestroyEffect? LaunchEffectByType(AbstractTile tile)
    {
        if (!tile.IsAlive()) return null;
        switch (tile.tileType)
        {
            case TileTypeAsset.COLORBOMB:
                tile.tileColor = RandomBoardColor();
                return LaunchCombined(combinedWithColorBomb, tile);
            case TileTypeAsset.BOMB: return LaunchCombined(combinedWithBomb, tile);
            case TileTypeAsset.DIRECTIONAL_HOR or TileTypeAsset.DIRECTIONAL_VER: return LaunchCombined(combinedWithDirectional, tile);
            case TileTypeAsset.CRYSTALBOMB:
                if (BoardEngineLinks.ActiveRenderer is { } renderer && tile.BoardPiece is { } cell)
                {
                    var partner = renderer.SpawnSpecificTile(TileTypeAsset.BOMB, RandomBoardColor(), false);
                    tile.theOtherTileSwitched = partner;
                    partner.Transform.Position = cell.Transform.Position;
                    partner.destroyedBy = "Fake";
                    partner.useDestroyEffect = false;
                    if (partner is BombTile fake) fake.spawnTimeBomb = false;
                }
                return LaunchCombined(combinedWithCrystalBomb, tile);
            default: return LaunchCombined(combinedWithNormal, tile);
        }
    }
}

/// <summary>Launches at once the colour-bomb combination for the tapped tile (a metal gem cage counts as its caged tile).</summary>
public class ColorBombEmulationEffect : AbstractCombinationEmulation
{
    public const string TAG = "ColorBomb";

    protected override string EffectTag => TAG;

    protected override void Launch(AbstractTile owner)
    {
        // The graphic flags are read as the colour-bomb effect launches: they are set before.
        LaunchCombined(ChooseFor(owner), owner, ShowGraphicEarlyInFxPool);
        RaiseEffectFinished();
    }

    private static readonly Action<DestroyEffect> ShowGraphicEarlyInFxPool = static effect =>
    {
        if (effect is not AbstractQuorDestroyEffect_ColorBomb colorBomb) return;
        colorBomb.sendGraphicEffectToFXPool = true;
        colorBomb.launchGraphicEffectEarly = true;
    };

    /// <summary>The template by the tile's type, by the caged tile's type for a metal gem cage, else the normal one.</summary>
    public ObjectTemplate? ChooseFor(AbstractTile tile)
    {
        var chosen = SpawnerChooser(tile.tileType);
        if (chosen == null && tile is MetalGemBlockerTile cage && cage.GetInnerTileInCage() is { } inner) chosen = SpawnerChooser(inner.tileType);
        return chosen ?? combinedWithNormal;
    }
}

/// <summary>A special tile type that may be spawned and its weight.</summary>
public sealed class ToSpawnTilesAndWeights
{
    public int tileType;
    public float weight;

    public ToSpawnTilesAndWeights(int tileType, float weight)
    {
        this.tileType = tileType;
        this.weight = weight;
    }
}

/// <summary>Turns the tapped tile and random normal tiles into special tiles drawn by weight.</summary>
public class RandomTriggerSpawnsDestroy : QuorDestroyEffect
{
    public List<ToSpawnTilesAndWeights> typesAndWeights = new();
    public bool useReplacedColor;
    public int numberOfSpawns = 3;

    private TamblinInputManager? input;

    protected override void OnCreate()
    {
        base.OnCreate();
        OnEffectFinished = _ => SceneObject.Destroy();
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        ownerTile = owner;
        if (owner != null && IsValidTile(owner))
        {
            LaunchEffect(owner);
            return;
        }
        input = TamblinInputManager.IsInstanceValid ? TamblinInputManager.Instance : null;
        if (input != null) input.Tap += HandleTap;
    }

    public static bool IsValidTile(AbstractTile? tile) =>
        tile.IsAlive() && tile!.BoardPiece != null && !tile.cantBeTarget && !tile.isDestroying && tile.isDestructible && !tile.IsMoving
        && !(BoardEngineLinks.Logic?.matchesFinder?.lastFoundMatches?.Contains(tile) ?? false);

    private void HandleTap(InputEventArgs e)
    {
        var tile = e?.gesture.Selection?.GetInParent<AbstractTile>();
        if (!IsValidTile(tile)) return;
        if (input != null && TamblinInputManager.IsInstanceValid) input.Tap -= HandleTap;
        input = null;
        LaunchEffect(tile!);
    }

    public void LaunchEffect(AbstractTile tappedTile)
    {
        var candidates = new List<AbstractTile>();
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid != null)
            for (var c = 0; c < grid.numColumns; c++)
                for (var r = 0; r < grid.numRows; r++)
                    if (grid[r, c]?.Tile is { } t && !ReferenceEquals(t, tappedTile) && t.tileType == TileTypeAsset.NORMAL && IsValidTile(t)) candidates.Add(t);
        for (var i = 0; i < numberOfSpawns; i++)
        {
            if (i == 0)
            {
                SpawnTileOnTile(tappedTile);
                continue;
            }
            if (candidates.Count == 0)
            {
                Debug.LogError("There is no valid tile to spawn the triggers on top");
                continue;
            }
            var k = SharedRandom.Range(0, candidates.Count);
            var chosen = candidates[k];
            candidates.RemoveAt(k);
            SpawnTileOnTile(chosen);
        }
        RaiseEffectFinished();
    }

    private void SpawnTileOnTile(AbstractTile tile)
    {
        BoardEngineLinks.Manager?.hintsController?.StopHintTiles(this, false);
        var type = TypeSelector(typesAndWeights, SharedRandom.Range(0f, typesAndWeights.Sum(t => t.weight)));
        if (!tile.IsAlive() || tile.BoardPiece is not { } cell || BoardEngineLinks.ActiveRenderer is not { } renderer) return;
        var color = useReplacedColor ? tile.tileColor : SharedRandom.Range(1, renderer.maximumNumBoardColors + 1);
        var at = cell.BoardPosition;
        tile.DestroyGameObject();
        renderer.SpawnSpecificTileAt(at, type, color, false, false);
    }

    /// <summary>The type of the first entry at which the running sum of weights reaches r; the first entry's type when none does.</summary>
    public static int TypeSelector(IReadOnlyList<ToSpawnTilesAndWeights> types, float r)
    {
        var sum = 0f;
        foreach (var entry in types)
        {
            sum += entry.weight;
            if (r <= sum) return entry.tileType;
        }
        Debug.LogError("TypeSelector has failed, sending default type");
        return types.Count > 0 ? types[0].tileType : TileTypeAsset.NORMAL;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (input != null && TamblinInputManager.IsInstanceValid) input.Tap -= HandleTap;
        OnEffectFinished = null;
    }
}

/// <summary>Templates of the combination-emulating effects and the random special spawns.</summary>
public static class CombinationEmulationTemplates
{
    private static ObjectTemplate? robotBomb, colorBombEmulation, randomSpawns, robot;

    public static ObjectTemplate RobotBomb => robotBomb ??= new ObjectTemplate("T5K9_Bomb_DestroyEffect", root =>
    {
        var e = root.Add<T5K9_Bomb_DestroyEffect>();
        e.combinedWithNormal = EffectTemplates.Bomb;
        e.combinedWithBomb = EffectTemplates.BombBomb;
        e.combinedWithColorBomb = BombEffectTemplates.ColorBombBomb;
        e.combinedWithDirectional = EffectTemplates.TripleCross;
        e.combinedWithCrystalBomb = BombEffectTemplates.CrystalBombCombined;
        e.FX_T5K9_Prefab = robot ??= new ObjectTemplate("FX_T5K9", r =>
        {
            var sprite = r.Add<SpriteRenderer>();
            sprite.Sprite = GameArt.Get(PowerUpArt.PicturePath("Mekkan"));
            sprite.SortingLayerName = "Effects";
            sprite.SortingOrder = 20;
            EffectTemplates.Burst(r, new Color(1f, 0.6f, 0.3f, 1f), 24);
        });
    });

    public static ObjectTemplate ColorBombEmulation => colorBombEmulation ??= new ObjectTemplate("ColorBombEmulationEffect", root =>
    {
        var e = root.Add<ColorBombEmulationEffect>();
        e.combinedWithNormal = BombEffectTemplates.BasicColorBomb;
        e.combinedWithBomb = BombEffectTemplates.ColorBombBomb;
        e.combinedWithColorBomb = BombEffectTemplates.ColorBombColorBomb;
        e.combinedWithDirectional = BombEffectTemplates.ColorBombDirectional;
        e.combinedWithCrystalBomb = BombEffectTemplates.ColorBombCrystalBomb;
    });

    public static ObjectTemplate RandomSpawns => randomSpawns ??= new ObjectTemplate("RandomTriggerSpawnsDestroy", root =>
    {
        var e = root.Add<RandomTriggerSpawnsDestroy>();
        e.typesAndWeights = new List<ToSpawnTilesAndWeights>
        {
            new(TileTypeAsset.BOMB, 2f), new(TileTypeAsset.DIRECTIONAL_HOR, 2f), new(TileTypeAsset.DIRECTIONAL_VER, 2f), new(TileTypeAsset.COLORBOMB, 1f),
        };
    });
}
