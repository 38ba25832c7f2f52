using System.Globalization;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

/// <summary>
/// The board characters' templates, built in code in this one place: painted robot pictures that stand in the world
/// layout's character slots, each with its life condition, behaviour, action trigger and counter panel, an animator
/// ("Idle", a hop on "DoAction", a flinch on "Hit", a fall on "Die") and its life shown on its chest; its counter panel takes a free HUD anchor beside the goals. A template is
/// registered under the name the layout asks for: the record's prefab in lower case followed by "-character".
/// </summary>
public static class CharacterTemplates
{
    public const float SCALE = 0.7f;

    /// <summary>One board character: template name, robot look, turns between actions, the template's own life and the voice.</summary>
    public sealed record Kind(string Template, string Look, int ActionAfterTurns, DestroyTilesPair Life, string Voice);

    public static readonly IReadOnlyList<Kind> Kinds = new[]
    {
        new Kind("sovri-character", "Scout", 3, new DestroyTilesPair { isByColor = true, tileColor = 1, number = 12 }, "SovriVoice"),
        new Kind("kj7-character", "KJ7", 4, new DestroyTilesPair { isByColor = true, tileColor = 2, number = 15 }, "KJ7Voice"),
    };

    public static void RegisterResources()
    {
        GameArt.EnsureBuilt();
        GameLayers.EnsureNamed();
        foreach (var kind in Kinds)
        {
            var k = kind;
            if (!ResourceLibrary.Exists(k.Template)) ResourceLibrary.RegisterTemplate(k.Template, o => Build(o, k));
        }
    }

    private static void Build(SceneObject root, Kind kind)
    {
        root.Layer = GameLayers.FIRST_LAYER;
        var figure = new SceneObject("Figure", root.Transform) { Layer = GameLayers.FIRST_LAYER };
        var body = new SceneObject("Body", figure.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<SpriteRenderer>();
        body.Sprite = GameArt.Get(GameArt.RobotPath(kind.Look));
        body.SortingOrder = 2;
        var shadow = new SceneObject("Shadow", root.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<SpriteRenderer>();
        shadow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        shadow.Color = new Color(0f, 0f, 0f, 0.45f);
        shadow.Transform.LocalScale = new Vector3(1.1f, 0.25f, 1f);
        figure.Transform.LocalScale = new Vector3(SCALE);
        var lifeText = new SceneObject("Life", root.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<TextRenderer>();
        lifeText.FontSize = 30;
        lifeText.CharacterSize = 0.014f;
        lifeText.SortingOrder = 5;
        lifeText.Transform.LocalPosition = new Vector3(0.2f, 0.5f, 0f);
        var lifeGem = new SceneObject("Life Gem", root.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<SpriteRenderer>();
        lifeGem.SortingOrder = 5;
        lifeGem.Transform.LocalPosition = new Vector3(-0.2f, 0.5f, 0f);
        lifeGem.Transform.LocalScale = new Vector3(0.35f);

        var animator = root.Add<Animator>();
        animator.Controller = Controller();

        var life = root.Add<CharacterDestroyTilesCondition>();
        life.tilePair = (DestroyTilesPair)kind.Life.Clone();
        var character = root.Add<CharacterBehaviour>();
        character.myAnimator = animator;
        character.voiceAudioEvent = kind.Voice;
        character.destroyTilesCondition = life;
        var label = root.Add<CharacterLifeLabel>();
        label.text = lifeText;
        label.gem = lifeGem;

        var trigger = root.Add<TurnActionController>();
        trigger.SetSettings(kind.ActionAfterTurns, 0, 0);
        var configurator = root.Add<UICounterPanelConfigurator>();
        configurator.uiCounterPanelData.characterIcon = body.Sprite;
        configurator.uiCounterPanelData.usesBar = true;
        configurator.uiCounterPanelData.usesUIAnchors = true;
        configurator.uiCounterPanelData.stageToAppear = QuorCasual.Game.Match3Engine.GameFlow.ActionMoments.None;
        var stealer = root.Add<StealerBehaviour>();
        stealer.winConditionAction = StealerTable();
        character.behaviour = stealer;
    }

    /// <summary>A thief takes what the goal needs on a collect goal, and any Normal tile on the others.</summary>
    public static AssetActionForWinCondition StealerTable() => new AssetActionForWinCondition()
        .Add(nameof(WinCollectTiles), nameof(StealWinDestroyTiles))
        .Add(nameof(WinDestroyTiles), nameof(StealWinDestroyTiles))
        .Add(nameof(QuorWinScore), nameof(StealDefault))
        .Add(nameof(WinScore), nameof(StealDefault))
        .Add(nameof(WinCollectTilesSequential), nameof(StealDefault))
        .Add(nameof(WinDestroyThisOrThat), nameof(StealDefault))
        .Add(nameof(QuorDropWinCondition), nameof(StealDefault))
        .Add(nameof(WinIlluminablesOn), nameof(StealDefault))
        .Add(nameof(WinFindSymbols), nameof(StealDefault))
        .Add(nameof(SequenceWinCondition), nameof(StealDefault));

    private static TransformTrack Track(TransformChannel channel) => new(channel) { Path = "Figure" };

    private static AnimatorController Controller()
    {
        var s = new Vector3(SCALE);
        var idle = new AnimationClip("Idle", 2.2f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(1.1f, new Vector3(0, 0.06f, 0)).Key(2.2f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, s).Key(1.1f, new Vector3(SCALE * 0.98f, SCALE * 1.03f, 1)).Key(2.2f, s));
        var act = new AnimationClip("DoAction", 0.8f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.3f, new Vector3(0, 0.9f, 0)).Key(0.6f, Vector3.Zero).Key(0.8f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalScale).Key(0f, new Vector3(SCALE * 1.12f, SCALE * 0.86f, 1)).Key(0.2f, s).Key(0.6f, s)
                .Key(0.68f, new Vector3(SCALE * 1.1f, SCALE * 0.9f, 1)).Key(0.8f, s));
        var hit = new AnimationClip("Hit", 0.4f)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.1f, new Vector3(0, 0, 10)).Key(0.25f, new Vector3(0, 0, -6)).Key(0.4f, Vector3.Zero));
        var die = new AnimationClip("Die", 1.2f)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.2f, new Vector3(0, 0, -10)).Key(0.8f, new Vector3(0, 0, 85)).Key(1.2f, new Vector3(0, 0, 90)))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.8f, new Vector3(0.3f, -0.2f, 0)).Key(1.2f, new Vector3(0.3f, -0.25f, 0)))
            .Add(Track(TransformChannel.LocalScale).Key(0f, s).Key(1.2f, new Vector3(SCALE * 0.9f)));
        var controller = new AnimatorController("Board Character");
        controller.AddParameter(StealerBehaviour.DO_ACTION_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter(CharacterBehaviour.HIT_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddParameter(CharacterBehaviour.DIE_TRIGGER, AnimatorParameterType.Trigger);
        var idleState = controller.AddState("Idle", idle);
        var actState = controller.AddState("DoAction", act);
        var hitState = controller.AddState("Hit", hit);
        var dieState = controller.AddState("Die", die);
        idleState.AddTransition(actState).When(StealerBehaviour.DO_ACTION_TRIGGER).WithDuration(0.05f);
        idleState.AddTransition(hitState).When(CharacterBehaviour.HIT_TRIGGER).WithDuration(0.05f);
        actState.AddTransition(idleState).AtExitTime(1f).WithDuration(0.1f);
        hitState.AddTransition(idleState).AtExitTime(1f).WithDuration(0.1f);
        controller.BaseLayer.AddAnyStateTransition(dieState).When(CharacterBehaviour.DIE_TRIGGER).WithDuration(0.05f);
        return controller;
    }
}

/// <summary>
/// Shows a board character's life left on its chest: the life condition's counter updates reach it through the
/// character's tile-counter event; a character that has died, or cannot be killed, shows nothing.
/// </summary>
public sealed class CharacterLifeLabel : Component
{
    public TextRenderer? text;
    public SpriteRenderer? gem;
    private CharacterBehaviour? character;
    private bool dead;
    private bool subscribed;

    protected override void OnStart()
    {
        character = Get<CharacterBehaviour>();
        CharacterBehaviour.OnUpdateTileCounter += HandleOnUpdateTileCounter;
        CharacterBehaviour.OnDead += HandleOnDead;
        subscribed = true;
        Show(character?.destroyTilesCondition?.CurrentLife ?? 0);
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        CharacterBehaviour.OnUpdateTileCounter -= HandleOnUpdateTileCounter;
        CharacterBehaviour.OnDead -= HandleOnDead;
        subscribed = false;
    }

    private void HandleOnUpdateTileCounter(CharacterBehaviour who, int count, bool inmediate, int tiles)
    {
        if (ReferenceEquals(who, character)) Show(count);
    }

    private void HandleOnDead(CharacterBehaviour who)
    {
        if (!ReferenceEquals(who, character)) return;
        dead = true;
        if (text != null) text.Text = "";
        if (gem != null) gem.Enabled = false;
    }

    private void Show(int left)
    {
        if (text == null) return;
        var condition = character?.destroyTilesCondition;
        var shown = condition != null && !condition.inmortal && !dead;
        text.Text = shown ? Math.Max(0, left).ToString(CultureInfo.InvariantCulture) : "";
        if (gem == null) return;
        gem.Enabled = shown;
        var pair = condition?.tilePair;
        var colour = pair is { isByColor: true } ? BoardEngineLinks.Manager?.colorsAsset?.GetName(pair.tileColor) : null;
        gem.Sprite = string.IsNullOrEmpty(colour) ? null : GameArt.Get(GameArt.GemPath(colour));
    }
}
