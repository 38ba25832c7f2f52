namespace Quor.Engine.Objects.Recycling;

/// <summary>
/// Marks a field that only caches what other fields decide (for example geometry buffers rebuilt whenever a dirty
/// flag is set): a reused instance keeps its value instead of getting back the one it was built with.
/// </summary>
/// <remarks>
/// What a new component field means for reuse: when a recorded tree comes back
/// (<see cref="Loop.World.InstantiateRecycled(Assets.ObjectTemplate, Transform?)"/>), every field of every component, marked ones aside, is written back
/// to the value the template's builder left, by reflection; collections, arrays, materials and curves it owns are
/// copied back deep, other objects are pointed at again by reference. So a new field needs nothing when its built value
/// is what a new instance should start with. It needs this mark when it only caches something that stays valid (its
/// old value is then kept), and its component needs <see cref="Component.CanBeReused"/> to say false while something
/// outside the tree may still hold the component.
/// </remarks>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute;
