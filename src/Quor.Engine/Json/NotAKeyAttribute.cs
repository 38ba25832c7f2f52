namespace Quor.Engine.Json;

/// <summary>
/// Marks a public field or property of a document record that is not part of the document: the reader never
/// sets it and the writer never writes it (computed readings, editor switches, caches).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class NotAKeyAttribute : Attribute;
