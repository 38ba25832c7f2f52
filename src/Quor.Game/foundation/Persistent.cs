using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace TamblinGames.Core.Utils;

/// <summary>Marks its object to survive the loading of other scenes, as soon as it is created.</summary>
public sealed class Persistent : Component
{
    protected override void OnCreate() => World.Current.MarkPersistent(SceneObject);
}
