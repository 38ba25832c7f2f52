/*
 * Runs the visual steps of a character script and watches animation states. Both steps follow one
 * path: Deserialize fills editorData, InitData makes the working copy in data, OnEnter starts the
 * work and RaiseOnFinishAction ends the step. The effect step reads its cell, route and size from
 * temporal data, so the steps that publish them must run first, and it finishes within its own
 * entry. The animation step may stay active over many updates, until its finishing rule is met or
 * FinishAnimation is called. The observer stands apart from both: it polls a controller on each
 * update and raises an event.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

/// <summary>Shows a board effect over the published cell, or one over every cell of the published route.</summary>
public class DisplayEffectAction : AbstractAction
{
    public DisplayEffectActionData editorData = new();
    /// <summary>
    /// Holds only the effects made along a route; DestroyComponent removes these, while an effect
    /// made over a single cell is not recorded.
    /// </summary>
    public List<BoardEffect> effectsInPath = new();
    /// <summary>
    /// Set once a route has received its effects, so that entering the step again does not lay a
    /// second set over the first.
    /// </summary>
    public bool created;

    public DisplayEffectActionData Data => (DisplayEffectActionData)data;

    public override void InitData() => data = new DisplayEffectActionData(editorData);

    public override void OnEnter()
    {
        base.OnEnter();
        executing = true;
        if (Data.displayType == DisplayEffectActionData.DisplayType.boardPath) CreateOnPath();
        else if (Data.displayType == DisplayEffectActionData.DisplayType.boardPosition) CreateOnPos();
        // Raised whatever happened above, so a missing template, a missing cell or the "screen"
        // type, which creates nothing here, cannot hold up the script.
        RaiseOnFinishAction();
    }

    private Vector2 Size() => GetTemporalData(sizeOnBoardKey, Vector2.One);

    /// <summary>
    /// Instantiates under the manager's effect pool, or with a null parent when no manager exists.
    /// The template need not carry a BoardEffect: one is added when absent, so the placement call
    /// has a component to work on.
    /// </summary>
    private BoardEffect? Create(ObjectTemplate template, Vector2 at, Vector2 size)
    {
        var pool = Match3Manager.IsInstanceValid ? Match3Manager.Instance?.fxPool : null;
        var obj = World.Current.Instantiate(template, pool);
        var effect = obj.Get<BoardEffect>() ?? obj.Add<BoardEffect>();
        effect.SetOnBoard(at, size, true);
        return effect;
    }

    public void CreateOnPos()
    {
        if (ResourceLibrary.LoadTemplate(Data.effectPrefabName) is not { } template) return;
        var at = GetTemporalData(GetKeyString(Data.boardPieceKey), Vector2.Zero);
        var size = Size();
        // defaultVector is the "no cell" value that SelectBoardPieceAction publishes after the end
        // of its route; no effect is shown for it.
        if (at == defaultVector || size == defaultVector) return;
        Create(template, at, size);
    }

    public void CreateOnPath()
    {
        // The created flag is set only at the end, so an entry that found no template, no route or
        // an empty route leaves the step free to try again. For a route of three cells, the first
        // successful entry makes three effects and the next one returns here.
        if (created || ResourceLibrary.LoadTemplate(Data.effectPrefabName) is not { } template) return;
        if (GetTemporalData(boardPathKey) is not IEnumerable<Vector2> route) return;
        // Works on a copy, so that a change to the published list during instantiation cannot
        // break the loop.
        var cells = route.ToList();
        if (cells.Count == 0) return;
        var size = Size();
        foreach (var cell in cells)
            if (Create(template, cell, size) is { } effect) effectsInPath.Add(effect);
        created = true;
    }

    public override void DestroyComponent()
    {
        base.DestroyComponent();
        foreach (var effect in effectsInPath)
            if (effect.IsAlive()) effect.SceneObject.Destroy();
        effectsInPath.Clear();
    }

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(DisplayEffectAction)] = data.Serialize() };

    /// <summary>
    /// Expects the inner record, without the class-name wrapper that Serialize puts around it.
    /// Until InitData makes a copy, data and editorData are the same object, and a change to one
    /// shows in the other.
    /// </summary>
    public override void Deserialize(object? value)
    {
        editorData = new DisplayEffectActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class DisplayEffectActionData : AbstractActionData
    {
        public enum DisplayType { boardPosition = 0, boardPath = 1, screen = 2 }

        public string effectPrefabName = "";
        public ActionKey boardPieceKey = ActionKey.currentBoardPiece;
        public DisplayType displayType = DisplayType.boardPosition;

        public DisplayEffectActionData() { }

        public DisplayEffectActionData(DisplayEffectActionData other) : base(other)
        {
            effectPrefabName = other.effectPrefabName;
            boardPieceKey = other.boardPieceKey;
            displayType = other.displayType;
        }

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["effectPrefabName"] = effectPrefabName;
            map["boardPieceKey"] = (int)boardPieceKey;
            map["displayType"] = (int)displayType;
            return map;
        }

        /// <summary>
        /// A missing key or display type is read as 0, which for the display type is boardPosition;
        /// the numbers are cast without a range check, and an unknown display type creates nothing.
        /// </summary>
        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            effectPrefabName = RecordValues.Text(map, "effectPrefabName");
            boardPieceKey = (ActionKey)RecordValues.Int(map, "boardPieceKey");
            displayType = (DisplayType)RecordValues.Int(map, "displayType");
        }
    }
}

/// <summary>
/// Asks the character's animator for one of its marked operations by name ("methodToCall"), after "delayToStart"
/// seconds, and finishes on the animator's request, a time after the call, or at a point of the animation.
/// </summary>
public class AnimationAction : AbstractAction
{
    public AnimationActionData editorData = new();
    public float timer;
    /// <summary>
    /// Separates waiting for the delay from playing: OnUpdate counts no time and checks no
    /// finishing rule until this is true.
    /// </summary>
    private bool animationInitiated;

    public AnimationActionData Data => (AnimationActionData)data;

    public bool AnimationInitiated => animationInitiated;

    public override void InitData() => data = new AnimationActionData(editorData);

    public override void OnEnter()
    {
        base.OnEnter();
        // The same instance can be entered repeatedly, so the time and the flag of the last run
        // must be cleared before the new start.
        timer = 0f;
        animationInitiated = false;
        if (Data.delayToStart > 0f) StartRoutine(StartAfter(Data.delayToStart));
        else StartAnimation();
    }

    private IEnumerator StartAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        StartAnimation();
    }

    private void StartAnimation()
    {
        // The delayed start may arrive after the step has been destroyed, so its life is checked
        // first.
        if (!this.IsAlive()) return;
        // Set before the animator is looked up, so the automatic finishing rules still run when
        // there is no animator or no such operation, and the script moves on.
        animationInitiated = true;
        if (Character?.Animator is not { } animator) return;
        if (!AnimatorMethods.Send(animator.SceneObject, Data.methodToCall))
            Debug.LogWarning("[AnimationAction] No animation \"" + Data.methodToCall + "\" on " + animator.SceneObject.Name);
    }

    /// <summary>
    /// ManualFinish has no case here: such a step waits until FinishAnimation is called from
    /// outside.
    /// </summary>
    public override void OnUpdate()
    {
        if (!animationInitiated || !executing) return;
        switch (Data.animType)
        {
            case AnimationActionData.AnimationType.AutoFinishByTime:
                // Counts from the call, not from the entry. With a delay of 0.5 and a
                // timeToNextAction of 1, the step finishes at the first update about 1.5 seconds
                // after it was entered.
                timer += GameTime.Delta;
                if (timer >= Data.timeToNextAction) FinishAnimation();
                break;
            case AnimationActionData.AnimationType.AutoFinishByNormalizedTime:
                // Without a controller there is no progress to read, so the step finishes at once
                // instead of waiting without end.
                if (Character?.Animator?.MyAnimator is not { } controller) FinishAnimation();
                else if (controller.GetCurrentStateInfo(0).NormalizedTime >= Data.normalizedTime) FinishAnimation();
                break;
        }
    }

    public void FinishAnimation() => RaiseOnFinishAction();

    public override string GetName() => base.GetName() + " (" + Data.methodToCall + ")";

    public override OrderedDictionary<string, object?> Serialize() => new(StringComparer.Ordinal) { [nameof(AnimationAction)] = data.Serialize() };

    public override void Deserialize(object? value)
    {
        editorData = new AnimationActionData();
        editorData.Deserialize(value);
        data = editorData;
    }

    public class AnimationActionData : AbstractActionData
    {
        /// <summary>
        /// Stored in records as numbers, so changing a value changes the meaning of saved scripts.
        /// </summary>
        public enum AnimationType { ManualFinish = 0, AutoFinishByTime = 1, AutoFinishByNormalizedTime = 2 }

        public AnimationType animType;
        public string methodToCall = "";
        public float delayToStart;
        public float normalizedTime = 1f;
        public float timeToNextAction = 1f;
        public int indexAnim;

        public AnimationActionData() { }

        public AnimationActionData(AnimationActionData other) : base(other)
        {
            animType = other.animType;
            methodToCall = other.methodToCall;
            delayToStart = other.delayToStart;
            normalizedTime = other.normalizedTime;
            timeToNextAction = other.timeToNextAction;
            indexAnim = other.indexAnim;
        }

        public override void InitFlags() => needAnimator = true;

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["animType"] = (int)animType;
            map["methodToCall"] = methodToCall;
            map["delayToStart"] = delayToStart;
            map["normalizedTime"] = normalizedTime;
            map["timeToNextAction"] = timeToNextAction;
            return map;
        }

        /// <summary>
        /// Missing times are read as 0, not as the fields' initial 1, so an automatic step whose
        /// record lacks its limit finishes at the first update after its start.
        /// </summary>
        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            animType = (AnimationType)RecordValues.Int(map, "animType");
            methodToCall = RecordValues.Text(map, "methodToCall");
            delayToStart = RecordValues.Float(map, "delayToStart");
            normalizedTime = RecordValues.Float(map, "normalizedTime");
            timeToNextAction = RecordValues.Float(map, "timeToNextAction");
        }
    }
}

/// <summary>Watches one layer of an animation controller and reports by name when it enters one of the listed states.</summary>
public class AnimatorObserver : Component
{
    /// <summary>
    /// Marks that no state has been seen since Initialize, so that the state found at the next
    /// update counts as a change.
    /// </summary>
    public const int NO_STATE = int.MinValue;

    public Animator? animator;
    public int layerIndex;
    public string[] states = [];
    public event Action<string>? OnStateChange;

    /// <summary>
    /// Maps the hash of each listed name to the name, because the controller reports only hashes.
    /// </summary>
    private readonly Dictionary<int, string> stateHashes = new();
    private bool initialized;
    private int currentStateHash = NO_STATE;
    private string currentState = "";

    public bool Initialized => initialized;
    public string CurrentState => currentState;

    protected override void OnStart()
    {
        if (animator == null)
        {
            Debug.LogWarning("[AnimatorObserver] animator == null");
            // Disabled so that the warning is not repeated on each update. Whoever assigns an
            // animator later must enable the component again.
            Enabled = false;
        }
        Initialize();
    }

    /// <summary>
    /// Rebuilds the lookup from states and forgets the current state. Call it again after changing
    /// the list; otherwise the old names stay in use.
    /// </summary>
    public void Initialize()
    {
        if (animator == null)
        {
            initialized = false;
            return;
        }
        stateHashes.Clear();
        // Assignment by index lets a name be listed twice without an exception. Names are matched
        // against FullPathHash, so each must be written in the form that yields that hash.
        foreach (var name in states) stateHashes[Animator.StringToHash(name)] = name;
        currentStateHash = NO_STATE;
        currentState = "";
        initialized = true;
    }

    public void InvokeOnStateChange() => OnStateChange?.Invoke(currentState);

    protected override void OnUpdate()
    {
        if (animator == null)
        {
            Debug.LogWarning("[AnimatorObserver] Animator == NULL");
            Enabled = false;
            return;
        }
        if (layerIndex < 0 || layerIndex >= animator.LayerCount)
        {
            Debug.LogWarning("[AnimatorObserver] Invalid Layer Index");
            Enabled = false;
            return;
        }
        if (!initialized) Initialize();
        var hash = animator.GetCurrentStateInfo(layerIndex).FullPathHash;
        if (hash == currentStateHash) return;
        // Remembered before the lookup, so an unlisted state is looked up once and not on each
        // update. For listed A, unlisted B and A again, the event fires for A twice and not for B,
        // and CurrentState stays A during B.
        currentStateHash = hash;
        if (!stateHashes.TryGetValue(hash, out var name)) return;
        currentState = name;
        InvokeOnStateChange();
    }
}
