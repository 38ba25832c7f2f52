/*
 * Builds and animates the graphic of a cage panel, plain or over tiled bars. Build creates the
 * object and runs MakeParts, which makes the frame and nine markers at a default size;
 * SetDimensions then stretches that default to the real rectangle and SetSortingOrder stacks the
 * layers. SetTrigger runs one animation routine at a time on the frame, and the end of the death
 * routine calls back into the CagePanel on the parent object. UnlinkAndEmitParticles moves the
 * corner bolts out of the panel and gives each a FlyingCagePiece, which moves and finally destroys
 * it.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Art;

/// <summary>
/// Draws a cage panel at the size of the rectangle it covers: a nine-sliced frame drawn for a
/// <see cref="SizeConstant"/>-by-<see cref="SizeConstant"/>-cell panel and resized, with markers at its corners, edge
/// midpoints and centre. "Hit" shakes the frame; "Die" swells and fades it, then tells the panel its death is over.
/// </summary>
public class CagePanelRenderer : Component
{
    public const string RENDERER_NAME = "CagePanel";
    public const string FRAME_PATH = "Sprites/Board/CageFrame";
    public const string BARS_PATH = "Sprites/Board/CageBars";
    public const string BOLT_PATH = "Sprites/Board/CageBolt";
    public const string PLATE_PATH = "Sprites/Board/CagePlate";
    public const string LOCK_PATH = "Sprites/Board/CageLock";
    /// <summary>
    /// World size of one cell as the frame is drawn: a 1.5-cell frame starts at 1.5 * 1.008 =
    /// 1.512.
    /// </summary>
    private const float CELL = 1.008f;

    public SpriteRenderer? graphicTransform;
    public Transform? cornerUpLeft, cornerUpRight, cornerDownLeft, cornerDownRight;
    public Transform? cornerUp, cornerDown, cornerLeft, cornerRight;
    public Transform? cornerCenter;
    public string lastTrigger = "";

    /// <summary>
    /// Cells covered by the size MakeParts sets. SetDimensions divides by the same number, so it
    /// cancels out and the final frame is 1.008 per cell in both variants.
    /// </summary>
    public virtual float SizeConstant => 1.5f;

    /// <summary>The panel graphic of a variant: 0 the plain frame, any other the frame over tiled bars with a plate.</summary>
    public static SceneObject Build(string rendererName, int variant)
    {
        var root = new SceneObject(rendererName + variant);
        var renderer = variant == 0 ? root.Add<CagePanelRenderer>() : root.Add<TiledBackgroundCagePanelRenderer>();
        renderer.MakeParts();
        return root;
    }

    protected virtual void MakeParts()
    {
        // The frame is a child of its own, so shaking or swelling it leaves the renderer's origin
        // and the markers where they are.
        var frame = new SceneObject("Frame", Transform).Add<SpriteRenderer>();
        frame.Sprite = GameArt.Get(FRAME_PATH);
        frame.DrawMode = SpriteDrawMode.Sliced;
        frame.Size = new Vector2(SizeConstant * CELL);
        frame.SortingLayerName = BoardTemplates.TILES_LAYER;
        graphicTransform = frame;
        cornerUpLeft = Marker("UpLeft", true);
        cornerUpRight = Marker("UpRight", true);
        cornerDownLeft = Marker("DownLeft", true);
        cornerDownRight = Marker("DownRight", true);
        cornerUp = Marker("Up", false);
        cornerDown = Marker("Down", false);
        cornerLeft = Marker("Left", false);
        cornerRight = Marker("Right", false);
        cornerCenter = Marker("Center", false);
    }

    private Transform Marker(string name, bool bolt)
    {
        // Only the four corners carry a picture. The others are bare points at scale 1, so
        // something anchored to them, like the plate, is not shrunk by the bolt's 0.3.
        var obj = new SceneObject(name, Transform);
        if (bolt)
        {
            var piece = obj.Add<SpriteRenderer>();
            piece.Sprite = GameArt.Get(BOLT_PATH);
            piece.SortingLayerName = BoardTemplates.TILES_LAYER;
            obj.Transform.LocalScale = new Vector3(0.3f);
        }
        return obj.Transform;
    }

    /// <summary>Sizes the frame for a rectangle of cells whose box the panel has set, and places the markers.</summary>
    public virtual void SetDimensions(BoxCollider panelCollider, float horizontalSize, float verticalSize)
    {
        var frame = graphicTransform!;
        // Scales the current size, so it relies on the frame still having the size MakeParts gave
        // it: for 2 cells across, 1.512 / 1.5 * 2 = 2.016.
        frame.Size = new Vector2(frame.Size.X / SizeConstant * horizontalSize, frame.Size.Y / SizeConstant * verticalSize);
        frame.Transform.LocalPosition = new Vector3(panelCollider.Center.X, panelCollider.Center.Y, 0f);
        // Markers are children of the renderer, which sits at the panel's origin: local positions keep the board's scale.
        var p = new Vector3(panelCollider.Center.X, panelCollider.Center.Y, 0f);
        // Half extents, because markers are offset from the box centre: a 3 by 2 box centred on
        // (1, 0.5) puts UpLeft at (-0.5, 1.5).
        float w = panelCollider.Size.X / 2f, h = panelCollider.Size.Y / 2f;
        Place(cornerUpLeft, p, -w, h);
        Place(cornerUpRight, p, w, h);
        Place(cornerDownLeft, p, -w, -h);
        Place(cornerDownRight, p, w, -h);
        Place(cornerUp, p, 0, h);
        Place(cornerDown, p, 0, -h);
        Place(cornerLeft, p, -w, 0);
        Place(cornerRight, p, w, 0);
        Place(cornerCenter, p, 0, 0);
    }

    private static void Place(Transform? marker, Vector3 p, float dx, float dy)
    {
        if (marker != null) marker.LocalPosition = new Vector3(p.X + dx, p.Y + dy, p.Z);
    }

    /// <summary>
    /// Bolts go two above the frame, leaving the step between free for the tiled variant's plate.
    /// </summary>
    public virtual void SetSortingOrder(int sortingOrder)
    {
        if (graphicTransform != null) graphicTransform.SortingOrder = sortingOrder;
        foreach (var corner in Corners())
            if (corner?.Owner.Get<SpriteRenderer>() is { } piece) piece.SortingOrder = sortingOrder + 2;
    }

    public int GetSortingOrder() => graphicTransform?.SortingOrder ?? 0;

    public Transform? GetSpriteTransform() => graphicTransform?.Transform;

    public Transform? GetSpriteCenter() => cornerCenter;

    private Transform?[] Corners() => new[] { cornerUpLeft, cornerUpRight, cornerDownLeft, cornerDownRight };

    /// <summary>"Hit" shakes the frame; "Die" swells and fades it, then ends the panel's death.</summary>
    public void SetTrigger(string trigger)
    {
        lastTrigger = trigger;
        // A new trigger replaces the running animation, so two routines never move the frame
        // together. Any text other than "Die" plays the shake.
        StopAllRoutines();
        StartRoutine(trigger == "Die" ? DieAnimation() : HitAnimation());
    }

    private IEnumerator HitAnimation()
    {
        var frame = graphicTransform?.Transform;
        if (frame == null) yield break;
        var rest = frame.LocalPosition;
        for (var i = 0; i < 8; i++)
        {
            // Alternates right and left with a shrinking swing: 0.04, -0.035, 0.03, down to
            // -0.005. The length is eight steps, not a time.
            frame.LocalPosition = rest + new Vector3((i % 2 == 0 ? 1f : -1f) * 0.04f * (8 - i) / 8f, 0f, 0f);
            yield return null;
        }
        // Puts back the exact position SetDimensions chose, since the last swing ends off centre.
        frame.LocalPosition = rest;
    }

    private IEnumerator DieAnimation()
    {
        var frame = graphicTransform;
        const float duration = 0.4f;
        // Without a frame the loop is skipped, yet the panel is still told below. Halfway, at 0.2
        // s, k is 0.5: scale 1.075 and alpha 0.5.
        for (var t = 0f; frame != null && t < duration; t += GameTime.Delta)
        {
            var k = t / duration;
            frame.Transform.LocalScale = new Vector3(1f + 0.15f * k);
            frame.Color = new Color(1f, 1f, 1f, 1f - k);
            yield return null;
        }
        // The panel is looked up on the parent object, so the renderer must still be its direct
        // child when the fade ends.
        SceneObject.Parent?.Get<CagePanel>()?.OnDieAnimationOver();
    }

    /// <summary>Hands the corner pieces to newParent and sends them flying, so they outlive the panel.</summary>
    public void UnlinkAndEmitParticles(Transform newParent)
    {
        // Uses the parent of newParent when it has one, so the pieces end up beside newParent
        // rather than under it.
        var parent = newParent.Owner.Parent?.Transform ?? newParent;
        foreach (var corner in Corners())
        {
            if (corner == null) continue;
            // Keeps the world position, so the bolt starts its flight where it was drawn.
            corner.SetParent(parent, true);
            // Flies away from the centre at speed 2.5. The 0.01 upward nudge keeps the vector from
            // being zero when corner and centre coincide or there is no centre marker; normalizing
            // zero would give NaN, and with the nudge such a piece goes straight up.
            corner.Owner.Add<FlyingCagePiece>().velocity = Vector3.Normalize(corner.Position - (cornerCenter?.Position ?? corner.Position) + new Vector3(0f, 0.01f, 0f)) * 2.5f;
        }
    }
}

/// <summary>A corner piece of a broken panel: flies off, falls and fades out.</summary>
public class FlyingCagePiece : Component
{
    /// <summary>
    /// Set by UnlinkAndEmitParticles right after the component is added; left at zero, the piece
    /// would simply drop.
    /// </summary>
    public Vector3 velocity;
    private float age;

    protected override void OnUpdate()
    {
        var dt = GameTime.Delta;
        age += dt;
        // Gravity changes the velocity before the position is moved by it, both scaled by the
        // frame time.
        velocity += new Vector3(0f, -9f, 0f) * dt;
        Transform.Position += velocity * dt;
        // Alpha falls evenly to zero over 0.8 s, 0.5 at 0.4 s. The clamp covers the last update,
        // where age can pass 0.8 before the object is destroyed.
        if (Get<SpriteRenderer>() is { } piece) piece.Color = new Color(1f, 1f, 1f, Math.Max(0f, 1f - age / 0.8f));
        if (age >= 0.8f) SceneObject.Destroy();
    }
}

/// <summary>A panel over a tiled background of bars, with decorations that stretch with it or keep a fixed size.</summary>
public class TiledBackgroundCagePanelRenderer : CagePanelRenderer
{
    public sealed class DecoratorConfig
    {
        public SpriteRenderer? decoratorSprite;
        /// <summary>
        /// Per axis, a value above zero is kept as the size; zero lets that axis stretch with the
        /// panel.
        /// </summary>
        public Vector2 fixedDimensions;
        public Transform? anchor;

        public bool HasFixedWidth() => fixedDimensions.X > 0f;

        public bool HasFixedHeight() => fixedDimensions.Y > 0f;
    }

    public SpriteRenderer? backgroundSprite;
    public List<DecoratorConfig> decorators = new();

    /// <summary>
    /// Must agree with the literal 3f divisors in SetDimensions below, which undo the size set from
    /// this value.
    /// </summary>
    public override float SizeConstant => 3f;

    protected override void MakeParts()
    {
        // Has to run first: the bars and plate are made as children of the frame, and the plate's
        // anchor is the cornerUp marker, both created there.
        base.MakeParts();
        backgroundSprite = Tiled("Bars", BARS_PATH);
        var plate = Tiled("Plate", PLATE_PATH);
        // The plate stretches in width but stays 0.22 high.
        decorators.Add(new DecoratorConfig { decoratorSprite = plate, fixedDimensions = new Vector2(0f, 0.22f), anchor = cornerUp });
    }

    private SpriteRenderer Tiled(string name, string path)
    {
        var sprite = new SceneObject(name, graphicTransform!.Transform).Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(path);
        sprite.DrawMode = SpriteDrawMode.Tiled;
        sprite.Size = new Vector2(SizeConstant * 1.008f);
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        return sprite;
    }

    public override void SetDimensions(BoxCollider panelCollider, float horizontalSize, float verticalSize)
    {
        // Read before the base call resizes the frame. Bars and decorations need the default size:
        // 3.024 / 3 * 2 = 2.016 for 2 cells, matching the frame.
        var d = graphicTransform!.Size;
        if (backgroundSprite != null) backgroundSprite.Size = new Vector2(d.X / 3f * horizontalSize, d.Y / 3f * verticalSize);
        base.SetDimensions(panelCollider, horizontalSize, verticalSize);
        foreach (var deco in decorators)
        {
            if (deco.decoratorSprite == null) continue;
            var width = deco.HasFixedWidth() ? deco.fixedDimensions.X : d.X / 3f * horizontalSize;
            var height = deco.HasFixedHeight() ? deco.fixedDimensions.Y : d.Y / 3f * verticalSize;
            deco.decoratorSprite.Size = new Vector2(width, height);
            if (deco.anchor == null) continue;
            // Moves the decoration from the frame to its marker, dropping its old offset, so the
            // plate sits on the middle of the top edge and no longer follows the frame's shake or
            // swell.
            deco.decoratorSprite.Transform.SetParent(deco.anchor, false);
            deco.decoratorSprite.Transform.LocalPosition = Vector3.Zero;
        }
    }

    public override void SetSortingOrder(int sortingOrder)
    {
        base.SetSortingOrder(sortingOrder);
        // With order 10 the stack is bars 9, frame 10, plate 11, bolts 12, so neighbouring panels
        // need orders spaced to leave room for four layers.
        if (backgroundSprite != null) backgroundSprite.SortingOrder = sortingOrder - 1;
        foreach (var deco in decorators)
            if (deco.decoratorSprite != null) deco.decoratorSprite.SortingOrder = sortingOrder + 1;
    }
}
