// Stand-ins for the scripted characters' animated models and their animation step.
using Quor.Engine.Loop;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using TamblinGames.Core.Utils;

/// <summary>
/// Stand-in: the animator of a scripted character's model. Its picture is ready as soon as it is initialised; its
/// operations play a short hop ("Hop", "Jump") or flinch ("Hit") of the model's figure.
/// </summary>
[StandIn(StandInOwner.SCRIPTED_CHARACTERS)]
public class CharacterAnimator : CharacterController
{
    public const float MOVE_SECONDS = 0.45f;

    public bool wasRendererInitializated;
    public Transform? figure;
    public string lastMethod = "";
    private float moveLeft;
    private float moveHeight;

    public override void InitController(Character? owner)
    {
        base.InitController(owner);
        figure ??= SceneObject.Transform.Find("Figure");
        wasRendererInitializated = true;
    }

    public override void DestroyController() => wasRendererInitializated = false;

    /// <summary>Plays the named operation; answers whether the animator has it.</summary>
    public bool Call(string method)
    {
        lastMethod = method;
        switch (method)
        {
            case "Hop":
            case "Jump":
                moveHeight = 0.35f;
                break;
            case "Hit":
                moveHeight = -0.12f;
                break;
            default:
                Debug.LogWarning("[CharacterAnimator] No animation \"" + method + "\" on " + SceneObject.Name);
                return false;
        }
        moveLeft = MOVE_SECONDS;
        return true;
    }

    protected override void OnUpdate()
    {
        if (moveLeft <= 0f || figure == null) return;
        moveLeft = Math.Max(0f, moveLeft - GameTime.Delta);
        var t = 1f - moveLeft / MOVE_SECONDS;
        figure.LocalPosition = new Vector3(0f, moveHeight * MathF.Sin(t * MathF.PI), 0f);
    }
}

/// <summary>
/// Stand-in: a step that asks the character's animator for an operation by name ("methodToCall") after
/// "delayToStart" seconds and finishes "timeToNextAction" seconds after the call.
/// </summary>
[StandIn(StandInOwner.SCRIPTED_CHARACTERS)]
public class AnimationAction : AbstractAction
{
    public AnimationActionData editorData = new();
    private float callIn;
    private float finishIn;
    private bool called;

    public AnimationActionData Data => (AnimationActionData)data;

    public override void InitData() => data = new AnimationActionData(editorData);

    public override void OnEnter()
    {
        base.OnEnter();
        called = false;
        callIn = Math.Max(0f, Data.delayToStart);
        finishIn = Math.Max(0f, Data.timeToNextAction);
    }

    public override void OnUpdate()
    {
        if (!executing) return;
        var dt = GameTime.Delta;
        if (!called)
        {
            callIn -= dt;
            if (callIn > 0f) return;
            called = true;
            Character?.Animator?.Call(Data.methodToCall);
            return;
        }
        finishIn -= dt;
        if (finishIn <= 0f) RaiseOnFinishAction();
    }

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
        public int animType;
        public string methodToCall = "";
        public float delayToStart;
        public float normalizedTime = 1f;
        public float timeToNextAction = 1f;

        public AnimationActionData() { }

        public AnimationActionData(AnimationActionData other) : base(other)
        {
            animType = other.animType;
            methodToCall = other.methodToCall;
            delayToStart = other.delayToStart;
            normalizedTime = other.normalizedTime;
            timeToNextAction = other.timeToNextAction;
        }

        public override void InitFlags() => needAnimator = true;

        public override OrderedDictionary<string, object?> Serialize()
        {
            var map = base.Serialize();
            map["animType"] = animType;
            map["methodToCall"] = methodToCall;
            map["delayToStart"] = delayToStart;
            map["normalizedTime"] = normalizedTime;
            map["timeToNextAction"] = timeToNextAction;
            return map;
        }

        public override void Deserialize(object? value)
        {
            base.Deserialize(value);
            if (value is not IDictionary<string, object?> map) return;
            animType = RecordValues.Int(map, "animType");
            methodToCall = RecordValues.Text(map, "methodToCall");
            delayToStart = RecordValues.Float(map, "delayToStart");
            normalizedTime = RecordValues.Float(map, "normalizedTime");
            timeToNextAction = RecordValues.Float(map, "timeToNextAction");
        }
    }
}

/// <summary>Stand-in: the scripted step by which a character beside the board takes hits from the matches around it.</summary>
[StandIn(StandInOwner.SCRIPTED_CHARACTERS)]
public class MatchesListenerAction : Component
{
    /// <summary>The invisible cell beside the board that stands for the character, holding its auxiliary tile.</summary>
    public AbstractBoardPiece? EmptyBoardPiece { get; set; }

    public bool CanReceiveHits { get; set; }
}
