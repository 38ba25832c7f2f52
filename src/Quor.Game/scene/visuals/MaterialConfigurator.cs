/*
 * Applies the materialProperties entries of one context, in OnStart when autoConfigure is set or
 * whenever Configure is called.
 */
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>Sets, per context, floats on every material of its object and its active descendants.</summary>
public sealed class MaterialConfigurator : Component
{
    public MaterialProperty[] materialProperties = Array.Empty<MaterialProperty>();
    public bool autoConfigure;
    public string autoConfigureContext = "";

    protected override void OnStart()
    {
        if (autoConfigure) Configure(autoConfigureContext);
    }

    public void Configure(string context)
    {
        var renderers = SceneObject.GetAllInChildren<Renderer>();
        foreach (var entry in materialProperties)
        {
            // The match is exact, including case. Entries run in array order, so the last one wins
            // when two set the same property in a context.
            if (entry.context != context) continue;
            foreach (var r in renderers) r.Material.SetFloat(entry.property, entry.value);
        }
    }
}
