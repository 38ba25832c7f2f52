using System.Diagnostics.CodeAnalysis;

namespace Quor.Engine.Objects;

/// <summary>The one liveness test: null and destroyed objects are both missing.</summary>
public static class Alive
{
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>The object itself when alive, otherwise null; lets "a ?? b" and "?." skip destroyed objects.</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj is not null && !obj.IsDestroyed ? obj : null;
}
