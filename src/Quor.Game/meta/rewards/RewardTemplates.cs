/*
 * Builds the reward scenes in code: scene objects, components and animator controllers are
 * assembled by build functions filed under the resource paths that the reward code looks up.
 * Install must run before those lookups; it fills the library and hands the two pop-up builders to
 * the window catalogue. Chest models are registered later, when ChestModel is asked for one, and
 * emitters when a coin or gem template is built. The parts meet through strings, so trigger,
 * state, child and event names here must equal those used by the controllers and views. Animation
 * events travel back through RewardsPopupChestEvents, which climbs from the animated object to the
 * chest item or the pop-up view.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.RewardsSystem.Rewards;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.PopUps.RewardsPopup;
using QuorCasual.UI.Windows;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// The one place where the rewards' templates are built: the map's reward behaviours ("Game/Items/&lt;name&gt;_Reward"
/// with their emitters), the reward views ("&lt;name&gt;_SimpleReward", the row's placeholder, the character card),
/// the chest models with their animations, and the rewards and dimming-background pop-ups.
/// </summary>
public static class RewardTemplates
{
    public const string GENERIC_SIMPLE_REWARD = "Game/Items/SimpleReward";
    public const string CHARACTER_CARD = "Game/Items/CharacterReward";
    /// <summary>
    /// Prefix to which ChestModel adds the name of the look it settled on, not the name it was
    /// asked for.
    /// </summary>
    public const string CHEST_FOLDER = "Game/Chests/";
    /// <summary>
    /// This path and the burst's enter the library when the soft-coin template below is built, not
    /// when Install runs.
    /// </summary>
    public const string SHARD_EMITTER = "Game/Items/MemoryDiscs_Emitter";
    public const string SHARD_BURST = "Game/Items/MemoryDiscs_Burst";
    /// <summary>The gems a tutorial panel shows (its item); they fly to the hard-coin counter when the panel goes.</summary>
    public const string TUTORIAL_GEMS = "Game/Items/Gems_Tutorial";
    /// <summary>
    /// Side of the square a reward view takes. The placeholder, the simple row and the chest's
    /// slots use the same value, so a change here moves them together; the fixed spacings in the
    /// pop-up do not follow.
    /// </summary>
    public const float VIEW_SIZE = 170f;

    /// <summary>The round frame of a reward view: it stands in the view's upper part, its count below it.</summary>
    private const float FRAME_SIZE = 124f;

    private static readonly Color Ink = new(0.1f, 0.15f, 0.35f);
    /// <summary>
    /// Moves the frame up until its top edge meets the view's: (170 - 124) / 2 = 23, and 23 + 62 =
    /// 85, half the view's height. The 46 units left below are for the count.
    /// </summary>
    private static readonly Vector2 FrameCentre = new(0, (VIEW_SIZE - FRAME_SIZE) / 2f);

    /// <summary>Registers every template not registered yet and plugs the two pop-ups into the window catalogue.</summary>
    public static void Install()
    {
        // The path has to equal what RewardController.MakeBehaviour puts together from the prefix,
        // the reward's name and the suffix. When no template answers to it, that reward is passed
        // over and stays in the inbox.
        Register(RewardController.TEMPLATE_PREFIX + QuorManager.SOFT_COIN_KEY + QuorManager.REWARDS_TYPE, "MemoryDiscs_Reward", root =>
        {
            var b = root.Add<SoftCoinsReward>();
            b.particle = Emitter(SHARD_EMITTER, "Coin", 3);
            b.particleCollect = Emitter(SHARD_BURST, "Coin", 6);
            b.timeToReach = 1f;
        });
        Register(RewardController.TEMPLATE_PREFIX + QuorManager.HARD_COIN_KEY + QuorManager.REWARDS_TYPE, "Gems_Reward", root =>
        {
            // The three emitters differ in their number of gems: 3, 6 and 10. Their paths are
            // written here alone, so the behaviour reaches them through these fields.
            var b = root.Add<HardCoinsReward>();
            b.particle1 = Emitter("Game/Items/Gems_Emitter_Minor", "Gem", 3);
            b.particle2 = Emitter("Game/Items/Gems_Emitter_Medium", "Gem", 6);
            b.particle3 = Emitter("Game/Items/Gems_Emitter_Major", "Gem", 10);
            b.delayTime = 0.2f;
            b.timeToReach = 1f;
        });
        // One template per power-up, robots included, since the reward's name is part of the path.
        // They differ in path and object name; the behaviour itself is the same component.
        foreach (var powerUp in PowerUpArt.Names.Concat(PowerUpArt.RobotNames))
            Register(RewardController.TEMPLATE_PREFIX + powerUp + QuorManager.REWARDS_TYPE, powerUp + "_Reward", root => root.Add<PowerUpReward>());
        Register(GENERIC_SIMPLE_REWARD, "SimpleReward", root => BuildSimpleReward<SimpleReward>(root));
        // Robot power-ups get a view of their own because theirs also shows a robot. Their path is
        // the name plus the suffix with no folder in front, unlike the generic view's path.
        foreach (var robotPowerUp in PowerUpArt.RobotNames)
            Register(robotPowerUp + AbstractRewardsPopupItem.SIMPLE_REWARD_SUFFIX, robotPowerUp + AbstractRewardsPopupItem.SIMPLE_REWARD_SUFFIX, BuildRobotReward);
        Register(RewardsPopupSimple.PLACEHOLDER_TEMPLATE, "RewardLayoutPlaceholder", root =>
        {
            // A bare rectangle without a picture, as large as a reward view, so that it holds the
            // same room in the row.
            var rect = root.Add<RectTransform>();
            rect.SizeDelta = new Vector2(VIEW_SIZE, VIEW_SIZE);
        });
        Register(CHARACTER_CARD, "CharacterReward", BuildCharacterCard);
        // BaseReward.LaunchEffect instantiates this object and asks it for the SendParticleToUI
        // component. Without that component it gives up, and the gems view flies to the counter
        // itself.
        Register(BaseReward.GEMS_EFFECT_TEMPLATE, "Gems_Chest_Reward", root => root.Add<QuorCasual.Utils.SendParticleToUI>().durationBetweenObjects = 0f);
        Register(BaseReward.GEMS_PARTICLES_TEMPLATE, "High_Reward_Gems_Chest", BuildGemParticles);
        Register(TUTORIAL_GEMS, "Gems_Tutorial", BuildTutorialGems);
        // Unlike the templates above, the pop-up builders are set without a check, so a second
        // Install sets them again. The character card is registered before this point because
        // BuildRewardsPopup instantiates it.
        WindowCatalogue.SetContent(WindowId.RewardsPopup, BuildRewardsPopup);
        WindowCatalogue.SetContent(WindowId.BackgroundPopup, BuildBackgroundPopup);
    }

    private static void Register(string path, string name, Action<SceneObject> build)
    {
        // The first registration of a path wins: a template already there is kept and the new
        // builder is dropped. That makes Install repeatable and lets ChestModel and Emitter call
        // this on each request.
        if (!ResourceLibrary.Exists(path)) ResourceLibrary.Register(path, new ObjectTemplate(name, build));
    }

    /// <summary>The chest model of a configured chest's template name; the bronze look for a name without one.</summary>
    public static ObjectTemplate? ChestModel(string prefabName)
    {
        // With no match FirstOrDefault gives an empty entry, recognised by its null Name, and the
        // first chest of the list stands in. The list must therefore hold at least one entry. The
        // path is built from the look found, so different unknown names share one template.
        var look = RewardArt.Chests.FirstOrDefault(c => c.Name == prefabName);
        if (look.Name == null) look = RewardArt.Chests[0];
        var path = CHEST_FOLDER + look.Name;
        Register(path, look.Name, root => BuildChest(root, look.Name));
        return ResourceLibrary.LoadTemplate(path);
    }

    // ---- Emitters ----

    private static ObjectTemplate? Emitter(string path, string icon, int count)
    {
        // The object's name is what follows the last slash: "Game/Items/Gems_Emitter_Minor" gives
        // "Gems_Emitter_Minor". A path without a slash gives -1 + 1 = 0 and so is used whole.
        Register(path, path[(path.LastIndexOf('/') + 1)..], root =>
        {
            var rect = root.Add<RectTransform>();
            rect.SizeDelta = new Vector2(120, 120);
            for (var i = 0; i < count; i++)
            {
                // Spreads the pictures on a circle of radius 30, turning 2.4 radians (about 137
                // degrees) a step so that neighbours in the count do not sit side by side. Sizes
                // repeat 64, 54, 44. For i = 0 that is (30, 0) at size 64, for i = 1 about (-22,
                // 20) at size 54.
                var gem = WindowViews.Icon(root, "Particle " + (i + 1), icon, new Vector2(MathF.Cos(i * 2.4f) * 30f, MathF.Sin(i * 2.4f) * 30f), 64 - i % 3 * 10);
                gem.Add<RewardParticle>();
            }
        });
        return ResourceLibrary.LoadTemplate(path);
    }

    /// <summary>The gems that burst from a gems reward and fly to the counter: pink and cyan sparks in the effect's own space.</summary>
    private static void BuildGemParticles(SceneObject root)
    {
        var gems = root.Add<Quor.Engine.Rendering.ParticleSystem>();
        gems.Looping = false;
        gems.Duration = 0.3f;
        // With a rate of 0 the gems come from the single burst at time 0. The burst's 24 equals
        // MaxParticles, so raising the number of gems means raising both.
        gems.EmissionRate = 0f;
        gems.Bursts.Add((0f, 24));
        gems.MaxParticles = 24;
        gems.Shape = Quor.Engine.Rendering.ParticleShape.Circle;
        gems.ShapeRadius = 0.2f;
        gems.StartLifetime = new Quor.Engine.Rendering.ParticleRange(2.5f, 3f);
        gems.StartSpeed = new Quor.Engine.Rendering.ParticleRange(1.5f, 3f);
        gems.Drag = 2.5f;
        gems.StartSize = new Quor.Engine.Rendering.ParticleRange(0.18f, 0.32f);
        gems.StartColor = new Color(1f, 0.4f, 0.85f, 1f);
        gems.StartColorMax = new Color(0.45f, 0.95f, 1f, 1f);
        // In local space the particles belong to the effect's object and move along with it, which
        // matters because LaunchEffect places that object in the world after instantiating it.
        gems.SimulationSpace = Quor.Engine.Rendering.ParticleSimulationSpace.Local;
        gems.Material.Blend = Quor.Engine.Rendering.BlendMode.Additive;
        gems.SortingLayerName = "Effects";
        gems.SortingOrder = 60;
    }

    /// <summary>Three gems side by side, each with a hidden glint for its launch, and the sparkle that shows where they land.</summary>
    private static void BuildTutorialGems(SceneObject root)
    {
        root.Add<RectTransform>().SizeDelta = new Vector2(360, 140);
        var controller = root.Add<GemController>();
        var gems = new List<Transform>();
        var exits = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            // Sets the gems at x = -110, 0 and 110, with the middle one 18 higher.
            var at = new Vector2((i - 1) * 110f, i == 1 ? 18f : 0f);
            // The glint is made before its gem and so lies behind it; at 130 against 96 it shows
            // as a rim around the gem. Gems and glints are added in the same round, so index i in
            // both arrays means the same pair.
            var glint = WindowViews.Icon(root, "Glint " + (i + 1), "Gem", at, 130);
            glint.Color = new Color(1f, 1f, 1f, 0.45f);
            glint.RaycastTarget = false;
            glint.SceneObject.SetActive(false);
            exits.Add(glint.SceneObject);
            var gem = WindowViews.Icon(root, "Gem " + (i + 1), "Gem", at, 96);
            gem.RaycastTarget = false;
            gems.Add(gem.Transform);
        }
        controller.gems = gems.ToArray();
        controller.gemsExitParticles = exits.ToArray();
        var sparkle = WindowViews.Icon(root, "Sparkle", "Gem", Vector2.Zero, 70);
        sparkle.Color = new Color(1f, 1f, 1f, 0.8f);
        sparkle.RaycastTarget = false;
        sparkle.SceneObject.SetActive(false);
        controller.memoryShardParticle = sparkle.SceneObject;
    }

    // ---- Views ----

    private static T BuildSimpleReward<T>(SceneObject root) where T : SimpleReward, new()
    {
        // Shared by the generic and the robot view, which differ in the component type T. Neither
        // picture nor count is filled here: SimpleReward.SetReward does that for each reward
        // shown. quantitySelector stays unset, so the count is written to quantityText.
        var rect = root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(VIEW_SIZE, VIEW_SIZE);
        var view = root.Add<T>();
        view.background = WindowViews.Sliced("Background", root, "Sprites/UI/FrameRound", FrameCentre, new Vector2(FRAME_SIZE, FRAME_SIZE));
        view.background.RaycastTarget = false;
        view.icon = WindowCatalogue.Element<Image>("Icon", root);
        view.icon.RectTransform.SizeDelta = new Vector2(84, 84);
        view.icon.RectTransform.AnchoredPosition = FrameCentre;
        view.icon.PreserveAspect = true;
        view.icon.RaycastTarget = false;
        // The count's centre lies 26 below the frame's lower edge: 23 - 62 - 26 = -65. Its box is
        // 40 wider than the view, so longer texts such as a period of unlimited lives get more
        // room.
        view.quantityText = WindowViews.Written(root, "Quantity", 40, new Vector2(0, FrameCentre.Y - FRAME_SIZE / 2f - 26f), VIEW_SIZE + 40);
        view.quantityText.Color = Color.White;
        view.animator = root.Add<Animator>();
        // The trigger string is the contract with whoever shows the view through
        // SimpleReward.SetTrigger; a different spelling there leaves the view in Idle.
        view.animator.Controller = PopIn("SimpleRewardEnter");
        return view;
    }

    /// <summary>The robot power-up's badge in the frame's corner, before the unlocked robot it belongs to (the second robot first).</summary>
    private static void BuildRobotReward(SceneObject root)
    {
        // Starts from the ordinary view and turns its icon into a badge: from 84 down to 44, moved
        // to the lower right of the frame.
        var view = BuildSimpleReward<MultiMekkanSimpleReward>(root);
        var robot = WindowCatalogue.Element<Image>("Robot", root);
        robot.RectTransform.SizeDelta = new Vector2(80, 80);
        robot.RectTransform.AnchoredPosition = FrameCentre + new Vector2(-8, 6);
        robot.PreserveAspect = true;
        robot.RaycastTarget = false;
        if (view.icon != null)
        {
            view.icon.RectTransform.SizeDelta = new Vector2(44, 44);
            view.icon.RectTransform.AnchoredPosition = FrameCentre + new Vector2(30, -26);
            // The robot was created after the icon and the count and would cover them. Moving the
            // badge to the end, and then the count, brings both in front again.
            view.icon.Transform.SetAsLastSibling();
        }
        view.quantityText?.Transform.SetAsLastSibling();
        var icon = root.Add<QuorCasual.Missions.MekkanIcon>();
        icon.image = robot;
        // The order is the priority: the view shows the first robot of this list that the player
        // has unlocked, so T5K9 is preferred to KJ7. The enum member's name is also the key to the
        // art, so renaming a member changes the path that is looked up.
        foreach (var mekkan in new[] { QuorCasual.Missions.MekkanIcon.MekkanReward.T5K9, QuorCasual.Missions.MekkanIcon.MekkanReward.KJ7 })
            icon.mekkansByPriority.Add(new QuorCasual.Missions.MekkanIcon.RewardIcon { mekkan = mekkan, spriteIcon = GameArt.Get(GameArt.RobotPath(mekkan.ToString())) });
        view.mekkanIcon = icon;
    }

    /// <summary>
    /// Lays out an empty card; CharacterReward.InitComponent puts in the picture and the translated
    /// name. The frame is created first so that it lies behind both. The picture reaches down to 40
    /// - 190 = -150, which leaves the strip around -220 for the name.
    /// </summary>
    private static void BuildCharacterCard(SceneObject root)
    {
        var rect = root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(420, 560);
        var card = root.Add<CharacterReward>();
        WindowViews.Sliced("Frame", root, "Sprites/UI/PanelLight", Vector2.Zero, new Vector2(420, 560)).RaycastTarget = false;
        card.icon = WindowCatalogue.Element<Image>("Picture", root);
        card.icon.RectTransform.SizeDelta = new Vector2(320, 380);
        card.icon.RectTransform.AnchoredPosition = new Vector2(0, 40);
        card.icon.PreserveAspect = true;
        card.icon.RaycastTarget = false;
        card.nameText = LevelWindows.Dual(root, "Name", 46, new Vector2(0, -220), 380, Ink);
    }

    /// <summary>Still and hidden until the trigger, then it pops in and stays.</summary>
    private static AnimatorController PopIn(string trigger)
    {
        // One string names the controller, the parameter, the state and the clip, so the caller
        // needs to know just the trigger. Idle has no clip and writes no scale. The entering state
        // has no way out, so its final scale of one stands and a later trigger does not replay it.
        var controller = new AnimatorController(trigger);
        controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        var idle = controller.AddState("Idle");
        var enter = controller.AddState(trigger, new AnimationClip(trigger, 0.35f)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, new Vector3(0.2f)).Key(0.22f, new Vector3(1.15f)).Key(0.35f, Vector3.One)));
        idle.AddTransition(enter).When(trigger);
        return controller;
    }

    // ---- Chests ----

    private static void BuildChest(SceneObject root, string look)
    {
        // Children are created from back to front: glow, floor shadow, chest, then the flashes.
        // introParticles and idleParticles are left unset, and RewardChestController.Show does
        // nothing for null, so those two calls have no visible effect.
        var rect = root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(460, 460);
        var chest = root.Add<RewardChestController>();
        var light = WindowCatalogue.Element<Image>("Glow", root);
        light.Sprite = GameArt.Get(RewardArt.LIGHT_PATH);
        light.RectTransform.SizeDelta = new Vector2(700, 700);
        light.RaycastTarget = false;
        chest.glowParticle = light.SceneObject;
        var floor = WindowCatalogue.Element<Image>("Floor", root);
        floor.Color = new Color(0f, 0f, 0f, 0.35f);
        floor.RectTransform.SizeDelta = new Vector2(360, 50);
        floor.RectTransform.AnchoredPosition = new Vector2(0, -200);
        floor.RaycastTarget = false;
        chest.floor = floor.SceneObject;
        // The name "Chest" is looked up by the sprite track in ChestController; under another name
        // the lid would not change.
        var body = WindowCatalogue.Element<Image>("Chest", root);
        body.Sprite = GameArt.Get(RewardArt.ChestPath(look, false));
        body.RectTransform.SizeDelta = new Vector2(460, 460);
        body.RaycastTarget = false;
        chest.chestRenderer = body;
        chest.openParticles = Effect(root, "Open Light", 0.8f);
        chest.hitFloorParticles = Effect(root, "Dust", 0.4f);
        chest.disappearParticle = Effect(root, "Teleport", 0.6f);
        // Stands on the same object as the chest's animator, whose "Open" clip raises two events
        // that this component registers. They reach the chest item provided the model is placed
        // somewhere below it.
        root.Add<RewardsPopupChestEvents>();
        var closed = GameArt.Get(RewardArt.ChestPath(look, false));
        var open = GameArt.Get(RewardArt.ChestPath(look, true));
        chest.chestAnimator = root.Add<Animator>();
        chest.chestAnimator.Controller = ChestController(look, closed, open);
        // The second animator sits on the chest's picture, while the first moves the root. Their
        // scales multiply instead of overwriting each other, and fading the picture leaves the
        // glow and the flashes alone.
        chest.fxAnimator = body.SceneObject.Add<Animator>();
        chest.fxAnimator.Controller = FadeOut(body);
    }

    /// <summary>A light that flashes once when shown, then hides itself.</summary>
    private static SceneObject Effect(SceneObject root, string name, float length)
    {
        var image = WindowCatalogue.Element<Image>(name, root);
        image.Sprite = GameArt.Get(RewardArt.LIGHT_PATH);
        image.RectTransform.SizeDelta = new Vector2(520, 520);
        image.RaycastTarget = false;
        var controller = new AnimatorController(name);
        // RewardChestController.Show plays the state by the name "Play" from time 0, so the name
        // is fixed and a repeated call restarts the flash. At the end the picture has alpha 0 but
        // its object stays active.
        controller.AddState("Play", new AnimationClip("Play", length)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, new Vector3(0.3f)).Key(length, new Vector3(1.3f)))
            .Add(new FloatTrack(static (o, a) => { if (o.Get<Image>() is { } i) i.Color = i.Color with { A = a }; }).Key(0f, 1f).Key(length, 0f)));
        image.Add<Animator>().Controller = controller;
        // Inactive from the start, because an active effect would show its light before it is
        // asked for.
        image.SceneObject.SetActive(false);
        return image.SceneObject;
    }

    /// <summary>
    /// "Enter" drops the chest in and lands it ("ChestEntered" at its end), then it breathes; "Open" shakes it and
    /// lifts its lid ("ChestAnimationOpen", then "PlayRewardsOutOfChest"); "Exit" takes it away.
    /// </summary>
    private static AnimatorController ChestController(string look, Quor.Engine.Rendering.Sprite? closed, Quor.Engine.Rendering.Sprite? open)
    {
        var controller = new AnimatorController(look + " Chest");
        foreach (var t in new[] { "Enter", "Open", "Exit" }) controller.AddParameter(t, AnimatorParameterType.Trigger);
        // Animates the height alone and keeps the current x, so a chest placed off centre does not
        // jump to the middle.
        static FloatTrack Y() => new(static (o, y) => { if (o.Get<RectTransform>() is { } r) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y); });
        // Turns a number into one of two pictures: above 0.5 the open chest, otherwise the closed
        // one. The animator is on the root, hence the search for the child.
        void SetSprite(SceneObject o, float v)
        {
            if (o.FindChild("Chest")?.Get<Image>() is { } i) i.Sprite = v > 0.5f ? open : closed;
        }
        // The default state holds the scale at zero, so a freshly made chest is not seen until
        // "Enter" fires.
        var hidden = controller.AddState("Hidden", new AnimationClip("Hidden", 1f).Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.Zero)));
        controller.BaseLayer.DefaultState = hidden;
        // The scale key of one undoes the zero of "Hidden". The chest falls from 900 to 0 in 0.5
        // seconds, bounces to 40 and settles at 0.8. Keys are in seconds but events are fractions
        // of the clip: 0.62 of 0.8 is 0.496 seconds, the moment of touching the floor, and 1 is
        // the clip's end.
        var enter = controller.AddState("Enter", new AnimationClip("Enter", 0.8f)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One))
            .Add(Y().Key(0f, 900f).Key(0.5f, 0f).Key(0.62f, 40f).Key(0.8f, 0f))
            .Add(new FloatTrack(SetSprite).Key(0f, 0f))
            .AddEvent(0f, nameof(RewardChestController.PlayIntroParticles))
            .AddEvent(0.62f, nameof(RewardChestController.PlayHitFloorParticles))
            .AddEvent(1f, nameof(RewardChestController.ChestEntered)));
        // Ends on the scale it began with, so the loop has no visible seam.
        var idle = controller.AddState("Idle", new AnimationClip("Idle", 1.6f, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One).Key(0.8f, new Vector3(1.04f, 0.97f, 1f)).Key(1.6f, Vector3.One)));
        // Shakes by 6, -6 and 4 degrees until 0.4 seconds, then changes the picture between 0.44
        // and 0.46. The events fall at 0.4 x 1.2 = 0.48 and 0.55 x 1.2 = 0.66 seconds, so the lid
        // is already open when the rewards come out. Changing the clip's length shifts the events
        // but not the keys.
        var opening = controller.AddState("Open", new AnimationClip("Open", 1.2f)
            .Add(new TransformTrack(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.1f, new Vector3(0, 0, 6)).Key(0.2f, new Vector3(0, 0, -6)).Key(0.3f, new Vector3(0, 0, 4)).Key(0.4f, Vector3.Zero))
            .Add(new FloatTrack(SetSprite).Key(0f, 0f).Key(0.44f, 0f).Key(0.46f, 1f))
            .AddEvent(0.4f, RewardsPopupChestEvents.OPEN_EVENT)
            .AddEvent(0.55f, RewardsPopupChestEvents.REWARDS_OUT_EVENT));
        // Keeps the open picture in place for as long as the rewards are shown; "Exit" is the way
        // out.
        var opened = controller.AddState("Opened", new AnimationClip("Opened", 1f, loop: true).Add(new FloatTrack(SetSprite).Key(0f, 1f)));
        var exit = controller.AddState("Exit", new AnimationClip("Exit", 0.4f).Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One).Key(0.4f, Vector3.Zero)));
        // The path is a line: "Enter" acts from Hidden and "Open" from Idle, so a chest cannot
        // open before its entrance has run out. "Exit" acts from whatever state it is in and ends
        // at scale zero.
        hidden.AddTransition(enter).When("Enter");
        enter.AddTransition(idle).AtExitTime(1f);
        idle.AddTransition(opening).When("Open");
        opening.AddTransition(opened).AtExitTime(1f);
        controller.BaseLayer.AddAnyStateTransition(exit).When("Exit");
        return controller;
    }

    /// <summary>
    /// Makes the chest vanish when RewardChestController.Disappear fires "Exit": it flattens for
    /// 0.3 seconds, then stretches into a thin column while its alpha falls to 0. The tracks act on
    /// the object that carries the animator, which therefore needs an Image.
    /// </summary>
    private static AnimatorController FadeOut(Image body)
    {
        var controller = new AnimatorController("Chest Fx");
        controller.AddParameter("Exit", AnimatorParameterType.Trigger);
        var still = controller.AddState("Still");
        var gone = controller.AddState("Exit", new AnimationClip("Exit", 0.6f)
            .Add(new FloatTrack(static (o, a) => { if (o.Get<Image>() is { } i) i.Color = i.Color with { A = a }; }).Key(0f, 1f).Key(0.6f, 0f))
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One).Key(0.3f, new Vector3(1.2f, 0.7f, 1f)).Key(0.6f, new Vector3(0.1f, 1.6f, 1f))));
        still.AddTransition(gone).When("Exit");
        return controller;
    }

    /// <summary>"Reset" hides the slots; "Rewardsx1" to "Rewardsx3" bring that many out of the chest, then "RewardsShown".</summary>
    private static AnimatorController RewardsOut(int slots)
    {
        var controller = new AnimatorController("Chest Rewards");
        controller.AddParameter("Reset", AnimatorParameterType.Trigger);
        var hidden = controller.AddState("Hidden", new AnimationClip("Hidden", 1f).Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.Zero)));
        controller.BaseLayer.DefaultState = hidden;
        // The numbered triggers start from Hidden, so "Reset" has to come between two showings.
        controller.BaseLayer.AddAnyStateTransition(hidden).When("Reset");
        // Counts from 0 up to and including the number of slots: 3 slots give "Rewardsx0" to
        // "Rewardsx3". The zero case lets an empty draw run through and still raise RewardsShown.
        for (var n = 0; n <= slots; n++)
        {
            var trigger = "Rewardsx" + n;
            controller.AddParameter(trigger, AnimatorParameterType.Trigger);
            // The clips are alike whatever the number, since they scale the container of the
            // slots. How many rewards are seen depends on what has been put into the slots. The
            // event at 1 is the end of the clip.
            var state = controller.AddState(trigger, new AnimationClip(trigger, 0.6f)
                .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, new Vector3(0.1f)).Key(0.45f, new Vector3(1.1f)).Key(0.6f, Vector3.One))
                .AddEvent(1f, nameof(RewardsPopupWindowView.RewardsShown)));
            hidden.AddTransition(state).When(trigger);
        }
        return controller;
    }

    // ---- Pop-ups ----

    private static void BuildRewardsPopup(SceneObject root)
    {
        root.Add<RewardsPopupWindowLogic>();
        root.Add<RewardsPopupConfigurator>();
        var view = root.Add<RewardsPopupWindowView>();
        // Switches off the window's usual panel: this pop-up stands directly on the darkened
        // background, with its contents on a stage of its own.
        root.FindChild(WindowClips.PanelPath)?.SetActive(false);
        var dim = root.FindChild("Dim")?.Get<Image>();
        if (dim != null) dim.Color = new Color(0.02f, 0.04f, 0.1f, 0.8f);
        var stage = RectTransform.Create("Stage", root.Transform);
        stage.StretchToParent();

        var title = RectTransform.Create("Title", stage.Transform);
        title.AnchoredPosition = new Vector2(0, 640);
        title.SizeDelta = new Vector2(1000, 160);
        // Two labels lie on the same spot, one reading rich text and one plain for non-Romanic
        // writing. The view holds both and should show one at a time.
        view.title = WindowViews.Written(title.SceneObject, "Rich", 84, Vector2.Zero, 1000);
        view.title.Color = WindowViews.TitleColor;
        view.titleNonRomanic = WindowViews.Written(title.SceneObject, "Plain", 84, Vector2.Zero, 1000);
        view.titleNonRomanic.RichText = false;
        view.titleNonRomanic.Color = WindowViews.TitleColor;
        view.titleAnimator = title.SceneObject.Add<Animator>();
        view.titleAnimator.Controller = TitleController();
        // Both labels are children of the title object, so a single animator scales them and
        // serves both fields. The subtitles hang on the stage and do not follow it.
        view.titleAnimatorNonRomanic = view.titleAnimator;
        view.subtitle = WindowViews.Written(stage.SceneObject, "Subtitle", 54, new Vector2(0, 520), 1000);
        view.subtitle.Color = WindowViews.SoftColor;
        view.subtitleNonRomanic = WindowViews.Written(stage.SceneObject, "Subtitle Plain", 54, new Vector2(0, 520), 1000);
        view.subtitleNonRomanic.RichText = false;
        view.subtitleNonRomanic.Color = WindowViews.SoftColor;

        var config = root.Add<DooberingEditConfig>();
        // Makes a record for each case but None, so GetConfig finds one for each flight. The
        // comparison relies on the enum's order: values from 5 on are the chest cases and take 0.8
        // seconds, the others 0.65. BaseReward.MoveTo adds up to 0.3 seconds at random for
        // power-ups from a chest.
        config.config = Enum.GetValues<BaseReward.Cases>().Where(c => c != BaseReward.Cases.None)
            .Select(c => new DooberingConfiguration { exitUI = c, traslationTime = c >= BaseReward.Cases.GemsFromChest ? 0.8f : 0.65f, deviation = 0.2f, scaleTime = 0.5f, finalScale = 0.45f })
            .ToArray();

        var simple = RectTransform.Create("Simple Rewards", stage.Transform);
        simple.SizeDelta = new Vector2(1000, VIEW_SIZE);
        simple.AnchoredPosition = new Vector2(0, 60);
        // The row centres its children and leaves them their own size. Five views fill 5 x 170 + 4
        // x 30 = 970 of the 1000 units; a sixth would reach beyond the row.
        var row = simple.SceneObject.Add<HorizontalLayoutGroup>();
        row.Spacing = 30f;
        row.ControlChildWidth = false;
        row.ControlChildHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = Quor.Engine.Text.TextAnchor.MiddleCenter;
        view.rewardsPopupSimple = simple.SceneObject.Add<RewardsPopupSimple>();
        view.rewardsPopupSimple.simpleRewardContainer = simple;
        view.rewardsPopupSimple.configuration = config;

        var chestItem = RectTransform.Create("Chest", stage.Transform);
        chestItem.StretchToParent();
        var chest = chestItem.SceneObject.Add<RewardsPopupChest>();
        chest.configuration = config;
        var model = RectTransform.Create("Model", chestItem.Transform);
        model.AnchoredPosition = new Vector2(0, -160);
        model.SizeDelta = new Vector2(460, 460);
        chest.modelContainerTransform = model;
        var slots = RectTransform.Create("Drawn Rewards", chestItem.Transform);
        slots.AnchoredPosition = new Vector2(0, 220);
        slots.SizeDelta = new Vector2(900, VIEW_SIZE);
        // Slots stand at x = -240, 0 and 240, which leaves 70 between neighbours. ToArray matters:
        // Select is lazy, and enumerating it again would create further slots.
        chest.rewardsTransform = Enumerable.Range(0, 3).Select(i =>
        {
            var slot = RectTransform.Create("Slot " + (i + 1), slots.Transform);
            slot.AnchoredPosition = new Vector2((i - 1) * 240f, 0);
            slot.SizeDelta = new Vector2(VIEW_SIZE, VIEW_SIZE);
            return slot;
        }).ToArray();
        slots.SceneObject.Add<RewardsPopupChestEvents>();
        chest.rewardsAnimator = slots.SceneObject.Add<Animator>();
        // The number must match the slots created above, or a draw that fills them would have no
        // trigger.
        chest.rewardsAnimator.Controller = RewardsOut(3);
        view.rewardsPopupChest = chest;

        var characterItem = RectTransform.Create("Character", stage.Transform);
        characterItem.AnchoredPosition = new Vector2(0, 40);
        characterItem.SizeDelta = new Vector2(420, 560);
        var character = characterItem.SceneObject.Add<RewardsPopupCharacter>();
        character.configuration = config;
        character.rewardContainer = characterItem;
        character.animator = characterItem.SceneObject.Add<Animator>();
        character.animator.Controller = PopIn("CharacterRewardEnter");
        // The card is made once together with the pop-up and kept hidden, to be filled and shown
        // when needed. The animator sits on the container around it. Without a registered card the
        // field stays null.
        character.characterReward = ResourceLibrary.Instantiate(CHARACTER_CARD, characterItem.Transform)?.Get<CharacterReward>();
        character.characterReward?.SceneObject.SetActive(false);
        view.rewardsPopupCharacter = character;

        // An almost invisible picture over the whole stage that catches taps. It is created after
        // the rewards and so lies in front of them.
        var tap = WindowCatalogue.Element<Image>("Tap Zone", stage.SceneObject);
        tap.RectTransform.StretchToParent();
        tap.Color = new Color(0f, 0f, 0f, 0.01f);
        view.tapToOpen = tap.Add<Button>();
        view.tapToOpen.TargetGraphic = tap;
        view.tapToOpen.OnClick.AddListener(view.TapZone);
        // The back key answers through the same button, so it goes the same way as a tap.
        WindowViews.AnswerBackKey(view.tapToOpen);
        view.tapToOpenText = Hint(stage.SceneObject, "Tap To Open", "rewardpopup_tap_open", true);
        view.tapToOpenTextNonRomanic = Hint(stage.SceneObject, "Tap To Open Plain", "rewardpopup_tap_open", false);
        view.tapToCollectText = Hint(stage.SceneObject, "Tap To Collect", "rewardpopup_tap_collect", true);
        view.tapToCollectTextNonRomanic = Hint(stage.SceneObject, "Tap To Collect Plain", "rewardpopup_tap_collect", false);
        // Sits 80 below the tap hints, so it can be shown together with one of them.
        view.closeInstructions = WindowViews.Text(stage.SceneObject, "Close Instructions", "rewardpopup_close_hint", 40, new Vector2(0, -640), 900).SceneObject;
        view.closeInstructions.SetActive(false);
    }

    /// <summary>
    /// Makes a hidden line of text and returns its object, as the view switches it on and off. The
    /// four hints share one position, so no two should be active at once.
    /// </summary>
    private static SceneObject Hint(SceneObject parent, string name, string key, bool rich)
    {
        var label = WindowViews.Text(parent, name, key, 52, new Vector2(0, -560), 900);
        label.RichText = rich;
        label.Color = new Color(1f, 0.92f, 0.55f);
        label.SceneObject.SetActive(false);
        return label.SceneObject;
    }

    /// <summary>
    /// Both triggers act from whatever state the title is in, so an exit can cut an entrance short
    /// and the next "Entry" brings the title back. "Exit" ends at scale zero and holds there.
    /// </summary>
    private static AnimatorController TitleController()
    {
        var controller = new AnimatorController("Rewards Title");
        controller.AddParameter("Entry", AnimatorParameterType.Trigger);
        controller.AddParameter("Exit", AnimatorParameterType.Trigger);
        var idle = controller.AddState("Idle");
        var entry = controller.AddState("Entry", new AnimationClip("Entry", 0.4f)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, new Vector3(0.3f)).Key(0.28f, new Vector3(1.1f)).Key(0.4f, Vector3.One)));
        var exit = controller.AddState("Exit", new AnimationClip("Exit", 0.3f)
            .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One).Key(0.3f, Vector3.Zero)));
        controller.BaseLayer.AddAnyStateTransition(entry).When("Entry");
        controller.BaseLayer.AddAnyStateTransition(exit).When("Exit");
        _ = idle;
        return controller;
    }

    /// <summary>
    /// The dimming behind other pop-ups, made from the window's own "Dim" picture. Without that
    /// picture the builder stops early and the view's list gets no animator from here.
    /// </summary>
    private static void BuildBackgroundPopup(SceneObject root)
    {
        root.Add<BackgroundPopUpWindowLogic>();
        var view = root.Add<BackgroundPopupWindowView>();
        root.FindChild(WindowClips.PanelPath)?.SetActive(false);
        if (root.FindChild("Dim")?.Get<Image>() is not { } dim) return;
        dim.Color = new Color(0.02f, 0.04f, 0.1f, 0.75f);
        var controller = new AnimatorController("Background");
        controller.AddParameter("Show", AnimatorParameterType.Trigger);
        controller.AddParameter("Hide", AnimatorParameterType.Trigger);
        static FloatTrack Alpha() => new(static (o, a) => { if (o.Get<Image>() is { } i) i.Color = i.Color with { A = a }; });
        var shown = controller.AddState("Shown");
        // The peak of 0.75 equals the alpha of the colour set above, in both clips. Change the
        // three together, or the darkness will jump when a fade starts or ends.
        var show = controller.AddState("Show", new AnimationClip("Show", 0.25f).Add(Alpha().Key(0f, 0f).Key(0.25f, 0.75f)));
        var hide = controller.AddState("Hide", new AnimationClip("Hide", 0.25f).Add(Alpha().Key(0f, 0.75f).Key(0.25f, 0f)));
        controller.BaseLayer.AddAnyStateTransition(show).When("Show");
        controller.BaseLayer.AddAnyStateTransition(hide).When("Hide");
        // After fading in, the animator rests in "Shown", which has no clip and leaves the alpha
        // alone. "Hide" has no onward transition and stays at 0.
        show.AddTransition(shown).AtExitTime(1f);
        var animator = dim.Add<Animator>();
        animator.Controller = controller;
        view.backgroundAnimators.Add(animator);
    }
}

/// <summary>Passes the chest model's and the drawn rewards' animation events on to the chest item and the pop-up above them.</summary>
public sealed class RewardsPopupChestEvents : Component
{
    /// <summary>
    /// The clips and the registration below both take the event names from here, and nameof ties
    /// them to the methods, so a rename cannot separate them.
    /// </summary>
    public const string OPEN_EVENT = nameof(RewardsPopupChest.ChestAnimationOpen);
    public const string REWARDS_OUT_EVENT = nameof(RewardsPopupChest.PlayRewardsOutOfChest);

    /// <summary>
    /// Runs before the first instance is created, so the names are known by the time a clip can
    /// raise them. Reading the two constants does not trigger it, since the compiler copies their
    /// values.
    /// </summary>
    static RewardsPopupChestEvents()
    {
        MethodRegistry.Register<RewardsPopupChestEvents>(OPEN_EVENT, static e => e.Chest()?.ChestAnimationOpen());
        MethodRegistry.Register<RewardsPopupChestEvents>(REWARDS_OUT_EVENT, static e => e.Chest()?.PlayRewardsOutOfChest());
        // Raised by the slots' animator, while the two above come from the chest model; one
        // component serves both places. This event skips the chest item and goes to the pop-up's
        // view.
        MethodRegistry.Register<RewardsPopupChestEvents>(nameof(RewardsPopupWindowView.RewardsShown), static e => e.GetInParent<RewardsPopupWindowView>()?.RewardsShown());
    }

    /// <summary>
    /// Looked up at each event, not stored, so it follows the object's current place in the tree.
    /// Outside a chest item it gives null and the event passes without effect.
    /// </summary>
    private RewardsPopupChest? Chest() => GetInParent<RewardsPopupChest>();
}
