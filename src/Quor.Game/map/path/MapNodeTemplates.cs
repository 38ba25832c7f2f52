/*
 * Builds the scene objects for map nodes and path lines in code and registers five of them as
 * templates by path. Each node builder adds a renderer, lets Common create the shared children,
 * then gives the root an animator from Controller. The animation tracks find their targets by
 * child path, such as "Disc" or "Stars/Star1/Full", so a child renamed in a builder must be
 * renamed in the tracks too. The two event node builders are public and take their colours from
 * the caller, as they are not registered here. Lines have no animator, just a material and a
 * sorting order.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;

namespace QuorCasual.Maps;

/// <summary>
/// The one place where the map path's templates are made: the node visuals (plain level, one-tier level, gate)
/// with their animators, and the on and off lines. Looks live here; the buttons and renderers only fire triggers.
/// Layer "State" of a node's animator plays "Lock", "Unlock", "Active", "DirectActive", "Desactivate" and
/// "Purchasable"; layer "Stars" plays "Tier0".."Tier3" and "AnimateTier1".."AnimateTier3".
/// </summary>
public static class MapNodeTemplates
{
    public const string LEVEL_NODE = "Map/Nodes/PinLevel";
    public const string ONE_TIER_NODE = "Map/Nodes/PinLevelOneTier";
    public const string GATE_NODE = "Map/Nodes/PinGate";
    public const string LINE_ON = "Map/Lines/LineOn";
    public const string LINE_OFF = "Map/Lines/LineOff";

    /// <summary>
    /// Both the built disc and the resting keys of the clips use this value, so a node keeps its
    /// size when an animation ends.
    /// </summary>
    public const float DISC_SCALE = 1.7f;
    /// <summary>Where a checkpoint's chest stands over its node.</summary>
    public static readonly Vector3 CHEST_OFFSET = new(0f, 1.3f, -0.05f);
    public const float LINE_WIDTH = 0.28f;
    /// <summary>
    /// Triggers for this many tiers exist on every node, even one that draws a single star.
    /// </summary>
    public const int MAX_TIERS = 3;
    /// <summary>The state a node's "Lock" trigger leads to.</summary>
    public const string LOCKED_STATE = "Locked";

    public static readonly Color LockedColor = new(0.36f, 0.4f, 0.5f);
    public static readonly Color UnlockedColor = new(0.3f, 0.66f, 1f);
    public static readonly Color ActiveColor = new(0.55f, 0.9f, 1f);
    public static readonly Color GateClosedColor = new(0.62f, 0.36f, 0.92f);
    /// <summary>
    /// Also tints the glow of the "Open" clip on event nodes, so a change here is not limited to
    /// gates.
    /// </summary>
    public static readonly Color GateOpenColor = new(1f, 0.78f, 0.3f);
    public static readonly Color LineOnColor = new(0.45f, 0.85f, 1f, 1f);
    public static readonly Color LineOffColor = new(0.55f, 0.6f, 0.75f, 0.45f);

    public static void EnsureRegistered()
    {
        // The level node stands for all five: once it is registered, later calls do nothing. A new
        // template therefore belongs in the same block.
        if (ResourceLibrary.Exists(LEVEL_NODE)) return;
        ResourceLibrary.Register(LEVEL_NODE, new ObjectTemplate("PinLevel", root => BuildLevel(root, MAX_TIERS)));
        ResourceLibrary.Register(ONE_TIER_NODE, new ObjectTemplate("PinLevelOneTier", root => BuildLevel(root, 1)));
        ResourceLibrary.Register(GATE_NODE, new ObjectTemplate("PinGate", BuildGate));
        ResourceLibrary.Register(LINE_ON, new ObjectTemplate("LineOn", root => BuildLine(root, LineOnColor, 0)));
        // One order below the lit line, so the lit line is drawn over the unlit one where they
        // overlap.
        ResourceLibrary.Register(LINE_OFF, new ObjectTemplate("LineOff", root => BuildLine(root, LineOffColor, -1)));
    }

    public static ObjectTemplate Template(string path)
    {
        // Registration happens on first use, so callers need no setup call. The null-forgiving
        // mark below checks nothing at run time; the path should be one of the constants above.
        EnsureRegistered();
        return ResourceLibrary.LoadTemplate(path)!;
    }

    // ---- Nodes ----

    private static void BuildLevel(SceneObject root, int tiers)
    {
        var look = root.Add<PinLevelButtonRenderer>();
        look.shadow = Sprite("Shadow", root, FxArt.GLOW_PATH, new Color(0f, 0f, 0f, 0.5f), 0, new Vector3(0f, -0.12f, 0.05f), 2.1f);
        // The same tier count has to go to Common and Controller, because the star tracks address
        // exactly the stars that Common creates.
        Common(root, look, MapArt.NODE_PATH, LockedColor, tiers);
        var ribbon = Sprite("HardRibbon", root, MapArt.RIBBON_PATH, Color.White, 6, new Vector3(0f, -0.62f, -0.02f), 1.3f);
        look.hardRibbon = ribbon.SceneObject;
        ribbon.SceneObject.SetActive(false);
        // A parent object of its own lets the tile be switched on and off as a whole; its sprite
        // has no picture until one is assigned through the renderer.
        var tile = new SceneObject("TileToCollect", root.Transform);
        tile.Transform.LocalPosition = new Vector3(0.62f, 0.55f, -0.03f);
        look.tileToCollect = tile;
        look.tileSpriteRenderer = Sprite("Sprite", tile, null, Color.White, 7, Vector3.Zero, 0.55f);
        tile.SetActive(false);
        root.Add<Animator>().Controller = Controller(UnlockedColor, ActiveColor, LockedColor, tiers, gate: false);
        look.animator = root.Get<Animator>();
    }

    /// <summary>An event level node: one tier, and a "Soon" mark for the coming-soon look ("NotAvailable").</summary>
    public static void BuildEventLevel(SceneObject root, Color open, Color active)
    {
        var look = root.Add<PinEventLevelButtonRenderer>();
        look.shadow = Sprite("Shadow", root, FxArt.GLOW_PATH, new Color(0f, 0f, 0f, 0.5f), 0, new Vector3(0f, -0.12f, 0.05f), 2.1f);
        Common(root, look, MapArt.NODE_PATH, LockedColor, 1);
        // Uses the lock picture but is a separate object from "Lock". No clip touches it, so
        // hiding the lock in "NotAvailable" leaves this mark to whoever holds look.comingSoon.
        var soon = Sprite("ComingSoon", root, GameArt.IconPath("Lock"), new Color(1f, 0.8f, 0.35f), 6, new Vector3(0f, 0f, -0.03f), 0.9f);
        look.comingSoon = soon.SceneObject;
        soon.SceneObject.SetActive(false);
        root.Add<Animator>().Controller = Controller(open, active, LockedColor, 1, gate: false, eventNode: true);
        look.animator = root.Get<Animator>();
    }

    /// <summary>
    /// An event checkpoint node: the gate's disc, one tier, and the place its chest model stands on (over the node,
    /// until the map's chest anchor of the node moves it there).
    /// </summary>
    public static void BuildEventCheckpoint(SceneObject root, Color open, Color active)
    {
        var look = root.Add<PinEventCheckpointLevelButtonRenderer>();
        look.shadow = Sprite("Shadow", root, FxArt.GLOW_PATH, new Color(0f, 0f, 0f, 0.5f), 0, new Vector3(0f, -0.12f, 0.05f), 2.4f);
        Common(root, look, MapArt.GATE_PATH, LockedColor, 1);
        // An empty object that only marks a position; the chest itself is not created here.
        var point = new SceneObject("Reward", root.Transform);
        point.Transform.LocalPosition = CHEST_OFFSET;
        look.rewardTransform = point.Transform;
        // gate stays false despite the gate disc: a checkpoint has no "BarNumLock" child for the
        // gate tracks to switch.
        root.Add<Animator>().Controller = Controller(open, active, LockedColor, 1, gate: false, eventNode: true);
        look.animator = root.Get<Animator>();
    }

    private static void BuildGate(SceneObject root)
    {
        var look = root.Add<PinGateButtonRenderer>();
        Sprite("Shadow", root, FxArt.GLOW_PATH, new Color(0f, 0f, 0f, 0.5f), 0, new Vector3(0f, -0.12f, 0.05f), 2.1f);
        Common(root, look, MapArt.GATE_PATH, GateClosedColor, MAX_TIERS);
        var ribbon = Sprite("HardRibbon", root, MapArt.RIBBON_PATH, Color.White, 6, new Vector3(0f, -0.62f, -0.02f), 1.3f);
        look.hardRibbon = ribbon.SceneObject;
        ribbon.SceneObject.SetActive(false);
        // The key counter sits under the disc. Its name is the path that the gate tracks in
        // Controller switch on and off.
        var bar = new SceneObject("BarNumLock", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, -0.75f, -0.03f);
        // The helper can only scale evenly, so the flat plate shape is set afterwards.
        Sprite("Back", bar, GameArt.ButtonPath("Purple"), Color.White, 5, Vector3.Zero, 1f).Transform.LocalScale = new Vector3(1.1f, 0.45f, 1f);
        var keys = bar.Add<NumberProgressRenderer>();
        keys.levelNumbers = Digits();
        // Five slots stand 0.15 apart around the separator. For "1/3" the renderer moves Done1 to
        // the place of Done2 at -0.15 and shows Target1 at 0.15, so the text stays centred;
        // "12/15" fills all five.
        keys.levelProgressFirstDecimal = Sprite("Done1", bar, null, Color.White, 6, new Vector3(-0.3f, 0f, -0.01f), 0.7f);
        keys.levelProgressSecondDecimal = Sprite("Done2", bar, null, Color.White, 6, new Vector3(-0.15f, 0f, -0.01f), 0.7f);
        keys.levelSeparator = Sprite("Separator", bar, MapArt.SLASH_PATH, Color.White, 6, new Vector3(0f, 0f, -0.01f), 0.7f);
        keys.levelTargetFirstDecimal = Sprite("Target1", bar, null, Color.White, 6, new Vector3(0.15f, 0f, -0.01f), 0.7f);
        keys.levelTargetSecondDecimal = Sprite("Target2", bar, null, Color.White, 6, new Vector3(0.3f, 0f, -0.01f), 0.7f);
        look.barNumLock = bar;
        look.textKeysRenderer = keys;
        root.Add<Animator>().Controller = Controller(GateOpenColor, Lighten(GateOpenColor), GateClosedColor, MAX_TIERS, gate: true);
        look.animator = root.Get<Animator>();
    }

    /// <summary>The glow, disc, lock, number, stars and collider every node has.</summary>
    private static void Common(SceneObject root, AbstractLevelButtonRenderer look, string disc, Color discColor, int tiers)
    {
        // Sorting orders stack the node: shadow 0, glow 1, disc 2, stars 3, number 4, lock 5, then
        // ribbon 6. The glow starts fully transparent and is brought up by the clips.
        var glow = Sprite("Glow", root, FxArt.GLOW_PATH, ActiveColor.WithAlpha(0f), 1, new Vector3(0f, 0f, 0.02f), 2.4f);
        glow.SortingOrder = 1;
        Sprite("Disc", root, disc, discColor, 2, Vector3.Zero, DISC_SCALE);
        // Shown from the start, in line with the animator's default state, which is the locked
        // one.
        var lockIcon = Sprite("Lock", root, GameArt.IconPath("Lock"), Color.White, 5, new Vector3(0f, 0f, -0.02f), 0.9f);
        lockIcon.SceneObject.SetActive(true);
        var numberObject = new SceneObject("Number", root.Transform);
        numberObject.Transform.LocalPosition = new Vector3(0f, 0.02f, -0.02f);
        var number = numberObject.Add<NumberRenderer>();
        number.levelNumbers = Digits();
        // Three sets of slots share the same centre, for numbers of one, two and three digits;
        // NumberRenderer shows one set at a time.
        number.levelSingleDecimal = Sprite("Single", numberObject, null, Color.White, 4, Vector3.Zero, 1f);
        number.levelDoubleFirstDecimal = Sprite("DoubleFirst", numberObject, null, Color.White, 4, new Vector3(-0.14f, 0f, 0f), 0.95f);
        number.levelDoubleSecondDecimal = Sprite("DoubleSecond", numberObject, null, Color.White, 4, new Vector3(0.14f, 0f, 0f), 0.95f);
        number.levelTripleFirstDecimal = Sprite("TripleFirst", numberObject, null, Color.White, 4, new Vector3(-0.24f, 0f, 0f), 0.8f);
        number.levelTripleSecondDecimal = Sprite("TripleSecond", numberObject, null, Color.White, 4, Vector3.Zero, 0.8f);
        number.levelTripleThirdDecimal = Sprite("TripleThird", numberObject, null, Color.White, 4, new Vector3(0.24f, 0f, 0f), 0.8f);
        // The slots were assigned after the component was added, so it is refreshed by hand; the
        // value is still empty, which hides all six.
        number.Refresh();
        // No clip switches the number on, so it stays hidden until code activates it.
        numberObject.SetActive(false);
        look.levelIndexRenderer = number;
        var stars = new SceneObject("Stars", root.Transform);
        stars.Transform.LocalPosition = new Vector3(0f, 0.95f, -0.03f);
        for (var i = 1; i <= tiers; i++)
        {
            var star = new SceneObject("Star" + i, stars.Transform);
            // Centres the row: three stars stand at -0.42, 0 and 0.42, and a single star at (1 -
            // 1) * 0.42 = 0. The second star is raised a little to form an arc.
            var x = (i - (tiers + 1) / 2f) * 0.42f;
            star.Transform.LocalPosition = new Vector3(x, i == 2 ? 0.1f : 0f, 0f);
            Sprite("Empty", star, GameArt.IconPath("StarEmpty"), Color.White, 3, Vector3.Zero, 0.75f);
            // Full and empty stars share a sorting order, so the tiny step in depth puts the full
            // one in front. It starts hidden, as in "Tier0".
            Sprite("Full", star, GameArt.IconPath("Star"), Color.White, 3, new Vector3(0f, 0f, -0.001f), 0.75f).SceneObject.SetActive(false);
        }
        var collider = root.Add<SphereCollider>();
        collider.Radius = 0.75f;
        collider.IsTrigger = true;
        // A node cannot be hit until its collider is enabled, which keeps freshly built nodes from
        // reacting to taps.
        collider.Enabled = false;
        look.buttonCollider = collider;
    }

    private static Sprite?[] Digits()
    {
        // The index is the digit itself, which is how NumberRenderer.Digit looks a picture up.
        var digits = new Sprite?[10];
        for (var d = 0; d <= 9; d++) digits[d] = GameArt.Get(MapArt.DigitPath(d));
        return digits;
    }

    private static SpriteRenderer Sprite(string name, SceneObject parent, string? path, Color color, int order, Vector3 at, float scale)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(scale);
        var sprite = o.Add<SpriteRenderer>();
        // A null path leaves the picture empty, for slots that are filled later, such as digits
        // and the tile.
        if (path != null) sprite.Sprite = GameArt.Get(path);
        sprite.Color = color;
        sprite.SortingOrder = order;
        return sprite;
    }

    /// <summary>
    /// Moves each channel 35 % of the way to white: the gate's open green channel goes from 0.78 to
    /// 0.78 + 0.35 * 0.22, about 0.86.
    /// </summary>
    private static Color Lighten(Color c) => Color.Lerp(c, Color.White, 0.35f);

    // ---- Animator ----

    private static ColorTrack DiscColor(params (float Time, Color Color)[] keys)
    {
        // The path is relative to the node's root. An object without a sprite renderer is skipped
        // without an error.
        var track = new ColorTrack(static (o, c) => { if (o.Get<SpriteRenderer>() is { } s) s.Color = c; }) { Path = "Disc" };
        foreach (var (t, c) in keys) track.Key(t, c);
        return track;
    }

    private static ColorTrack GlowColor(params (float Time, Color Color)[] keys)
    {
        var track = new ColorTrack(static (o, c) => { if (o.Get<SpriteRenderer>() is { } s) s.Color = c; }) { Path = "Glow" };
        foreach (var (t, c) in keys) track.Key(t, c);
        return track;
    }

    /// <summary>
    /// One key at time 0, so the child is switched as soon as the clip starts and keeps that state
    /// throughout.
    /// </summary>
    private static StepTrack<bool> Shown(string path, bool shown) => new StepTrack<bool>(static (o, v) => o.SetActive(v)) { Path = path }.Key(0f, shown);

    private static TransformTrack DiscScale(params (float Time, float Scale)[] keys)
    {
        var track = new TransformTrack(TransformChannel.LocalScale) { Path = "Disc" };
        foreach (var (t, s) in keys) track.Key(t, new Vector3(s));
        return track;
    }

    private static AnimatorController Controller(Color open, Color active, Color closed, int tiers, bool gate, bool eventNode = false)
    {
        // gate is tested first, so it decides the name if both flags are set.
        var controller = new AnimatorController(gate ? "Gate Node" : eventNode ? "Event Node" : "Level Node");
        foreach (var trigger in new[] { "Lock", "Unlock", "Active", "DirectActive", "Desactivate", "Purchasable" })
            controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        // The active colour with zero alpha, so the glow fades without changing hue.
        var none = active.WithAlpha(0f);
        var locked = new AnimationClip("Lock", 0.25f)
            .Add(DiscColor((0f, closed), (0.25f, closed))).Add(GlowColor((0f, none))).Add(Shown("Lock", true)).Add(DiscScale((0f, DISC_SCALE)));
        // The lock disappears at once while the disc turns from closed to open and swells from 1.7
        // to 2.125 before settling back.
        var unlock = new AnimationClip("Unlock", 0.5f)
            .Add(DiscColor((0f, closed), (0.5f, open))).Add(GlowColor((0f, active.WithAlpha(0.8f)), (0.5f, none))).Add(Shown("Lock", false))
            .Add(DiscScale((0f, DISC_SCALE), (0.2f, DISC_SCALE * 1.25f), (0.5f, DISC_SCALE)));
        var unlocked = new AnimationClip("Unlocked", 0.25f).Add(DiscColor((0f, open))).Add(GlowColor((0f, none))).Add(Shown("Lock", false)).Add(DiscScale((0f, DISC_SCALE)));
        // Ends with the active disc colour, full disc size and glow alpha 0.7, the very values
        // "ActiveLoop" starts with, so the handover shows no jump.
        var appear = new AnimationClip("Active", 0.4f)
            .Add(DiscColor((0f, open), (0.4f, active))).Add(GlowColor((0f, none), (0.4f, active.WithAlpha(0.7f)))).Add(Shown("Lock", false))
            .Add(DiscScale((0f, DISC_SCALE * 0.8f), (0.25f, DISC_SCALE * 1.2f), (0.4f, DISC_SCALE)));
        // First and last keys are equal in each animated track, so the loop has no visible seam.
        var pulse = new AnimationClip("ActiveLoop", 1.4f, loop: true)
            .Add(DiscColor((0f, active))).Add(Shown("Lock", false))
            .Add(GlowColor((0f, active.WithAlpha(0.7f)), (0.7f, active.WithAlpha(0.3f)), (1.4f, active.WithAlpha(0.7f))))
            .Add(DiscScale((0f, DISC_SCALE), (0.7f, DISC_SCALE * 1.08f), (1.4f, DISC_SCALE)))
            .Add(new TransformTrack(TransformChannel.LocalScale) { Path = "Glow" }.Key(0f, new Vector3(2.4f)).Key(0.7f, new Vector3(3f)).Key(1.4f, new Vector3(2.4f)));
        // Pulses towards the open colour but keeps the lock on, since the gate is for sale and not
        // yet open.
        var purchasable = new AnimationClip("Purchasable", 1f, loop: true)
            .Add(DiscColor((0f, closed), (0.5f, Color.Lerp(closed, open, 0.6f)), (1f, closed))).Add(Shown("Lock", true))
            .Add(GlowColor((0f, open.WithAlpha(0.2f)), (0.5f, open.WithAlpha(0.8f)), (1f, open.WithAlpha(0.2f))));
        if (gate)
        {
            // A gate's key counter belongs to its closed looks.
            locked.Add(Shown("BarNumLock", true));
            purchasable.Add(Shown("BarNumLock", true));
            // These tracks are added for gates alone, because other nodes have no "BarNumLock"
            // child.
            foreach (var clip in new[] { unlock, unlocked, appear, pulse }) clip.Add(Shown("BarNumLock", false));
        }
        var lockedState = controller.AddState(LOCKED_STATE, locked);
        var unlockState = controller.AddState("Unlock", unlock);
        var unlockedState = controller.AddState("Unlocked", unlocked);
        var activeState = controller.AddState("Active", appear);
        var loopState = controller.AddState("ActiveLoop", pulse);
        var purchasableState = controller.AddState("Purchasable", purchasable);
        var layer = controller.BaseLayer;
        // A node that has received no trigger yet looks locked.
        layer.DefaultState = lockedState;
        // Transitions from any state let a trigger work whatever the node is showing.
        // "DirectActive" skips the entrance and goes straight to the loop, and "Desactivate" leads
        // to the plain unlocked look, not the locked one.
        layer.AddAnyStateTransition(lockedState).When("Lock");
        layer.AddAnyStateTransition(unlockState).When("Unlock");
        layer.AddAnyStateTransition(activeState).When("Active");
        layer.AddAnyStateTransition(loopState).When("DirectActive");
        layer.AddAnyStateTransition(unlockedState).When("Desactivate");
        layer.AddAnyStateTransition(purchasableState).When("Purchasable");
        // One-shot clips hand over when they have played to the end: "Unlock" after 0.5 s to
        // "Unlocked", "Active" after 0.4 s to its loop.
        unlockState.AddTransition(unlockedState).AtExitTime(1f);
        activeState.AddTransition(loopState).AtExitTime(1f);
        if (eventNode)
        {
            // The coming-soon look of the level after the open dates, and the opened chest of a won checkpoint.
            controller.AddParameter("NotAvailable", AnimatorParameterType.Trigger);
            controller.AddParameter("Open", AnimatorParameterType.Trigger);
            // The disc is tinted 35 % of the way from closed to open, so it reads as neither
            // locked nor playable.
            var notAvailable = new AnimationClip("NotAvailable", 0.25f).Add(DiscColor((0f, Color.Lerp(closed, open, 0.35f)))).Add(GlowColor((0f, none))).Add(Shown("Lock", false));
            layer.AddAnyStateTransition(controller.AddState("NotAvailable", notAvailable)).When("NotAvailable");
            var opened = new AnimationClip("Open", 0.5f).Add(DiscColor((0f, open))).Add(Shown("Lock", false))
                .Add(GlowColor((0f, GateOpenColor.WithAlpha(0.9f)), (0.5f, none)));
            var openState = controller.AddState("Open", opened);
            layer.AddAnyStateTransition(openState).When("Open");
            // The glow burst lasts 0.5 s, then the node rests in the ordinary unlocked look.
            openState.AddTransition(unlockedState).AtExitTime(1f);
        }

        // A layer of its own lets the stars change without disturbing the lock and glow states.
        var stars = controller.AddLayer("Stars");
        AnimatorState? first = null;
        var tierStates = new AnimatorState[MAX_TIERS + 1];
        for (var n = 0; n <= MAX_TIERS; n++)
        {
            controller.AddParameter("Tier" + n, AnimatorParameterType.Trigger);
            var clip = new AnimationClip("Tier" + n, 0.1f);
            // With three stars, "Tier2" fills stars 1 and 2. With a single star, tiers 1 to 3 all
            // fill it and "Tier0" leaves it empty.
            for (var i = 1; i <= tiers; i++) clip.Add(Shown("Stars/Star" + i + "/Full", i <= n || (tiers == 1 && n >= 1)));
            tierStates[n] = stars.AddState("Tier" + n, clip);
            // Keeps "Tier0", the first state made, as the layer's default.
            first ??= tierStates[n];
            stars.AddAnyStateTransition(tierStates[n]).When("Tier" + n);
        }
        stars.DefaultState = first;
        for (var n = 1; n <= MAX_TIERS; n++)
        {
            controller.AddParameter("AnimateTier" + n, AnimatorParameterType.Trigger);
            // The star that pops in is the newest one, limited to those that exist: "AnimateTier3"
            // pops star 3 on a full node and star 1 on a one-tier node.
            var star = Math.Min(n, tiers);
            var clip = new AnimationClip("AnimateTier" + n, 0.6f);
            for (var i = 1; i <= tiers; i++) clip.Add(Shown("Stars/Star" + i + "/Full", i <= n || tiers == 1));
            // Grows from nothing past its size to 1.1 and ends at 0.75, the scale the star was
            // built with.
            clip.Add(new TransformTrack(TransformChannel.LocalScale) { Path = "Stars/Star" + star + "/Full" }
                .Key(0f, Vector3.Zero).Key(0.35f, new Vector3(1.1f)).Key(0.6f, new Vector3(0.75f)));
            var state = stars.AddState("AnimateTier" + n, clip);
            stars.AddAnyStateTransition(state).When("AnimateTier" + n);
            // After the pop the layer settles in the matching still state, so the loop above must
            // have filled tierStates first.
            state.AddTransition(tierStates[n]).AtExitTime(1f);
        }
        return controller;
    }

    // ---- Lines ----

    private static void BuildLine(SceneObject root, Color color, int order)
    {
        var line = root.Add<LineRenderer>();
        // Points are read relative to the line's own object, so the line moves along with its
        // parent.
        line.UseWorldSpace = false;
        line.StartWidth = line.EndWidth = LINE_WIDTH;
        // Each call makes its own material, so its colour and shader value belong to that line
        // alone.
        line.Material = new Material("Path Line") { Color = color };
        // The property name and its starting maximum come from AbstractLineRenderer, which keeps
        // the template in step with the constants defined there.
        line.Material.SetFloat(AbstractLineRenderer.SHADER_PROPERTY, AbstractLineRenderer.SHADER_MAX_VALUE);
        line.SortingOrder = order;
    }
}
