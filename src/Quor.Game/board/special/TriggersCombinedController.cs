/*
 * Turns a swap of two special tiles into one joint effect. InitComponent adds a handler component
 * for each known row, gives it the row's template and fills its type lists; until then lookups
 * find nothing. A pair then passes through up to three steps, prepare (flags on the tiles), start
 * of destruction and launch of the joint logic, and each handler spreads its work over these steps
 * differently. The state carried between steps lives on the tiles themselves, above all
 * wasTappedFirst and useDestroyEffect. CombineWith is a separate path: it goes to a launcher,
 * which fires a combination on the one tile found at a cell.
 */
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

/// <summary>A combination row's effect template with a key the game does not read.</summary>
[Serializable]
public sealed class KeyAndDestroyEffect
{
    public string key = string.Empty;
    /// <summary>
    /// May be null; the handler of that row then keeps whatever template it already has.
    /// </summary>
    public ObjectTemplate? destroyEffect;

    public KeyAndDestroyEffect() { }

    public KeyAndDestroyEffect(string key, ObjectTemplate? destroyEffect)
    {
        this.key = key;
        this.destroyEffect = destroyEffect;
    }
}

/// <summary>The combination rows: handler class names and, by position, one effect template each.</summary>
public sealed class AssetTriggersCombined
{
    public List<SimpleAction> simpleActions = new();
    public List<KeyAndDestroyEffect> destroyEffects = new();
}

/// <summary>
/// The table of two-special-tile combinations, a child controller of the board manager. Each row is a handler
/// naming the tile types it takes as main and as combined tile; the special tiles ask the table when a swap starts,
/// when it ends, and when a colour bomb fires. The table is built once per board scene from its asset.
/// </summary>
public class TriggersCombinedController : Component
{
    public AssetTriggersCombined? assetTriggersCombined;
    /// <summary>
    /// Empty until InitComponent runs, so before that FindHandler gives null and the pair methods
    /// do nothing. Its order matters, because FindHandler takes the first fit.
    /// </summary>
    public AbstractTriggersCombined[] triggersCombined = Array.Empty<AbstractTriggersCombined>();
    public Bomb_CombinationLauncher? bombLauncher;
    public Directional_CombinationLauncher? directionalLauncher;

    /// <summary>The handler classes that rows can name.</summary>
    private static readonly Dictionary<string, Func<SceneObject, AbstractTriggersCombined>> handlers = new()
    {
        [nameof(CombinedBombWithBomb)] = static o => o.Add<CombinedBombWithBomb>(),
        [nameof(CombinedColorBombWithBomb)] = static o => o.Add<CombinedColorBombWithBomb>(),
        [nameof(CombinedColorBombWithColorBomb)] = static o => o.Add<CombinedColorBombWithColorBomb>(),
        [nameof(CombinedColorBombWithCrystalBomb)] = static o => o.Add<CombinedColorBombWithCrystalBomb>(),
        [nameof(CombinedColorBombWithDirectional)] = static o => o.Add<CombinedColorBombWithDirectional>(),
        [nameof(CombinedCrystalBombWithBomb)] = static o => o.Add<CombinedCrystalBombWithBomb>(),
        [nameof(CombinedCrystalBombWithCrystalBomb)] = static o => o.Add<CombinedCrystalBombWithCrystalBomb>(),
        [nameof(CombinedCrystalBombWithDirectional)] = static o => o.Add<CombinedCrystalBombWithDirectional>(),
        [nameof(CombinedDirectionalWithBomb)] = static o => o.Add<CombinedDirectionalWithBomb>(),
        [nameof(CombinedDirectionalWithDirectional)] = static o => o.Add<CombinedDirectionalWithDirectional>(),
    };

    /// <summary>
    /// True while this controller is subscribed to the two Match3Logic events, so a repeated
    /// InitComponent does not subscribe twice and OnDestroy removes only what was added.
    /// </summary>
    private bool listening;

    /// <summary>
    /// Adds new handler components on each call; the listening flag guards the event subscriptions,
    /// not the handlers.
    /// </summary>
    public virtual void InitComponent()
    {
        // An asset set beforehand, by hand or by UseFamily, is kept; the default one is loaded
        // only when there is none.
        assetTriggersCombined ??= EffectTemplates.CombinationAsset();
        var rows = assetTriggersCombined.simpleActions;
        for (var i = 0; i < rows.Count; i++)
        {
            // A row that is null or names an unknown class is logged and skipped, but i still
            // advances, so the rows after it stay paired with their own effects.
            if (rows[i] == null || !handlers.TryGetValue(rows[i].action, out var add))
            {
                Debug.LogError("[TriggersCombinedController] row " + i + " names no combination handler: " + rows[i]?.action);
                continue;
            }
            var handler = add(SceneObject);
            // The effect list may be shorter than the row list. With 10 rows and 8 effects, the
            // rows at index 8 and 9 get null here and their handlers keep the template they were
            // created with.
            var template = i < assetTriggersCombined.destroyEffects.Count ? assetTriggersCombined.destroyEffects[i]?.destroyEffect : null;
            if (template != null) handler.destroyEffectPrefab = template;
        }
        // Collects from the object rather than from the loop, so handlers that were already on it
        // count too. Skipped rows leave no handler, so an index here need not equal a row index.
        triggersCombined = SceneObject.GetAll<AbstractTriggersCombined>().ToArray();
        bombLauncher ??= Get<Bomb_CombinationLauncher>();
        directionalLauncher ??= Get<Directional_CombinationLauncher>();
        // Initialize fills the type lists that Fits reads; a handler left out would have empty
        // lists and match no pair.
        for (var i = 0; i < triggersCombined.Length; i++) triggersCombined[i].Initialize();
        if (!listening)
        {
            // Claims of effects never outlive a level: each level (and each next board) starts with none.
            Match3Logic.OnLevelPreLoaded += QuorDestroyEffect.ClearClaims;
            // The event passes a board number that ClearClaims does not take, hence the small
            // adapter method. It is a named method so that OnDestroy can remove the same delegate.
            Match3Logic.OnNextBoardLoaded += ClearClaimsOnBoard;
            listening = true;
        }
    }

    /// <summary>Gives every handler the effect template of its row in the family's table.</summary>
    public void UseFamily(QuorCasual.Game.Effects.EffectFamily family)
    {
        // Swaps templates on the existing handlers without adding or removing any, so it belongs
        // after InitComponent. Called earlier it only sets the asset, which InitComponent then
        // uses.
        assetTriggersCombined = EffectTemplates.CombinationAsset(family);
        var rows = assetTriggersCombined.simpleActions;
        for (var h = 0; h < triggersCombined.Length; h++)
            for (var i = 0; i < rows.Count && i < assetTriggersCombined.destroyEffects.Count; i++)
                if (rows[i].action == triggersCombined[h].GetType().Name && assetTriggersCombined.destroyEffects[i].destroyEffect is { } template)
                    triggersCombined[h].destroyEffectPrefab = template;
    }

    private static void ClearClaimsOnBoard(int board) => QuorDestroyEffect.ClearClaims();

    /// <summary>
    /// How many effects of each combination a board holds made ahead: a combination takes a swap of two special tiles,
    /// so a second one of a kind within the seconds an effect takes to come back is rare.
    /// </summary>
    public const int COMBINATION_EFFECTS_AHEAD = 1;

    /// <summary>
    /// Makes ahead, as a board loads, the effect of each combination of two special tiles that the board's tile
    /// templates can make (<see cref="DestroyEffect.MakeAhead"/>), so that the first combination of play builds none.
    /// Answers how many effects were made.
    /// </summary>
    public int MakeEffectsAhead(IReadOnlyList<TilePrefab?> tiles)
    {
        var made = 0;
        for (var h = 0; h < triggersCombined.Length; h++)
        {
            var handler = triggersCombined[h];
            // Each side needs some template of a fitting type, and one template may serve both
            // sides: a list with only type 1 passes for bomb with bomb, but not for crystal with
            // bomb, which also needs type 5.
            if (handler.destroyEffectPrefab is { } effect && AnyOf(tiles, handler.mainTileType) && AnyOf(tiles, handler.combinedTileType))
                made += DestroyEffect.MakeAhead(effect, COMBINATION_EFFECTS_AHEAD);
        }
        return made;
    }

    private static bool AnyOf(IReadOnlyList<TilePrefab?> tiles, List<int> types)
    {
        // Null entries in the list are skipped, so gaps among the templates are allowed.
        for (var i = 0; i < tiles.Count; i++)
            if (tiles[i] is { } t && types.Contains(t.tileType)) return true;
        return false;
    }

    /// <summary>
    /// Match3Logic's events outlive this component, so its handlers must be removed here. If
    /// InitComponent never ran, there is nothing to remove.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!listening) return;
        Match3Logic.OnLevelPreLoaded -= QuorDestroyEffect.ClearClaims;
        Match3Logic.OnNextBoardLoaded -= ClearClaimsOnBoard;
        listening = false;
    }

    /// <summary>
    /// The order of the pair counts. A colour bomb (2) as main with a bomb (1) as combined fits
    /// CombinedColorBombWithBomb, while (1, 2) fits none of the handlers named in the table.
    /// </summary>
    private static bool Fits(AbstractTriggersCombined h, AbstractTile main, AbstractTile combined) =>
        h.mainTileType.Contains(main.tileType) && h.combinedTileType.Contains(combined.tileType);

    /// <summary>The first handler that takes the pair, or none.</summary>
    public AbstractTriggersCombined? FindHandler(AbstractTile? mainTile, AbstractTile? combinedTile)
    {
        if (mainTile == null || combinedTile == null) return null;
        for (var i = 0; i < triggersCombined.Length; i++)
            if (Fits(triggersCombined[i], mainTile, combinedTile)) return triggersCombined[i];
        return null;
    }

    /// <summary>
    /// True means that a handler takes the pair in this order, not that it marked the tiles: some
    /// handlers return early when main was not tapped first, and the answer is still true.
    /// </summary>
    public virtual bool PrepareCombinedTriggerTiles(AbstractTile? mainTile, AbstractTile? combinedTile)
    {
        var h = FindHandler(mainTile, combinedTile);
        if (h == null) return false;
        h.PrepareTriggerTilesForCombination(mainTile!, combinedTile!);
        return true;
    }

    /// <summary>
    /// Unlike the prepare step, which uses only the first fit, this runs every handler that fits,
    /// so two handlers with the same types would both act.
    /// </summary>
    public virtual void StartDestroyForTriggerTiles(AbstractTile? mainTile, AbstractTile? combinedTile)
    {
        if (mainTile == null || combinedTile == null) return;
        for (var i = 0; i < triggersCombined.Length; i++)
            if (Fits(triggersCombined[i], mainTile, combinedTile)) triggersCombined[i].StartTriggerTilesDestruction(mainTile, combinedTile);
    }

    public virtual void TriggerCombinedTilesLogic(AbstractTile? mainTile, AbstractTile? combinedTile)
    {
        if (mainTile == null || combinedTile == null) return;
        for (var i = 0; i < triggersCombined.Length; i++)
            if (triggersCombined[i].combinedTileType.Count > 0 && Fits(triggersCombined[i], mainTile, combinedTile))
                triggersCombined[i].LaunchTriggerTilesCombinedLogic(mainTile, combinedTile);
    }

    /// <summary>
    /// Here tileType picks the launcher, that is, the kind of special being combined; the tile
    /// standing at the cell then picks the effect inside CombineAt. Types 2 and 5 have no launcher
    /// and give false.
    /// </summary>
    public bool CombineWith(int row, int col, int tileType)
    {
        if (bombLauncher == null) return false;
        return tileType switch
        {
            3 or 4 => directionalLauncher != null && directionalLauncher.CombineAt(row, col),
            1 => bombLauncher.CombineAt(row, col),
            _ => false,
        };
    }
}

/// <summary>Base of the combination rows' handlers.</summary>
public abstract class AbstractTriggersCombined : Component
{
    /// <summary>
    /// Tile types accepted on each side, filled by Initialize. Pairs are matched by order, so a
    /// handler whose two lists differ takes a swap in one order only.
    /// </summary>
    public List<int> mainTileType = new();
    public List<int> combinedTileType = new();
    /// <summary>
    /// When null, SpawnEffect makes nothing, but the handler still marks, hides and destroys tiles
    /// as usual.
    /// </summary>
    public ObjectTemplate? destroyEffectPrefab;

    public abstract void Initialize();
    public abstract void PrepareTriggerTilesForCombination(AbstractTile mainTile, AbstractTile combinedTile);
    public abstract void StartTriggerTilesDestruction(AbstractTile mainTile, AbstractTile combinedTile);
    public abstract void LaunchTriggerTilesCombinedLogic(AbstractTile mainTile, AbstractTile combinedTile);

    protected override void OnDestroy() => StopAllRoutines();

    protected void Types(int[] main, int[] combined)
    {
        // Copies the arrays into fresh lists, because the arrays are static and shared by the
        // handlers; a change to one handler's list must not reach the others.
        mainTileType = new List<int>(main);
        combinedTileType = new List<int>(combined);
    }

    /// <summary>Launches the row's effect for the owner; returns it, or none without a template.</summary>
    public virtual DestroyEffect? SpawnEffect(ObjectTemplate? template, AbstractTile owner, params object[] parameters)
    {
        if (template == null) return null;
        var obj = DestroyEffect.Make(template, null, owner.Transform.Position);
        // A template whose object has no DestroyEffect gives null here; the launch is then skipped
        // and the caller gets null.
        var effect = obj.Get<DestroyEffect>();
        effect?.InitAndLaunchEffect(owner, parameters);
        return effect;
    }

    /// <summary>Matched (raising the matched notice) and, as given, unmatchable, without swap back, untargetable.</summary>
    protected static void Mark(AbstractTile t, bool notMatchable, bool noSwitchBack, bool noTarget)
    {
        t.IsMatched = true;
        // The flags only move one way: a false argument leaves a flag as it was and does not reset
        // it. Mark(t, false, false, true) on a tile already made unmatchable keeps it unmatchable.
        if (notMatchable) t.CanBeMatched = false;
        if (noSwitchBack) t.canSwitchBackOnMatchFail = false;
        if (noTarget) t.cantBeTarget = true;
    }

    /// <summary>The tile vanishes without a destruction graphic.</summary>
    protected static void Hide(AbstractTile t)
    {
        // Only the model's object is switched off; the tile itself is not destroyed here.
        t.tileModelTransform?.Owner.SetActive(false);
        t.tileGraphicController?.NullifyDestroyRendererPrefab();
    }

    protected static void NoTimeBomb(AbstractTile t)
    {
        if (t is BombTile bomb) bomb.spawnTimeBomb = false;
    }

    /// <summary>
    /// The tile type numbers used throughout: 1 bomb, 2 colour bomb, 5 crystal bomb, 3 and 4 the
    /// two line tiles. The same numbers appear as literals in CombineWith, TileAt and the
    /// launchers, so change them together.
    /// </summary>
    protected static readonly int[] BombType = { 1 }, ColorBombType = { 2 }, CrystalType = { 5 }, LineTypes = { 3, 4 };
}

/// <summary>
/// Both sides are type 1, so the pair fits in either order. The wasTappedFirst checks make one
/// order act: with A tapped first, (A, B) does the work and (B, A) returns at once.
/// </summary>
public class CombinedBombWithBomb : AbstractTriggersCombined
{
    public override void Initialize() => Types(BombType, BombType);

    public override void PrepareTriggerTilesForCombination(AbstractTile main, AbstractTile combined)
    {
        if (!main.wasTappedFirst) return;
        Mark(main, true, true, true);
        Mark(combined, false, true, true);
    }

    public override void StartTriggerTilesDestruction(AbstractTile main, AbstractTile combined)
    {
        if (!main.wasTappedFirst) return;
        // Both tiles' own effects are turned off before Destroy runs, as the row's effect takes
        // their place. This row launches two effects, one at each bomb.
        main.useDestroyEffect = false;
        combined.useDestroyEffect = false;
        SpawnEffect(destroyEffectPrefab, main);
        SpawnEffect(destroyEffectPrefab, combined);
        main.Destroy(true, true, true, false);
        combined.Destroy(true, true, true, false);
    }

    public override void LaunchTriggerTilesCombinedLogic(AbstractTile main, AbstractTile combined) { }
}

/// <summary>
/// The start step only silences and hides the bomb, and neither tile is destroyed by this class.
/// The effect waits for the launch step and is owned by the colour bomb.
/// </summary>
public class CombinedColorBombWithBomb : AbstractTriggersCombined
{
    public override void Initialize() => Types(ColorBombType, BombType);

    public override void PrepareTriggerTilesForCombination(AbstractTile main, AbstractTile combined)
    {
        Mark(main, false, false, true);
        Mark(combined, true, false, true);
    }

    public override void StartTriggerTilesDestruction(AbstractTile main, AbstractTile combined)
    {
        combined.useDestroyEffect = false;
        NoTimeBomb(combined);
        Hide(combined);
    }

    public override void LaunchTriggerTilesCombinedLogic(AbstractTile main, AbstractTile combined) => SpawnEffect(destroyEffectPrefab, main);
}

/// <summary>
/// Fits in both orders, so each step checks wasTappedFirst to run once. The start step destroys
/// main and only hides the partner; the effect follows in the launch step.
/// </summary>
public class CombinedColorBombWithColorBomb : AbstractTriggersCombined
{
    public override void Initialize() => Types(ColorBombType, ColorBombType);

    public override void PrepareTriggerTilesForCombination(AbstractTile main, AbstractTile combined)
    {
        if (!main.wasTappedFirst) return;
        Mark(main, false, false, true);
        Mark(combined, false, false, true);
    }

    public override void StartTriggerTilesDestruction(AbstractTile main, AbstractTile combined)
    {
        if (!main.wasTappedFirst) return;
        Hide(combined);
        main.Destroy(true, true, true, true);
    }

    public override void LaunchTriggerTilesCombinedLogic(AbstractTile main, AbstractTile combined)
    {
        if (main.wasTappedFirst) SpawnEffect(destroyEffectPrefab, main);
    }
}

/// <summary>Colour bomb with a crystal bomb or a line tile: the partner hides; the colour bomb's firing launches the effect.</summary>
public abstract class CombinedColorBombWithOther : AbstractTriggersCombined
{
    public override void PrepareTriggerTilesForCombination(AbstractTile main, AbstractTile combined)
    {
        Mark(main, false, false, true);
        Mark(combined, true, false, true);
    }

    public override void StartTriggerTilesDestruction(AbstractTile main, AbstractTile combined) => Hide(combined);

    public override void LaunchTriggerTilesCombinedLogic(AbstractTile main, AbstractTile combined) => SpawnEffect(destroyEffectPrefab, main);
}

/// <summary>
/// Crystal bombs share the base class's steps unchanged; only the accepted types differ.
/// </summary>
public class CombinedColorBombWithCrystalBomb : CombinedColorBombWithOther
{
    public override void Initialize() => Types(ColorBombType, CrystalType);
}

public class CombinedColorBombWithDirectional : CombinedColorBombWithOther
{
    public override void Initialize() => Types(ColorBombType, LineTypes);
}

/// <summary>
/// Main and combined types differ, so only (5, 1) fits and no tapped-first check is needed.
/// </summary>
public class CombinedCrystalBombWithBomb : AbstractTriggersCombined
{
    public override void Initialize() => Types(CrystalType, BombType);

    public override void PrepareTriggerTilesForCombination(AbstractTile main, AbstractTile combined)
    {
        Mark(main, true, false, true);
        Mark(combined, true, false, true);
    }

    public override void StartTriggerTilesDestruction(AbstractTile main, AbstractTile combined)
    {
        combined.useDestroyEffect = false;
        NoTimeBomb(combined);
        main.Destroy(true, true, true, true);
        combined.tileModelTransform?.Owner.SetActive(false);
        // The effect is made after main.Destroy, so main's position and data must still be
        // readable at this point; keep that in mind when changing how tiles are destroyed.
        SpawnEffect(destroyEffectPrefab, main);
    }

    public override void LaunchTriggerTilesCombinedLogic(AbstractTile main, AbstractTile combined) { }
}

public class CombinedCrystalBombWithCrystalBomb : AbstractTriggersCombined
{
    public override void Initialize() => Types(CrystalType, CrystalType);

    public override void PrepareTriggerTilesForCombination(AbstractTile main, AbstractTile combined)
    {
        if (!main.wasTappedFirst) return;
        Mark(main, true, false, true);
        Mark(combined, true, false, true);
    }

    public override void StartTriggerTilesDestruction(AbstractTile main, AbstractTile combined)
    {
        // Both sides are type 5 and fit in either order; without this check a call for each order
        // would destroy and launch twice.
        if (!main.wasTappedFirst) return;
        main.Destroy(true, true, true, true);
        combined.tileModelTransform?.Owner.SetActive(false);
        SpawnEffect(destroyEffectPrefab, main);
    }

    public override void LaunchTriggerTilesCombinedLogic(AbstractTile main, AbstractTile combined) { }
}

public class CombinedCrystalBombWithDirectional : AbstractTriggersCombined
{
    public override void Initialize() => Types(CrystalType, LineTypes);

    public override void PrepareTriggerTilesForCombination(AbstractTile main, AbstractTile combined)
    {
        Mark(main, true, false, true);
        Mark(combined, true, false, true);
    }

    public override void StartTriggerTilesDestruction(AbstractTile main, AbstractTile combined)
    {
        combined.useDestroyEffect = false;
        main.Destroy(true, true, true, true);
        combined.tileModelTransform?.Owner.SetActive(false);
        // Type 3 gives false and type 4 gives true. Main is looked at first and combined only when
        // main is no DirectionalDestroyTile; if neither is one, the result is false. With a
        // crystal as main and a type 4 line tile as partner, the effect gets true.
        var vertical = main is DirectionalDestroyTile ? main.tileType != 3
            : combined is DirectionalDestroyTile && combined.tileType != 3;
        SpawnEffect(destroyEffectPrefab, main, vertical);
    }

    public override void LaunchTriggerTilesCombinedLogic(AbstractTile main, AbstractTile combined) { }
}

public class CombinedDirectionalWithBomb : AbstractTriggersCombined
{
    /// <summary>
    /// Static, so a subscriber stays referenced until it unsubscribes, even across boards.
    /// </summary>
    public static event Action? OnDirectWithBombDestroyed;

    public override void Initialize() => Types(LineTypes, BombType);

    public override void PrepareTriggerTilesForCombination(AbstractTile main, AbstractTile combined)
    {
        Mark(main, true, false, false);
        Mark(combined, true, true, false);
    }

    public override void StartTriggerTilesDestruction(AbstractTile main, AbstractTile combined)
    {
        // Raised before the tiles are changed, so listeners still see their original
        // useDestroyEffect values.
        OnDirectWithBombDestroyed?.Invoke();
        main.useDestroyEffect = false;
        combined.useDestroyEffect = false;
        NoTimeBomb(combined);
        // Only (line, bomb) fits, so the tapped tile may be on either side; choosing the owner
        // here places the effect at the tile the player tapped first. Neither tile is destroyed by
        // this method.
        SpawnEffect(destroyEffectPrefab, main.wasTappedFirst ? main : combined);
    }

    public override void LaunchTriggerTilesCombinedLogic(AbstractTile main, AbstractTile combined) { }
}

public class CombinedDirectionalWithDirectional : AbstractTriggersCombined
{
    public static event Action<AbstractTile, AbstractTile>? OnDirectionalWithDirectionalDestroyed;

    public override void Initialize() => Types(LineTypes, LineTypes);

    public override void PrepareTriggerTilesForCombination(AbstractTile main, AbstractTile combined)
    {
        Mark(main, true, true, false);
        // Both line tiles switch to Cross already in the prepare step, before any destruction
        // starts. Running this for both orders is harmless, since it sets the same values again.
        if (main is DirectionalDestroyTile a) a.direction = Direction.Cross;
        Mark(combined, true, true, false);
        if (combined is DirectionalDestroyTile b) b.direction = Direction.Cross;
    }

    public override void StartTriggerTilesDestruction(AbstractTile main, AbstractTile combined)
    {
        // The tiles' own trigger effects are dropped so that the joint effect stands in for them.
        if (main is TriggerTile a) a.triggerEffect = null;
        if (combined is TriggerTile b) b.triggerEffect = null;
        main.useDestroyEffect = false;
        combined.useDestroyEffect = false;
        // Only the effect depends on who was tapped first. The event below is raised on every
        // call, so calls for both orders report the pair twice, with the arguments reversed.
        if (main.wasTappedFirst) SpawnEffect(destroyEffectPrefab, main);
        OnDirectionalWithDirectionalDestroyed?.Invoke(main, combined);
    }

    public override void LaunchTriggerTilesCombinedLogic(AbstractTile main, AbstractTile combined) { }
}

/// <summary>Base of the launchers that fire a combination on one tile without a real partner.</summary>
public abstract class AbstractCombinationLauncher : Component
{
    /// <summary>
    /// One template per kind of target tile; a null one makes the matching CombineAt case return
    /// false.
    /// </summary>
    public ObjectTemplate? combinedWithColorBomb, combinedWithCrystalBomb, combinedWithBomb, combinedWithDirectional;

    public abstract bool CombineAt(int row, int col);

    protected static AbstractTile? TileAt(int row, int col, out int colors)
    {
        // Set before any early return, so the out value is assigned even when no tile is found; it
        // is 0 without an active renderer.
        colors = BoardEngineLinks.ActiveRenderer?.maximumNumBoardColors ?? 0;
        var grid = BoardEngineLinks.Manager?.boardData;
        // Rows and columns count from 0: with numRows 9, row 8 passes and row 9 gives null. A
        // missing grid, an empty cell or a type outside 1 to 5 also gives null.
        if (grid?.grid == null || row < 0 || col < 0 || row >= grid.numRows || col >= grid.numColumns) return null;
        var t = grid[row, col]?.Tile;
        return t != null && t.tileType is >= 1 and <= 5 ? t : null;
    }

    /// <summary>A partner made off the board whose cell reference is the target's cell (the cell keeps the target).</summary>
    protected static AbstractTile? MakePartner(AbstractTile target, int type, int color, bool fake)
    {
        // Without a renderer no partner is made and the target stays untouched; the callers ignore
        // the result and launch anyway.
        if (BoardEngineLinks.ActiveRenderer is not { } renderer) return null;
        var partner = renderer.SpawnSpecificTile(type, color, false);
        partner.BoardPiece = target.BoardPiece;
        if (fake)
        {
            partner.destroyedBy = "Fake";
            partner.useDestroyEffect = false;
        }
        if (partner is BombTile bomb && fake) bomb.spawnTimeBomb = false;
        // Links the partner as if it had been swapped with the target. The callers do this before
        // Launch, so the link exists when the effect starts.
        target.theOtherTileSwitched = partner;
        return partner;
    }

    protected static bool Launch(ObjectTemplate? template, AbstractTile target)
    {
        if (template == null) return false;
        var effect = DestroyEffect.Make(template, null, target.Transform.Position).Get<DestroyEffect>();
        if (effect == null) return false;
        // Passes true as the one parameter, whereas most handlers' SpawnEffect calls pass none.
        effect.InitAndLaunchEffect(target, new object[] { true });
        return true;
    }
}

public class Bomb_CombinationLauncher : AbstractCombinationLauncher
{
    public override bool CombineAt(int row, int col)
    {
        var t = TileAt(row, col, out var n);
        if (t == null) return false;
        switch (t.tileType)
        {
            case 1: return Launch(combinedWithBomb, t);
            case 2:
                // The colour bomb gets a random colour before the launch, as no swapped partner
                // supplies one.
                t.tileColor = SharedRandom.Range(1, n + 1);
                return Launch(combinedWithColorBomb, t);
            case 5:
                // Only a crystal target gets a partner here, a fake bomb that has no destroy
                // effect and spawns no time bomb.
                MakePartner(t, 1, SharedRandom.Range(1, n + 1), true);
                return Launch(combinedWithCrystalBomb, t);
            // Reached by types 3 and 4 only, since TileAt lets through nothing outside 1 to 5.
            default: return Launch(combinedWithDirectional, t);
        }
    }
}

public class Directional_CombinationLauncher : AbstractCombinationLauncher
{
    public override bool CombineAt(int row, int col)
    {
        var t = TileAt(row, col, out var n);
        if (t == null) return false;
        // Drawn before the type is looked at, as a partner colour for types 1, 3, 4 and 5. Type 2
        // makes a second draw for the target's own colour.
        var c = SharedRandom.Range(1, n + 1);
        switch (t.tileType)
        {
            case 1:
                MakePartner(t, 3, c, false);
                return Launch(combinedWithBomb, t);
            case 2:
                t.tileColor = SharedRandom.Range(1, n + 1);
                return Launch(combinedWithColorBomb, t);
            case 5:
                MakePartner(t, 3, c, true);
                return Launch(combinedWithCrystalBomb, t);
            default:
                // Line targets of type 3 and 4 alike get a type 3 partner; it is not fake, so it
                // keeps its own destroy effect setting.
                MakePartner(t, 3, c, false);
                return Launch(combinedWithDirectional, t);
        }
    }
}
