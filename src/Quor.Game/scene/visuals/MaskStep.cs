using Quor.Engine.Objects;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>One step of a mask sequence: showing it activates its object.</summary>
public sealed class MaskStep : Component
{
    public void PlayStep() => SceneObject.SetActive(true);

    public void StopStep() => SceneObject.SetActive(false);
}
