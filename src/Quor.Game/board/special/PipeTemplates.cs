/*
 * Builds object templates in code: each tile method sets the rules of a tile and attaches renderer
 * templates, whose builders assemble sprites, child objects and animators. RegisterTiles is the
 * entry point and puts the coin, the pipe and the sprite-drawn wall into the resource library, so
 * it has to run before anything loads them by name. Pipe goes furthest: it gives PipeTile the
 * effect template, which the tile instantiates when its matched group is destroyed. The effect,
 * its sparks, the pipe renderers and the coin animator are kept in static fields, built on first
 * use and shared by later callers.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Game.Match3Engine.Tiles.Renderers;

/// <summary>
/// The one place where the templates of the coin, the pipe piece, the joined crystal wall and the pipe effect are
/// built; layouts name the tile templates. Looks come from the picture catalogue.
/// </summary>
public static class PipeTemplates
{
    public const string COIN_TILE = "QuorCoinTile";
    public const string PIPE_TILE = "QuorPipeTile";
    public const string JOINED_WALL_TILE = "QuorJoinedWallTile";
    public const int COIN_TYPE = 19;
    public const int JOINED_WALL_TYPE = 23;
    public const int PIPE_TYPE = 24;
    /// <summary>
    /// Sizes both arrays of the pipe effect, fakePipes and spriteRenderers, so that their indexes
    /// stay in step.
    /// </summary>
    public const int PIECE_COPIES = 5;

    private static ObjectTemplate? pipeEffect;
    private static ObjectTemplate? sparks;
    /// <summary>
    /// One template per colour, with the first shipped colour left out; see PipeRenderers for the
    /// index shift.
    /// </summary>
    private static ObjectTemplate?[]? pipeRenderers;
    private static AnimatorController? coinAnimator;

    public static void RegisterTiles()
    {
        Register(COIN_TILE, () => Coin(COIN_TILE));
        Register(PIPE_TILE, () => Pipe(PIPE_TILE));
        Register(JOINED_WALL_TILE, () => JoinedWall(JOINED_WALL_TILE));
    }

    private static void Register(string name, Func<TilePrefab> make)
    {
        // A name whose loaded template Describe already recognises is left alone, so make runs
        // only for a name that still needs a template.
        if (TileTemplates.Describe(ResourceLibrary.LoadTemplate(name)) != null) return;
        ResourceLibrary.Register(name, make().template);
    }

    // ---- Coin ----

    /// <summary>The coin: no colour, never matched, moved by swaps and falls; collected by linking into groups.</summary>
    public static TilePrefab Coin(string name) =>
        TileTemplates.Prefab<CoinTile>(name, COIN_TYPE, 0, t =>
        {
            t.canHaveColor = false;
            t.canBeTileMatched = false;
            t.canBeShuffled = true;
            t.canSpawnTriggers = false;
            t.numPoints = 500;
        }, root => root.Get<TileGraphicController>()!.tileRendererPrefab = new ObjectTemplate(name + "Renderer", BuildCoinRenderer));

    /// <summary>
    /// Directions are in cells with y pointing up. Diagonals are left unnormalised on purpose:
    /// their length of about 1.414 is what stretches a diagonal link further than a straight one.
    /// </summary>
    private static readonly (QuorConnectionTile.Sense Sense, Vector2 Dir)[] linkDirs =
    {
        (QuorConnectionTile.Sense.Left, new(-1, 0)), (QuorConnectionTile.Sense.TopLeft, new(-1, 1)), (QuorConnectionTile.Sense.Top, new(0, 1)),
        (QuorConnectionTile.Sense.TopRight, new(1, 1)), (QuorConnectionTile.Sense.Right, new(1, 0)), (QuorConnectionTile.Sense.BottomRight, new(1, -1)),
        (QuorConnectionTile.Sense.Bottom, new(0, -1)), (QuorConnectionTile.Sense.BottomLeft, new(-1, -1)),
    };

    private static void BuildCoinRenderer(SceneObject root)
    {
        var sprite = root.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(PipeArt.COIN_PATH);
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        sprite.SortingOrder = 1;
        // Has to equal the resting scale in BuildCoinAnimator and the 0.9 in the link length
        // below; changing one alone makes the coin jump in size or the links miss the cell edge.
        root.Transform.LocalScale = new Vector3(0.9f);
        var renderer = root.Add<QuorCoinRenderer>();
        renderer.hasAppearEffect = true;
        renderer.appearTime = 0.6f;
        var links = new SceneObject("Links", root.Transform);
        foreach (var (sense, dir) in linkDirs)
        {
            var link = new SceneObject("Link" + sense, links.Transform);
            var sr = link.Add<SpriteRenderer>();
            sr.Sprite = GameArt.Get(PipeArt.COIN_LINK_PATH);
            sr.SortingLayerName = BoardTemplates.TILES_LAYER;
            // Links at 0, the coin at 1 and the glow at 2 share one layer, so links run out from
            // under the coin and the glow lies over it.
            sr.SortingOrder = 0;
            // Half the way to the neighbour's centre (a cell is 1.008 across, the renderer is scaled by 0.9).
            var length = dir.Length() * BoardTemplates.HALF_CELL / 0.9f / 0.5f;
            // Only x is stretched, so a link keeps its thickness. With a half cell of 0.504, a
            // straight link gets 0.504 / 0.9 / 0.5 = 1.12 and a diagonal one about 1.584; a
            // picture 0.5 long then spans 1.12 * 0.5 * 0.9 = 0.504 on the board.
            link.Transform.LocalScale = new Vector3(length, 1f, 1f);
            // Turns the picture's x axis towards the neighbour: TopLeft (-1, 1) gives 135 degrees,
            // Bottom (0, -1) gives -90.
            link.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(dir.Y, dir.X));
            // Links start hidden; the renderer gets a reference to each one below and can switch
            // it on by direction.
            link.SetActive(false);
            switch (sense)
            {
                case QuorConnectionTile.Sense.Left: renderer.leftConn = link; break;
                case QuorConnectionTile.Sense.TopLeft: renderer.topLeftConn = link; break;
                case QuorConnectionTile.Sense.Top: renderer.topConn = link; break;
                case QuorConnectionTile.Sense.TopRight: renderer.topRightConn = link; break;
                case QuorConnectionTile.Sense.Right: renderer.rightConn = link; break;
                case QuorConnectionTile.Sense.BottomRight: renderer.bottomRightConn = link; break;
                case QuorConnectionTile.Sense.Bottom: renderer.bottomConn = link; break;
                // Stands for BottomLeft, the one sense without its own case. A sense added to
                // linkDirs without a case would land here and overwrite that link.
                default: renderer.bottomLeftConn = link; break;
            }
        }
        // The name is also the path of the colour track in BuildCoinAnimator; renaming one without
        // the other leaves the glow unanimated.
        var glow = new SceneObject("Glow", root.Transform);
        var gsr = glow.Add<SpriteRenderer>();
        gsr.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        gsr.Color = new Color(1f, 0.85f, 0.3f, 0.7f);
        gsr.SortingLayerName = BoardTemplates.TILES_LAYER;
        gsr.SortingOrder = 2;
        gsr.Material.Blend = BlendMode.Additive;
        glow.Transform.LocalScale = new Vector3(1.3f);
        renderer.glowEffect = glow;
        // Sits on the root because the scale tracks have no path and so act on the animator's own
        // object, while the glow track reaches the child by name.
        root.Add<Animator>().Controller = CoinAnimator;
    }

    /// <summary>Idle, a bump and a pulsing glow while linked, back on a disconnect, and a swell as it leaves.</summary>
    public static AnimatorController CoinAnimator => coinAnimator ??= BuildCoinAnimator();

    private static AnimatorController BuildCoinAnimator()
    {
        var c = new AnimatorController("Coin");
        foreach (var trigger in new[] { QuorCoinRenderer.CONNECTED_TRIGGER, QuorCoinRenderer.DISCONNECT_TRIGGER, QuorCoinRenderer.TRAVELING_TRIGGER })
            c.AddParameter(trigger, AnimatorParameterType.Trigger);
        // A new track per call keeps the keys of one clip out of another.
        TransformTrack Scale() => new(TransformChannel.LocalScale);
        ColorTrack Glow() => new((o, col) => { var s = o.Get<SpriteRenderer>(); if (s != null) s.Color = col; }) { Path = "Glow" };
        var normal = new Vector3(0.9f);
        var bright = new Color(1f, 0.85f, 0.3f, 0.75f);
        var idle = c.AddState("Idle", new AnimationClip("CoinIdle", AnimationClip.MinimumLength).Add(Scale().Key(0f, normal)));
        var connected = c.AddState("Connected", new AnimationClip("CoinConnected", 0.3f).Add(Scale().Key(0f, normal).Key(0.15f, new Vector3(1.02f)).Key(0.3f, normal)));
        var linked = c.AddState("Linked", new AnimationClip("CoinLinked", 1f, loop: true)
            .Add(Glow().Key(0f, bright).Key(0.5f, bright.WithAlpha(0.35f)).Key(1f, bright)));
        // Both keys hold the resting scale, so this state shows no swell: it drops a bump that was
        // cut short and waits 0.2 seconds before Idle.
        var disconnect = c.AddState("Disconnect", new AnimationClip("CoinDisconnect", 0.2f).Add(Scale().Key(0f, normal).Key(0.2f, normal)));
        var traveling = c.AddState("Traveling", new AnimationClip("CoinTraveling", 0.4f)
            .Add(Scale().Key(0f, normal).Key(0.2f, new Vector3(1.2f)).Key(0.4f, new Vector3(1.05f)))
            .Add(Glow().Key(0f, bright).Key(0.4f, Color.White.WithAlpha(0.95f))));
        // Connected and Linked ignore a repeated connect, so the bump does not restart while
        // linked; Idle and Disconnect ignore a disconnect. Traveling can be entered from all four
        // states and has no transition out, so a coin that starts to leave stays in it.
        foreach (var from in new[] { idle, connected, linked, disconnect })
        {
            if (from != connected && from != linked) from.AddTransition(connected).When(QuorCoinRenderer.CONNECTED_TRIGGER);
            if (from != disconnect && from != idle) from.AddTransition(disconnect).When(QuorCoinRenderer.DISCONNECT_TRIGGER);
            from.AddTransition(traveling).When(QuorCoinRenderer.TRAVELING_TRIGGER);
        }
        // The bump plays out its 0.3 seconds before the looping glow takes over.
        connected.AddTransition(linked).AtExitTime();
        disconnect.AddTransition(idle).AtExitTime();
        return c;
    }

    // ---- Pipe ----

    /// <summary>The pipe piece: takes its colour at spawn and matches like a coloured tile; its matched group makes a pipe effect.</summary>
    public static TilePrefab Pipe(string name) =>
        TileTemplates.Prefab<PipeTile>(name, PIPE_TYPE, 0, t =>
        {
            t.canBeShuffled = true;
            t.canSpawnTriggers = false;
            t.numPoints = 0;
            // Without this template PipeTile.SpawnPipeEffect returns early, and the group would
            // vanish with no effect.
            t.pipeEffectPrefab = PipeEffectTemplate;
        }, root =>
        {
            var table = root.Add<RendererController>();
            // Built once, so all pipe tiles share the same array; changing an entry for one tile
            // changes it for the others.
            table.tileRenderers = pipeRenderers ??= PipeRenderers();
        });

    private static ObjectTemplate?[] PipeRenderers()
    {
        // Entry i belongs to shipped colour i + 1, as entry 0 of the palette gets no pipe: a
        // palette of 7 would give 6 renderers, the first using colour 1. SHIPPED_NAMES is read
        // with the same index, so it needs the same order and at least the same length.
        var list = new ObjectTemplate?[ColorsAsset.SHIPPED_HEX.Length - 1];
        for (var i = 0; i < list.Length; i++)
        {
            Color.TryParseHex(ColorsAsset.SHIPPED_HEX[i + 1], out var tint);
            // Moves each channel a fifth of the way to white, so 0.5 becomes 0.6. Declared inside
            // the loop, so each builder captures its own colour.
            var colour = Color.Lerp(tint, Color.White, 0.2f);
            list[i] = new ObjectTemplate("QuorPipeRenderer_" + ColorsAsset.SHIPPED_NAMES[i + 1], root =>
            {
                var sprite = root.Add<SpriteRenderer>();
                sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
                sprite.Color = colour;
                root.Transform.LocalScale = new Vector3(0.95f);
                var renderer = root.Add<PipeRenderer>();
                // PipeRenderer.OnCreate picks the picture from this list, so the list must be
                // filled before that runs. It draws 0 to 2 and caps at the last entry: with two
                // variants, draws 1 and 2 both show the second.
                for (var v = 0; v < PipeArt.PIPE_VARIANTS; v++) renderer.sprites.Add(GameArt.Get(PipeArt.PipePath(v)));
                // The nested braces set a property on the Transform the object already has; they
                // do not assign a new one. The edges lie at x -0.5 and 0.5 before the root's scale
                // of 0.95, so at 0.475 either side on an unscaled parent.
                renderer.leftEdge = new SceneObject("LeftEdge", root.Transform) { Transform = { LocalPosition = new Vector3(-0.5f, 0f, 0f) } }.Transform;
                renderer.rightEdge = new SceneObject("RightEdge", root.Transform) { Transform = { LocalPosition = new Vector3(0.5f, 0f, 0f) } }.Transform;
                renderer.hasAppearEffect = true;
                renderer.appearTime = 0.6f;
            });
        }
        return list;
    }

    /// <summary>Five piece copies, each with a first child for its sparks; the effect makes its own second effect from this template.</summary>
    public static ObjectTemplate PipeEffectTemplate => pipeEffect ??= new ObjectTemplate("QuorPipeEffect", root =>
    {
        var pieces = new SceneObject?[PIECE_COPIES];
        for (var i = 0; i < PIECE_COPIES; i++)
        {
            var piece = new SceneObject("Piece" + i, root.Transform);
            var sr = piece.Add<SpriteRenderer>();
            sr.SortingLayerName = PipeEffect.PIECES_SORTING_LAYER;
            // Has to stay the first child of its piece; it marks the piece's left end, where the
            // sparks belong.
            _ = new SceneObject("Sparks", piece.Transform) { Transform = { LocalPosition = new Vector3(-0.5f, 0f, 0f) } };
            piece.SetActive(false);
            pieces[i] = piece;
        }
        var effect = root.Add<PipeEffect>();
        effect.fakePipes = pieces;
        // Only the length is set here; the entries are still null.
        effect.spriteRenderers = new SpriteRenderer?[PIECE_COPIES];
        // Refers to the template being built. This works as long as the builder runs after the
        // field has been assigned; run inside the ObjectTemplate constructor, it would find the
        // field null and recurse without end.
        effect.pipeEffectPrefab = PipeEffectTemplate;
        effect.sparksParticles = sparks ??= new ObjectTemplate("QuorPipeSparks", s =>
        {
            EffectTemplates.Burst(s, new Color(1f, 0.9f, 0.45f, 1f), 12);
            // The sparks of a vertical pipe stand upright: their animation turns them.
            s.Add<PipeParticleRotationController>();
            s.Add<Animator>().Controller = PipeParticleRotationController.Animator;
        });
    });

    // ---- Joined crystal wall ----

    /// <summary>A one-layer crystal wall whose neighbouring walls merge into one outlined shape.</summary>
    public static TilePrefab JoinedWall(string name) => Wall(name, BuildWallRenderer);

    /// <summary>The same wall drawn with meshes: each quarter a textured quad over a soft shadow quad.</summary>
    public static TilePrefab JoinedWallMesh(string name) => Wall(name, BuildMeshWallRenderer);

    private static TilePrefab Wall(string name, Action<SceneObject> buildRenderer) =>
        TileTemplates.Prefab<MetalBlockerTile>(name, JOINED_WALL_TYPE, 0, t =>
        {
            t.canHaveColor = false;
            t.isTileUserMoveable = false;
            t.canBeTileMatched = false;
            t.hasColateralHits = true;
            t.numPoints = 100;
        }, root =>
        {
            // Both wall looks get the same rules and listener here; they differ only in the
            // renderer builder passed in.
            root.Add<NeighbourMatchesListener>();
            root.Get<TileGraphicController>()!.tileRendererPrefab = new ObjectTemplate(name + "Renderer", buildRenderer);
        });

    private static Mesh QuarterMesh(string piece)
    {
        // One per cent larger than a quarter cell, so neighbouring quarters overlap slightly
        // instead of showing a seam: 0.504 * 1.01 is about 0.509, with centres 0.504 apart.
        var size = BoardTemplates.HALF_CELL * 1.01f;
        var mesh = Mesh.Quad(size, size, "Wall" + piece);
        if (GameArt.Get(PipeArt.WallPath(piece)) is { } sprite)
        {
            var (u0, v0, u1, v1) = sprite.Uv;
            // Narrows the quad to the picture's rectangle within its texture. The corners run
            // round the quad and must follow the vertex order of Mesh.Quad, or the picture is
            // twisted. With no picture the mesh keeps its own coordinates.
            mesh.Uv = new[] { new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1) };
        }
        return mesh;
    }

    private static void BuildMeshWallRenderer(SceneObject root)
    {
        var renderer = root.Add<QuorMeshNeighbourRenderer>();
        renderer.rounded = QuarterMesh("Rounded");
        renderer.normalBorder = QuarterMesh("Border");
        renderer.normal = QuarterMesh("Inside");
        renderer.corner = QuarterMesh("Corner");
        // Every slot gets the texture of the Rounded picture, and the four meshes differ in
        // coordinates only, so all wall pictures have to lie on this one texture.
        var texture = GameArt.Get(PipeArt.WallPath("Rounded"))?.Texture;
        var offset = BoardTemplates.HALF_CELL / 2f;
        // Quarter centres in the order top left, top right, bottom left, bottom right. SLOT_NAMES
        // and the slot arrays are read with the same index, so the orders must agree.
        var at = new[] { new Vector3(-offset, offset, 0f), new Vector3(offset, offset, 0f), new Vector3(-offset, -offset, 0f), new Vector3(offset, -offset, 0f) };
        MeshRenderer Slot(string name, Vector3 position, int order, Color tint)
        {
            var slot = new SceneObject(name, root.Transform);
            slot.Transform.LocalPosition = position;
            var mr = slot.Add<MeshRenderer>();
            mr.SortingLayerName = BoardTemplates.TILES_LAYER;
            mr.SortingOrder = order;
            mr.Color = tint;
            mr.Material.MainTexture = texture;
            mr.Mesh = renderer.rounded;
            return mr;
        }
        for (var i = 0; i < 4; i++)
        {
            // All shadows take order 0 and all faces order 1, so the shadow of one quarter does
            // not darken the face of the next. The slot arrays must already hold four places, as
            // only their entries are set here.
            renderer.slotsRendererbg[i] = Slot(QuorTileNeighbourRenderer.SLOT_NAMES[i] + "Shadow", at[i] + new Vector3(0.04f, -0.05f, 0.01f), 0, new Color(0.05f, 0.05f, 0.2f, 0.45f));
            renderer.slotsRenderer[i] = Slot(QuorTileNeighbourRenderer.SLOT_NAMES[i], at[i], 1, Color.White);
        }
    }

    private static void BuildWallRenderer(SceneObject root)
    {
        var renderer = root.Add<QuorTileNeighbourRenderer>();
        renderer.rounded = GameArt.Get(PipeArt.WallPath("Rounded"));
        renderer.normalBorder = GameArt.Get(PipeArt.WallPath("Border"));
        renderer.normal = GameArt.Get(PipeArt.WallPath("Inside"));
        renderer.corner = GameArt.Get(PipeArt.WallPath("Corner"));
        var background = new SceneObject("BackgroundTile", root.Transform);
        var offset = BoardTemplates.HALF_CELL / 2f;
        var at = new[] { new Vector3(-offset, offset, 0f), new Vector3(offset, offset, 0f), new Vector3(-offset, -offset, 0f), new Vector3(offset, -offset, 0f) };
        for (var i = 0; i < 4; i++)
        {
            // Unlike the mesh builder, this one hands the renderer no slot references; the slots
            // are told apart by name under BackgroundTile, so keep the names and the nesting.
            var slot = new SceneObject(QuorTileNeighbourRenderer.SLOT_NAMES[i], background.Transform);
            slot.Transform.LocalPosition = at[i];
            // About 1.018 with a half cell of 0.504, so a picture half a unit across comes out at
            // 0.509, the size of a mesh quarter.
            slot.Transform.LocalScale = new Vector3(BoardTemplates.HALF_CELL * 2f * 1.01f);
            var sr = slot.Add<SpriteRenderer>();
            sr.SortingLayerName = BoardTemplates.TILES_LAYER;
            // Each quarter starts with the rounded picture, as in the mesh look.
            sr.Sprite = renderer.rounded;
        }
    }
}
