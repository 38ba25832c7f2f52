using Quor.Engine.Loop;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using TamblinGames.Core.Utils;

/// <summary>
/// The animator of the built-in robot models. It is ready as soon as its model is in place; its operations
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
        AnimatorMethods.Register<RobotAnimator>(nameof(Hop), static a => a.Hop());
        AnimatorMethods.Register<RobotAnimator>(nameof(Jump), static a => a.Jump());
        AnimatorMethods.Register<RobotAnimator>(nameof(Hit), static a => a.Hit());
    }

    [AnimatorMethod] public void Hop() => Play(nameof(Hop), 0.35f);

    [AnimatorMethod] public void Jump() => Play(nameof(Jump), 0.35f);

    [AnimatorMethod] public void Hit() => Play(nameof(Hit), -0.12f);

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
