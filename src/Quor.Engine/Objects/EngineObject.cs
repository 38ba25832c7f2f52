using System.Diagnostics.CodeAnalysis;

namespace Quor.Engine.Objects;

/// <summary>
/// Base of scene objects and components. Every instance gets a unique id that is never reused.
/// Once destroyed an object is missing: <see cref="Alive.IsAlive"/> answers false for it, exactly as for null.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextId);

    public int InstanceId { get; private set; }

    /// <summary>Gives a copied object its own new id.</summary>
    private protected void CopyIdentity() => InstanceId = Interlocked.Increment(ref nextId);

    /// <summary>
    /// Takes the next <paramref name="count"/> ids at once and answers the first (the others follow it), for objects
    /// that get their new ids one after another: the same ids as <paramref name="count"/> single takes in a row.
    /// </summary>
    internal static int TakeIds(int count) => Interlocked.Add(ref nextId, count) - count + 1;

    /// <summary>Gives the object one of the ids <see cref="TakeIds"/> answered.</summary>
    private protected void TakeIdentity(int id) => InstanceId = id;

    /// <summary>Set when the object has really been destroyed (at the end of the frame, or immediately).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set as soon as a destroy was asked for; the object stays alive until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }
}
