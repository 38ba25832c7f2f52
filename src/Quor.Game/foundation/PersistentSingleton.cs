namespace TamblinGames.Core.Utils;

/// <summary>
/// A singleton that outlives scene changes: its object receives a <see cref="Persistent"/> component when the
/// singleton component is created (placed, instantiated or made by <see cref="Singleton{T}.Instance"/>).
/// Derived classes that override <see cref="OnCreate"/> call the base version first.
/// </summary>
public abstract class PersistentSingleton<T> : Singleton<T> where T : Singleton<T>, new()
{
    protected override void OnCreate()
    {
        if (SceneObject.Get<Persistent>() == null) SceneObject.Add<Persistent>();
    }
}
