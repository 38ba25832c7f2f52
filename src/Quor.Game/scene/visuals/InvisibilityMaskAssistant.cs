using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>Sets the render queue of the materials of its object and its active descendants on the first frame.</summary>
public sealed class InvisibilityMaskAssistant : Component
{
    public const string RENDER_QUEUE_PROPERTY = "RenderQueue";
    public int customRenderQueue = 2550;

    protected override void OnStart()
    {
        foreach (var r in SceneObject.GetAllInChildren<Renderer>()) r.Material.SetFloat(RENDER_QUEUE_PROPERTY, customRenderQueue);
    }
}
