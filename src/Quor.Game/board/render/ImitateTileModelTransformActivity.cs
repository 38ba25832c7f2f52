using Quor.Engine.Objects;

/// <summary>
/// Keeps a graphic that lives outside a tile's model hidden with it: while the imitated model is inactive, this
/// object switches itself off (and stays off until something else shows it again).
/// </summary>
public class ImitateTileModelTransformActivity : Component
{
    public SceneObject? objectToImitate;

    protected override void OnStart() => InitComponent();

    /// <summary>Without a set object, imitates the model of the first tile under this object's parent.</summary>
    public void InitComponent()
    {
        if (objectToImitate.IsAlive()) return;
        var root = SceneObject.Parent ?? SceneObject;
        objectToImitate = root.GetInChildren<AbstractTile>(true)?.tileModelTransform?.Owner;
    }

    protected override void OnUpdate()
    {
        if (objectToImitate.IsAlive() && !objectToImitate!.ActiveSelf) SceneObject.SetActive(false);
    }
}
