// Stand-ins for the scripted characters' animated models and their animation step.
using Quor.Engine.Loop;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using TamblinGames.Core.Utils;

/// <summary>
/// Stand-in: the animator of the built-in robot models. It is ready as soon as its model is in place; its operations
/// play a short hop ("Hop", "Jump") or flinch ("Hit") of the model's figure.
/// </summary>
[StandIn(StandInOwner.SCRIPTED_CHARACTERS)]
public class RobotAnimator : CharacterAnimator
{
    public const float MOVE_SECONDS = 0.45f;

    public Transform? figure;
    public string lastMethod = "";
    private float moveLeft;
    private float moveHeight;

    static RobotAnimator()
    {
        MethodRegistry.Register<RobotAnimator>("Hop", static a => a.Play("Hop", 0.35f));
        MethodRegistry.Register<RobotAnimator>("Jump", static a => a.Play("Jump", 0.35f));
        MethodRegistry.Register<RobotAnimator>("Hit", static a => a.Play("Hit", -0.12f));
    }

    public override void InitCustomRenderer()
    {
        figure ??= (modelGo != null ? modelGo.Transform : Transform).Find("Figure");
        wasRendererInitializated = true;
    }

    private void Play(string method, float height)
    {
        lastMethod = method;
        moveHeight = height;
        moveLeft = MOVE_SECONDS;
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
            CallOnAnimator(Data.methodToCall);
            return;
        }
        finishIn -= dt;
        if (finishIn <= 0f) RaiseOnFinishAction();
    }

    private void CallOnAnimator(string method)
    {
        if (Character?.Animator is not { } animator) return;
        if (MethodRegistry.TryGet(animator.GetType(), method, out var call)) call(animator, null);
        else Debug.LogWarning("[AnimationAction] No animation \"" + method + "\" on " + animator.SceneObject.Name);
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
