using System.Collections;
using System.Reflection;
using DebugTools.Demo;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.Demo;
using QuorCasual.Game.Effects;

namespace Quor.Game.Tests.Board;

/// <summary>
/// Plain coloured tiles come back after their destroy: a tile driven through a life, destroyed, and spawned again must
/// be indistinguishable from a newly built one, and must have looked destroyed to whatever held it.
/// </summary>
public class RecycledTileTests : BoardFixture
{
    public static TheoryData<string> Lives => new() { "destroyed", "matched", "gravity stopped", "colour changed", "immune" };

    [Theory]
    [MemberData(nameof(Lives))]
    public void A_tile_brought_back_after_its_life_is_the_same_as_a_new_one(string life)
    {
        StartBoard();
        var tile = demo.grid[demo.grid.numRows - 1, 4]!.Tile!;
        var oldId = tile.InstanceId;
        Live(tile, life);
        Assert.False(tile.IsAlive());
        host.Step(200);

        var color = 2;
        var reused = demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, color, false);
        Assert.Same(tile, reused);
        Assert.NotEqual(oldId, reused.InstanceId);
        var fresh = demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, color, false);
        Assert.NotSame(tile, fresh);
        GraphComparer.AssertSame(fresh.SceneObject, reused.SceneObject);
        host.Step(3);
        GraphComparer.AssertSame(fresh.SceneObject, reused.SceneObject);
    }

    /// <summary>
    /// Every plain field of the tile's own components (flags, counts, amounts, names, states), changed while the tile
    /// waits to be reused, is written back when it comes back: a field added later is restored unless it is marked to
    /// be kept on reuse.
    /// </summary>
    [Fact]
    public void Every_plain_field_of_a_waiting_tile_is_written_back_when_it_comes_back()
    {
        StartBoard();
        var tile = demo.grid[demo.grid.numRows - 1, 4]!.Tile!;
        // The tree's components, taken while it lives: the same objects come back.
        var components = new List<Component>();
        void Collect(SceneObject o)
        {
            components.AddRange(o.Components);
            for (var i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).Owner);
        }
        Collect(tile.SceneObject);
        Live(tile, "destroyed");
        host.Step(200);
        var changed = new List<string>();
        foreach (var component in components)
            for (var type = component.GetType(); type != null && type.Assembly != typeof(Component).Assembly; type = type.BaseType)
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsDefined(typeof(Quor.Engine.Objects.Recycling.KeptOnReuseAttribute)) || GraphComparer.IsIgnored(field.Name)) continue;
                    object? other = field.GetValue(component) switch
                    {
                        bool b => !b,
                        int i => i + 7,
                        float f => f + 0.5f,
                        string t => t + " changed",
                        _ => null,
                    };
                    if (other == null) continue;
                    field.SetValue(component, other);
                    changed.Add(type.Name + "." + field.Name);
                }
        Assert.True(changed.Count >= 20, "only " + changed.Count + " plain fields found in " + components.Count + " components (" + string.Join(", ", components.Select(c => c.GetType().Name)) + "): " + string.Join(", ", changed));

        var reused = demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 2, false);
        Assert.Same(tile, reused);
        var fresh = demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 2, false);
        GraphComparer.AssertSame(fresh.SceneObject, reused.SceneObject);
    }

    /// <summary>A power tile's effect may still hold what it struck, or what went while it was alive.</summary>
    public static TheoryData<string> EffectLives => new() { "struck by a special", "destroyed while an effect lives", "destroyed by an effect" };

    [Theory]
    [MemberData(nameof(EffectLives))]
    public void A_tile_that_went_with_a_power_effect_is_destroyed_for_good(string life)
    {
        StartBoard();
        var tile = demo.grid[demo.grid.numRows - 1, 4]!.Tile!;
        var template = demo.renderer.tilesPrefabs[0]!.template;
        var parked = World.Current.ParkedCount(template);
        SceneObject? effect = null;
        switch (life)
        {
            case "struck by a special":
                Assert.True(tile.BreakGem(true));
                host.Step(5);
                break;
            case "destroyed while an effect lives":
                effect = new SceneObject("Effect");
                effect.Add<BombDestroyEffect>();
                break;
            case "destroyed by an effect":
                tile.destroyedBy = "Bomb";
                break;
        }
        tile.Destroy(true, true, true, false);
        host.Step(3);
        Assert.False(tile.IsAlive());
        Assert.Equal(parked, World.Current.ParkedCount(template));
        effect?.Destroy();
        host.Step(200);
        Assert.NotSame(tile, demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 1, false));
    }

    [Fact]
    public void Holders_see_the_tile_destroyed_for_the_frame_of_its_destroy_and_the_delay_after_it()
    {
        StartBoard();
        var tile = demo.grid[demo.grid.numRows - 1, 4]!.Tile!;
        var template = demo.renderer.tilesPrefabs[0]!.template;
        var parked = World.Current.ParkedCount(template);
        tile.DestroyGameObject();
        World.Current.DestroyImmediate(tile.SceneObject);
        Assert.False(tile.IsAlive());
        Assert.Equal(parked + 1, World.Current.ParkedCount(template));
        // In the frame of its destroy, and for the delay after it, a tile is never handed out again.
        Assert.NotSame(tile, demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 1, false));
        host.Step(1);
        World.Current.RecycleDelay = 0.5;
        host.Step(20);
        Assert.NotSame(tile, demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 1, false));
        Assert.False(tile.IsAlive());
        host.Step(20);
        // The oldest kept tile comes first.
        var taken = Enumerable.Range(0, parked + 1).Select(_ => demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 1, false)).ToList();
        Assert.Same(tile, taken[^1]);
    }

    /// <summary>
    /// Spare tiles built with the board are seen by nothing: no tile is reported created or destroyed, the board's counts
    /// of spawned tiles stay, and no look-up finds one. Handed out, the last spare is the same as a tile built new.
    /// </summary>
    [Fact]
    public void Spare_tiles_are_seen_by_nothing_and_one_handed_out_is_the_same_as_a_new_tile()
    {
        StartBoard();
        var template = demo.renderer.tilesPrefabs[0]!.template;
        var spares = World.Current.SpareCount(template);
        Assert.True(spares > 0);
        var tiles = World.Current.FindAll<AbstractTile>(includeInactive: true).Count;
        var counts = new Dictionary<int, int>(demo.renderer.numSpawnedTiles!);
        var notices = 0;
        void Created(AbstractTile _) => notices++;
        void Destroyed(AbstractTile _) => notices++;
        Match3TurnDirector.OnTileCreated += Created;
        AbstractTile.OnAnyTileGameObjDestroyed += Destroyed;
        Match3TurnDirector.OnAnyTileDestroyed += Destroyed;
        try
        {
            // More spares, built in play's place: the same as those the board built.
            Assert.True(World.Current.ReserveRecycledSpares(global::Board.SpareTilesPerTileInUse + 1) > 0);
            host.Step(3);
            Assert.Equal(0, notices);
        }
        finally
        {
            Match3TurnDirector.OnTileCreated -= Created;
            AbstractTile.OnAnyTileGameObjDestroyed -= Destroyed;
            Match3TurnDirector.OnAnyTileDestroyed -= Destroyed;
        }
        Assert.True(World.Current.SpareCount(template) > spares);
        Assert.Equal(tiles, World.Current.FindAll<AbstractTile>(includeInactive: true).Count);
        Assert.Equal(counts, demo.renderer.numSpawnedTiles);

        AbstractTile? last = null;
        while (World.Current.SpareCount(template) > 0) last = demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 2, false);
        var fresh = demo.renderer.SpawnSpecificTile(TileTypeAsset.NORMAL, 2, false);
        Assert.NotSame(last, fresh);
        GraphComparer.AssertSameButBroughtBack(fresh.SceneObject, last!.SceneObject);
        host.Step(3);
        GraphComparer.AssertSameButBroughtBack(fresh.SceneObject, last.SceneObject);
    }

    /// <summary>A spare tile's creation calls find what a tile that lived keeps (its own matched-with list) made with it.</summary>
    [Fact]
    public void A_spare_tile_comes_out_without_allocating()
    {
        StartBoard();
        var template = demo.renderer.tilesPrefabs[0]!.template;
        var parent = demo.renderer.Transform;
        World.Current.InstantiateRecycled(template, parent);
        var spares = World.Current.SpareCount(template);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var o = World.Current.InstantiateRecycled(template, parent);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(spares - 1, World.Current.SpareCount(template));
        Assert.Empty(o.Get<AbstractTile>()!.matchedWithTiles);
        Assert.Equal(0, bytes);
    }

    /// <summary>Every spare plain tile out at once, far more tiles than the board holds: the lists all tiles join kept room for them at the load.</summary>
    [Fact]
    public void The_lists_of_all_tiles_grow_nothing_as_every_spare_comes_out()
    {
        StartBoard();
        var template = demo.renderer.tilesPrefabs[0]!.template;
        var tiles = AbstractTile.allInstantiatedTiles;
        var gravities = TileGravityController.allTileGravityControllers;
        var (tilesRoom, gravitiesRoom) = (tiles.Capacity, gravities.Capacity);
        var (tilesBefore, spares) = (tiles.Count, World.Current.SpareCount(template));
        Assert.True(spares > tilesBefore);
        for (var i = 0; i < spares; i++)
        {
            World.Current.InstantiateRecycled(template, demo.renderer.Transform);
            host.Step();
        }
        Assert.Equal(tilesBefore + spares, tiles.Count);
        Assert.Equal(tilesRoom, tiles.Capacity);
        Assert.Equal(gravitiesRoom, gravities.Capacity);
    }

    /// <summary>
    /// The hit-by-special graphic goes with its tile and comes back under the next tile struck: as its template builds
    /// it, allocating nothing once warm (the strike included), and no longer the graphic of the tile it showed on before.
    /// </summary>
    [Fact]
    public void A_hit_graphic_comes_back_under_the_next_tile_struck_as_a_new_one_without_allocating()
    {
        StartBoard();
        AbstractTile At(int col) => demo.grid[demo.grid.numRows - 1, col]!.Tile!;
        var template = At(1).tileGraphicController!.tileHitByTriggerRendererPrefab!;
        // The board made graphics ahead: each strike brings one back (the longest waiting) instead of building.
        int Waiting() => World.Current.ParkedCount(template) + World.Current.SpareCount(template);
        TileGraphicController? lastGraphics = null;
        var bytes = new List<long>();
        foreach (var col in new[] { 1, 3, 5 })
        {
            var tile = At(col);
            var waiting = Waiting();
            var before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(tile.BreakGem(true));
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            var shown = tile.tileGraphicController!.tileHitByTriggerRenderer!;
            Assert.Equal(waiting - 1, Waiting());
            Assert.Same(tile.tileModelTransform, shown.Parent!.Transform);
            Assert.True(tile.isBroken);
            Assert.Null(lastGraphics?.tileHitByTriggerRenderer);
            shown.Get<Quor.Engine.Rendering.SpriteRenderer>()!.Color = new Quor.Engine.Maths.Color(1f, 0f, 0f);
            lastGraphics = tile.tileGraphicController;
            tile.Destroy(true, true, true, false);
            host.Step(200);
            Assert.False(tile.IsAlive());
        }
        Assert.True(bytes[^1] == 0, "bytes of each strike: " + string.Join(" ", bytes));

        var next = At(7);
        var waitingBefore = Waiting();
        Assert.True(next.BreakGem(true));
        var reused = next.tileGraphicController!.tileHitByTriggerRenderer!;
        Assert.Equal(waitingBefore - 1, Waiting());
        // A new one in the same place, made as the tile makes it.
        var fresh = World.Current.Instantiate(next.tileGraphicController.tileHitByTriggerRendererPrefab!, next.tileModelTransform);
        fresh.Name = reused.Name;
        fresh.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        GraphComparer.AssertSame(fresh, reused);
    }

    private void StartBoard()
    {
        // No spawners: nothing refills the board, so the destroyed tile waits for the test's own spawn.
        StartSettledBoard(GravityDemo.MakeRows(7).Select(r => r.Replace("S", "", StringComparison.Ordinal)).ToArray());
    }

    private void Live(AbstractTile tile, string life)
    {
        switch (life)
        {
            case "destroyed":
                tile.Destroy(false, false, false, false);
                break;
            case "matched":
                MatchAround(tile);
                break;
            case "gravity stopped":
                tile.gravity!.AffectsGravity = false;
                tile.isTileUserMoveable = false;
                host.Step(3);
                tile.Destroy(true, false, false, false);
                break;
            case "colour changed":
                tile.tileColor = tile.tileColor % 5 + 1;
                tile.tileGraphicController!.ForceUpdateGraphics(tile.tileColor);
                host.Step(3);
                tile.Destroy(true, false, false, false);
                break;
            case "immune":
                tile.MakeTemporallyImmune();
                host.Step(1);
                tile.ForceTileDestroy(true, false, false, false);
                break;
        }
        host.Step(60);
    }

    /// <summary>Makes the tile and its two right-hand neighbours one colour unlike their surroundings, and destroys the match.</summary>
    private void MatchAround(AbstractTile tile)
    {
        var grid = demo.grid;
        var row = tile.BoardPiece!.BoardPosition.row;
        var col = tile.BoardPiece.BoardPosition.col;
        var color = 1;
        bool Near(int k)
        {
            for (var c = col - 1; c <= col + 3; c++)
            {
                if (c < 0 || c >= grid.numColumns) continue;
                if ((c == col - 1 || c == col + 3) && grid[row, c]?.Tile?.tileColor == k) return true;
                if (row > 0 && grid[row - 1, c]?.Tile?.tileColor == k) return true;
            }
            return false;
        }
        while (Near(color)) color++;
        for (var c = col; c <= col + 2; c++) grid[row, c]!.Tile!.tileColor = color;
        var logic = demo.manager.logic!;
        Assert.True(logic.matchesFinder!.FindMatches(false));
        logic.DestroyLastFoundMatches();
    }
}

/// <summary>Compares two object trees field by field, deep, pairing their objects by position in the trees.</summary>
internal static class GraphComparer
{
    /// <summary>
    /// What differs between any two instances: identities, places in the engine's lists and handler tickets (fields named "…Ticket"), change counters (only ever
    /// compared for equality with a copy, so a reused object's higher count is as good as a new one's), and the
    /// particles an appear sparkle throws at random, and whether the instance was brought back (what tells its creation
    /// code it may refill the lists it already owns).
    /// </summary>
    private static readonly HashSet<string> Ignored =
    [
        "<InstanceId>k__BackingField", "updateSlot", "fixedSlot", "lateSlot", "typeSlot", "physicsSlot", "systemSlot", "routineHostSlot", "routineList", "registryIndex", "showingIndex", "sequence", "<ComponentsVersion>k__BackingField",
        "<Version>k__BackingField", "recycledTree", "particles", "rng", "<IsBroughtBack>k__BackingField",
    ];

    private static readonly HashSet<object> Lent = new(ReferenceEqualityComparer.Instance);

    public static bool IsIgnored(string field) =>
        Ignored.Contains(field) || field.EndsWith("Ticket", StringComparison.Ordinal) || ignoringBroughtBack && BroughtBack.Contains(field);

    // A collider's copy of its transform's version (itself ignored), which goes with the revived identity.
    private static readonly HashSet<string> BroughtBack = ["cachedVersion"];
    private static bool ignoringBroughtBack;

    /// <summary>
    /// The two trees compared, with whether their components were brought back set aside (a tree built new and one
    /// brought back differ in that flag, which tells a component its fields were written back, and in the engine's
    /// version stamps).
    /// </summary>
    public static void AssertSameButBroughtBack(SceneObject built, SceneObject broughtBack)
    {
        ignoringBroughtBack = true;
        try { AssertSame(built, broughtBack); }
        finally { ignoringBroughtBack = false; }
    }

    public static void AssertSame(SceneObject expected, SceneObject actual)
    {
        Lent.Clear();
        var pairs = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var ownedA = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var ownedB = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Pair(expected, actual, pairs, ownedA, ownedB, expected.Name);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var (a, b) in pairs.ToList()) CompareFields(a, b, pairs, ownedA, ownedB, seen, Describe(a));
    }

    private static void Pair(SceneObject a, SceneObject b, Dictionary<object, object> pairs, HashSet<object> ownedA, HashSet<object> ownedB, string path)
    {
        pairs[a] = b;
        pairs[a.Transform] = b.Transform;
        // The world matrix is kept until asked for: ask both.
        Assert.True(a.Transform.Position == b.Transform.Position, $"{path}: at {a.Transform.Position} against {b.Transform.Position}");
        ownedA.Add(a); ownedA.Add(a.Transform);
        ownedB.Add(b); ownedB.Add(b.Transform);
        Assert.True(a.Name == b.Name, $"{path}: name '{a.Name}' against '{b.Name}'");
        Assert.True(a.Components.Select(c => c.GetType()).SequenceEqual(b.Components.Select(c => c.GetType())),
            $"{path}: components {string.Join(",", a.Components.Select(c => c.GetType().Name))} against {string.Join(",", b.Components.Select(c => c.GetType().Name))}");
        for (var i = 0; i < a.Components.Count; i++)
        {
            pairs[a.Components[i]] = b.Components[i];
            ownedA.Add(a.Components[i]);
            ownedB.Add(b.Components[i]);
        }
        Assert.True(a.Transform.ChildCount == b.Transform.ChildCount, $"{path}: {a.Transform.ChildCount} children against {b.Transform.ChildCount}");
        for (var i = 0; i < a.Transform.ChildCount; i++)
        {
            var ca = a.Transform.GetChild(i).Owner;
            var cb = b.Transform.GetChild(i).Owner;
            if (ca.OnHostDestroy == null)
            {
                Pair(ca, cb, pairs, ownedA, ownedB, path + "/" + ca.Name);
                continue;
            }
            // An object lent by an effect pool (the appear sparkle) is the pool's: only its place is compared.
            Assert.True(cb.OnHostDestroy != null && ca.Name == cb.Name, $"{path}: lent {ca.Name} against {cb.Name}");
            pairs[ca] = cb;
            pairs[ca.Transform] = cb.Transform;
            ownedA.Add(ca); ownedA.Add(ca.Transform);
            ownedB.Add(cb); ownedB.Add(cb.Transform);
            Lent.Add(ca); Lent.Add(ca.Transform);
        }
    }

    private static string Describe(object o) => o switch
    {
        Component c => c.SceneObject.Name + ":" + c.GetType().Name,
        SceneObject s => s.Name,
        Transform t => t.Owner.Name + ":Transform",
        _ => o.GetType().Name,
    };

    private static void CompareFields(object a, object b, Dictionary<object, object> pairs, HashSet<object> ownedA, HashSet<object> ownedB, HashSet<object> seen, string path)
    {
        if (!seen.Add(a) || Lent.Contains(a)) return;
        for (var t = a.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsIgnored(f.Name)) continue;
                CompareValues(f.GetValue(a), f.GetValue(b), pairs, ownedA, ownedB, seen, path + "." + f.Name);
            }
    }

    private static bool SameBits<T>(object a, object b) where T : struct
    {
        var x = (T)a;
        var y = (T)b;
        return System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(ref x)).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(ref y)));
    }

    private static void CompareValues(object? x, object? y, Dictionary<object, object> pairs, HashSet<object> ownedA, HashSet<object> ownedB, HashSet<object> seen, string path)
    {
        if (x == null || y == null)
        {
            Assert.True(x == null && y == null, $"{path}: {x ?? "null"} against {y ?? "null"}");
            return;
        }
        Assert.True(x.GetType() == y.GetType(), $"{path}: {x.GetType().Name} against {y.GetType().Name}");
        var type = x.GetType();
        if (type.IsPrimitive || type.IsEnum || x is string || x is decimal)
        {
            Assert.True(x.Equals(y), $"{path}: {x} against {y}");
            return;
        }
        if (x is EngineObject || x is Transform)
        {
            // Inside the trees the objects must correspond; outside they must be the very same object.
            if (ownedA.Contains(x)) Assert.True(ReferenceEquals(pairs[x], y), $"{path}: points to {Describe(x)}, the other to {Describe(y)}");
            else Assert.True(ReferenceEquals(x, y) || !ownedB.Contains(y) && x is EngineObject ex && y is EngineObject ey && ex.IsAlive() == ey.IsAlive() && !ownedA.Contains(x),
                $"{path}: outside object {Describe(x)} against {Describe(y)}");
            return;
        }
        if (x is Delegate dx)
        {
            var dy = (Delegate)y;
            Assert.True(dx.Method == dy.Method, $"{path}: delegate to {dx.Method.Name} against {dy.Method.Name}");
            CompareValues(dx.Target, dy.Target, pairs, ownedA, ownedB, seen, path + ".Target");
            return;
        }
        if (type.IsDefined(typeof(System.Runtime.CompilerServices.InlineArrayAttribute), false))
        {
            // A fixed-size buffer has no equality of its own; the engine's and the game's hold plain values.
            var same = (bool)typeof(GraphComparer).GetMethod(nameof(SameBits), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type).Invoke(null, [x, y])!;
            Assert.True(same, $"{path}: buffers differ");
            return;
        }
        if (type.IsValueType)
        {
            if (x.Equals(y)) return;
            CompareFields(x, y, pairs, ownedA, ownedB, new HashSet<object>(ReferenceEqualityComparer.Instance), path);
            return;
        }
        if (ReferenceEquals(x, y)) return; // shared by both (tables, templates, art)
        if (x is IEnumerable ex2 && x is ICollection)
        {
            var ax = ex2.Cast<object?>().ToList();
            var ay = ((IEnumerable)y).Cast<object?>().ToList();
            Assert.True(ax.Count == ay.Count, $"{path}: {ax.Count} items against {ay.Count}");
            for (var i = 0; i < ax.Count; i++) CompareValues(ax[i], ay[i], pairs, ownedA, ownedB, seen, path + "[" + i + "]");
            return;
        }
        CompareFields(x, y, pairs, ownedA, ownedB, seen, path);
    }
}
