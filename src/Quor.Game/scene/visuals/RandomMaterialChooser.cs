using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>Gives its renderer one of its materials, chosen at random, on the first frame.</summary>
public sealed class RandomMaterialChooser : Component
{
    public Material[] materials = Array.Empty<Material>();
    public Renderer? myRenderer;

    protected override void OnStart()
    {
        myRenderer ??= SceneObject.Get<Renderer>();
        if (myRenderer != null && materials.Length > 0) myRenderer.SharedMaterial = materials[SharedRandom.Range(0, materials.Length)];
    }
}
