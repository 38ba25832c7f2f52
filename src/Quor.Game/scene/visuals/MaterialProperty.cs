namespace QuorCasual.Game.WorldRepresentation.Visuals;

/// <summary>One float a <see cref="MaterialConfigurator"/> sets in a context.</summary>
[Serializable]
public sealed class MaterialProperty
{
    public string context = "";
    public string property = "";
    public float value;
}
