namespace Quor.Engine.Objects;

/// <summary>
/// Marks a field that only caches what other fields decide (for example geometry buffers rebuilt whenever a dirty
/// flag is set): a reused instance keeps its value instead of getting back the one it was built with.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute;
