using System.Linq.Expressions;
using System.Reflection;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;

namespace Quor.Engine.Objects.Recycling;

/// <summary>
/// The fields of a recorded tree's components at one moment, and of what they own: lists, dictionaries and the other
/// generic collections, arrays, materials and curves (other objects, scene objects and components included, are kept by
/// reference). The copies are a <see cref="Blueprint"/>, shared by the instances of a template whose built state is the
/// same up to their own objects; restoring writes every field back and allocates nothing.
/// </summary>
internal sealed class FieldSnapshot
{
    private readonly object[] targets;
    private readonly object[] identity;
    private readonly Blueprint blueprint;

    private FieldSnapshot(object[] targets, object[] identity, Blueprint blueprint)
    {
        this.targets = targets;
        this.identity = identity;
        this.blueprint = blueprint;
    }

    /// <summary>Whether the copies are shared with an earlier instance of the template.</summary>
    public bool IsShared => !ReferenceEquals(identity, blueprint.FirstIdentity);

    [ThreadStatic] private static List<object>? scratch;

    /// <summary>
    /// The state of the components and what they own, for a tree of <paramref name="objects"/>. When
    /// <paramref name="shared"/> (the template's first blueprint) fits this tree, its copies serve; otherwise copies are
    /// made, and become the template's blueprint when it has none.
    /// </summary>
    public static FieldSnapshot Take(Component[] roots, SceneObject[] objects, ref Blueprint? shared)
    {
        var walk = scratch ??= new List<object>();
        var visited = scratchVisited ??= new HashSet<object>(ReferenceEqualityComparer.Instance);
        var buffers = scratchBuffers ??= new List<object?[]>();
        try
        {
            foreach (var r in roots) Visit(r, walk, visited, buffers, 0);
            var targets = walk.ToArray();
            // Every object a field may point to within the tree, so a shared copy's pointers can be turned into this tree's.
            var identity = new object[targets.Length + 2 * objects.Length];
            targets.CopyTo(identity, 0);
            for (var i = 0; i < objects.Length; i++)
            {
                identity[targets.Length + 2 * i] = objects[i];
                identity[targets.Length + 2 * i + 1] = objects[i].Transform;
            }
            if (shared != null && shared.Fits(targets, identity)) return new FieldSnapshot(targets, identity, shared);
            var own = new Blueprint(targets, identity);
            shared ??= own;
            return new FieldSnapshot(targets, identity, own);
        }
        finally
        {
            walk.Clear();
            visited.Clear();
        }
    }

    [ThreadStatic] private static HashSet<object>? scratchVisited;
    // One buffer of reference values per depth of the walk.
    [ThreadStatic] private static List<object?[]>? scratchBuffers;
    [ThreadStatic] private static Dictionary<Type, bool>? ownedTypes;

    private static void Visit(object o, List<object> targets, HashSet<object> visited, List<object?[]> buffers, int depth)
    {
        if (!visited.Add(o)) return;
        if (o is Array array)
        {
            if (array.Length == 0) return;
            targets.Add(array);
            if (!array.GetType().GetElementType()!.IsValueType)
                for (var i = 0; i < array.Length; i++)
                    if (array.GetValue(i) is { } item && IsOwned(item))
                        Visit(item, targets, visited, buffers, depth + 1);
            return;
        }
        var plan = TypePlan.Of(o.GetType());
        // Objects without fields (comparers and the like) have nothing to restore.
        if (plan.IsEmpty) return;
        targets.Add(o);
        var n = plan.References.Length;
        if (n == 0) return;
        // Visits nest, so each depth has its own buffer.
        // An array's items sit a depth below it without the array taking a buffer, so depths can be skipped.
        while (buffers.Count <= depth) buffers.Add(new object?[Math.Max(8, n)]);
        if (buffers[depth].Length < n) buffers[depth] = new object?[n];
        var values = buffers[depth];
        try
        {
            plan.ReadReferences(o, values);
            for (var i = 0; i < n; i++)
                if (values[i] is { } value && IsOwned(value))
                    Visit(value, targets, visited, buffers, depth + 1);
        }
        finally
        {
            Array.Clear(values, 0, n);
        }
    }

    /// <summary>
    /// Objects whose contents belong to the state of the object holding them: collections, arrays, materials, curves,
    /// and the engine components' own helper classes (such as an animator's layer runs).
    /// </summary>
    private static bool IsOwned(object value)
    {
        if (value is Array or Material or Curve) return true;
        var type = value.GetType();
        var known = ownedTypes ??= new Dictionary<Type, bool>();
        if (!known.TryGetValue(type, out var owned))
            known[type] = owned = type.Namespace == "System.Collections.Generic"
                                  || type.DeclaringType is { } outer && typeof(Component).IsAssignableFrom(outer) && outer.Assembly == typeof(Component).Assembly;
        return owned;
    }

    public void Restore() => blueprint.Restore(targets, identity);

    /// <summary>
    /// Copies of the built state of a template's first recorded instance. Restoring into another instance copies the
    /// fields, then turns every pointer to one of the first instance's objects into the same object of that instance.
    /// </summary>
    internal sealed class Blueprint
    {
        public readonly object[] FirstIdentity;
        private readonly object[] copies;
        private readonly TypePlan?[] plans;
        /// <summary>Where each of the first instance's objects stands in <see cref="FirstIdentity"/>; made when first needed.</summary>
        private Dictionary<object, int>? index;
        private readonly Func<object?, object?> map;
        private object[]? current;

        public Blueprint(object[] targets, object[] identity)
        {
            FirstIdentity = identity;
            copies = new object[targets.Length];
            plans = new TypePlan?[targets.Length];
            for (var i = 0; i < targets.Length; i++)
            {
                if (targets[i] is Array a) copies[i] = a.Clone();
                else
                {
                    plans[i] = TypePlan.Of(targets[i].GetType());
                    copies[i] = plans[i]!.Clone(targets[i]);
                }
            }
            map = Map;
            // Compiled now, in the frame that builds and records the tree, rather than in a later frame that brings a
            // tree back (compiling a new shape takes milliseconds).
            restore = CompiledRestore.For(copies, plans, Pointers());
        }

        private object? Map(object? value) => value != null && current != null && index!.TryGetValue(value, out var i) ? current[i] : value;

        private void EnsureIndex()
        {
            if (index != null) return;
            index = new Dictionary<object, int>(FirstIdentity.Length, ReferenceEqualityComparer.Instance);
            for (var i = 0; i < FirstIdentity.Length; i++) index[FirstIdentity[i]] = i;
        }

        /// <summary>Where a copy points at one of the first instance's objects: a field or an array item, and which object.</summary>
        internal readonly record struct Pointer(int Target, FieldInfo? Field, int Item, int To);

        /// <summary>The copies' pointers to the first instance's objects, found once (the copies never change).</summary>
        private Pointer[] Pointers()
        {
            EnsureIndex();
            var found = new List<Pointer>();
            for (var i = 0; i < copies.Length; i++)
            {
                if (plans[i] is { } plan)
                {
                    foreach (var f in plan.References)
                        if (!f.IsInitOnly && f.GetValue(copies[i]) is { } v && index!.TryGetValue(v, out var to))
                            found.Add(new Pointer(i, f, 0, to));
                }
                else if (copies[i] is Array a && !a.GetType().GetElementType()!.IsValueType)
                {
                    for (var j = 0; j < a.Length; j++)
                        if (a.GetValue(j) is { } v && index!.TryGetValue(v, out var to))
                            found.Add(new Pointer(i, null, j, to));
                }
            }
            return found.ToArray();
        }

        // The reference fields of the two objects compared by Fits.
        private object?[] mine = new object?[8], first = new object?[8];

        /// <summary>Whether another instance's built state is this one's, up to its own objects.</summary>
        public bool Fits(object[] targets, object[] identity)
        {
            if (targets.Length != copies.Length || identity.Length != FirstIdentity.Length) return false;
            EnsureIndex();
            current = identity;
            try
            {
                for (var i = 0; i < targets.Length; i++)
                {
                    var t = targets[i];
                    var c = copies[i];
                    if (t.GetType() != c.GetType()) return false;
                    if (t is Array a)
                    {
                        var ca = (Array)c;
                        if (a.Length != ca.Length) return false;
                        if (a.GetType().GetElementType()!.IsValueType && PlainItems.Of(a.GetType()) is { } same)
                        {
                            if (!same(a, ca)) return false;
                            continue;
                        }
                        for (var j = 0; j < a.Length; j++)
                            if (!SameValue(a.GetValue(j), ca.GetValue(j)))
                                return false;
                        continue;
                    }
                    var plan = plans[i]!;
                    if (!plan.ValuesEqual(t, c)) return false;
                    var n = plan.References.Length;
                    if (mine.Length < n) Array.Resize(ref mine, n);
                    if (first.Length < n) Array.Resize(ref first, n);
                    plan.ReadReferences(t, mine);
                    plan.ReadReferences(c, first);
                    for (var k = 0; k < n; k++)
                        if (!SameValue(mine[k], first[k]))
                            return false;
                }
                return true;
            }
            finally
            {
                current = null;
                Array.Clear(mine);
                Array.Clear(first);
            }
        }

        private bool SameValue(object? mine, object? first)
        {
            var mapped = Map(first);
            if (ReferenceEquals(mine, mapped)) return true;
            // Strings and plain values (boxed array items) are alike when equal; other objects must be the same one.
            return mine is string or ValueType && Equals(mine, mapped);
        }

        private readonly Action<object[], object[], object[]> restore;

        /// <summary>
        /// Writes the copies back into <paramref name="targets"/>, every pointer to one of the first instance's objects
        /// turned into the same object of <paramref name="identity"/> (for the first instance that is the copy's own value).
        /// </summary>
        public void Restore(object[] targets, object[] identity) => restore(targets, copies, identity);
    }

    /// <summary>
    /// One compiled method per shape of blueprint (the classes of its copies, in order, and where they point within the
    /// tree) that restores every field and array of a tree, pointers written straight from the instance's own objects.
    /// Templates of one shape share it, also across scenes.
    /// </summary>
    private static class CompiledRestore
    {
        private static readonly Dictionary<string, Action<object[], object[], object[]>> compiled = new();

        public static Action<object[], object[], object[]> For(object[] copies, TypePlan?[] plans, Blueprint.Pointer[] pointers)
        {
            var key = Key(copies, pointers);
            lock (compiled)
            {
                if (compiled.TryGetValue(key, out var known)) return known;
                return compiled[key] = Compile(copies, plans, pointers);
            }
        }

        private static string Key(object[] copies, Blueprint.Pointer[] pointers)
        {
            var b = new System.Text.StringBuilder();
            foreach (var c in copies) b.Append(c.GetType().TypeHandle.Value).Append(',');
            foreach (var p in pointers)
                b.Append(';').Append(p.Target).Append(':').Append(p.Field?.FieldHandle.Value ?? 0).Append(':').Append(p.Item).Append('>').Append(p.To);
            return b.ToString();
        }

        private static Action<object[], object[], object[]> Compile(object[] copies, TypePlan?[] plans, Blueprint.Pointer[] pointers)
        {
            var targets = Expression.Parameter(typeof(object[]), "targets");
            var sources = Expression.Parameter(typeof(object[]), "copies");
            var identity = Expression.Parameter(typeof(object[]), "identity");
            var byTarget = pointers.ToLookup(p => p.Target);
            var body = new List<Expression>();
            for (var i = 0; i < copies.Length; i++)
            {
                var type = copies[i].GetType();
                var target = Expression.ArrayIndex(targets, Expression.Constant(i));
                var source = Expression.ArrayIndex(sources, Expression.Constant(i));
                var d = Expression.Variable(type, "d" + i);
                var s = Expression.Variable(type, "s" + i);
                var steps = new List<Expression> { Expression.Assign(d, Expression.Convert(target, type)), Expression.Assign(s, Expression.Convert(source, type)) };
                if (plans[i] is { } plan)
                {
                    var redirected = byTarget[i].ToDictionary(p => p.Field!, p => p.To);
                    foreach (var f in plan.Copied)
                        steps.Add(Expression.Assign(Expression.Field(d, f), redirected.TryGetValue(f, out var to)
                            ? Expression.Convert(Expression.ArrayIndex(identity, Expression.Constant(to)), f.FieldType)
                            : Expression.Field(s, f)));
                }
                else
                {
                    steps.Add(Expression.Call(typeof(Array).GetMethod(nameof(Array.Copy), [typeof(Array), typeof(Array), typeof(int)])!,
                        s, d, Expression.ArrayLength(s)));
                    var item = type.GetElementType()!;
                    foreach (var p in byTarget[i])
                        steps.Add(Expression.Assign(Expression.ArrayAccess(d, Expression.Constant(p.Item)),
                            Expression.Convert(Expression.ArrayIndex(identity, Expression.Constant(p.To)), item)));
                }
                body.Add(Expression.Block([d, s], steps));
            }
            body.Add(Expression.Empty());
            return Expression.Lambda<Action<object[], object[], object[]>>(Expression.Block(body), targets, sources, identity).Compile();
        }
    }

    /// <summary>
    /// Item by item comparison of arrays of values without boxing: byte-wise when the items hold no references, else
    /// field by field, a reference field matching only the very same object (or an equal string), as array items are
    /// copied as they are.
    /// </summary>
    private static class PlainItems
    {
        private static readonly Dictionary<Type, Func<Array, Array, bool>?> compare = new();

        public static Func<Array, Array, bool>? Of(Type arrayType)
        {
            lock (compare)
            {
                if (compare.TryGetValue(arrayType, out var f)) return f;
                var item = arrayType.GetElementType()!;
                var holdsReferences = (bool)typeof(System.Runtime.CompilerServices.RuntimeHelpers).GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!
                    .MakeGenericMethod(item).Invoke(null, null)!;
                if (arrayType.GetArrayRank() != 1) f = null;
                else if (!holdsReferences && Nullable.GetUnderlyingType(item) is { } inner)
                    f = typeof(PlainItems).GetMethod(nameof(SameOptionalItems), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(inner).CreateDelegate<Func<Array, Array, bool>>();
                else if (!holdsReferences)
                    f = typeof(PlainItems).GetMethod(nameof(SameBytes), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(item).CreateDelegate<Func<Array, Array, bool>>();
                else
                {
                    var itemEqual = typeof(PlainItems).GetMethod(nameof(ItemComparer), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(item).Invoke(null, null)!;
                    var same = typeof(PlainItems).GetMethod(nameof(SameItems), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(item);
                    f = (Func<Array, Array, bool>)Delegate.CreateDelegate(typeof(Func<Array, Array, bool>), itemEqual, same);
                }
                compare[arrayType] = f;
                return f;
            }
        }

        private static bool SameBytes<T>(Array a, Array b) where T : struct =>
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(((T[])a).AsSpan()).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(((T[])b).AsSpan()));

        private static bool SameOptionalItems<T>(Array a, Array b) where T : struct
        {
            var x = (T?[])a;
            var y = (T?[])b;
            for (var i = 0; i < x.Length; i++)
                if (!TypePlan.SameBitsOrBothNull(x[i], y[i]))
                    return false;
            return true;
        }

        private static bool SameItems<T>(Func<T, T, bool> equal, Array a, Array b)
        {
            var x = (T[])a;
            var y = (T[])b;
            for (var i = 0; i < x.Length; i++)
                if (!equal(x[i], y[i]))
                    return false;
            return true;
        }

        private static Func<T, T, bool> ItemComparer<T>()
        {
            var x = Expression.Parameter(typeof(T), "x");
            var y = Expression.Parameter(typeof(T), "y");
            Expression equal = Expression.Constant(true);
            foreach (var f in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                Expression same;
                if (f.FieldType == typeof(string))
                    same = Expression.Call(typeof(string).GetMethod(nameof(string.Equals), [typeof(string), typeof(string)])!, Expression.Field(x, f), Expression.Field(y, f));
                else if (!f.FieldType.IsValueType)
                    same = Expression.ReferenceEqual(Expression.Convert(Expression.Field(x, f), typeof(object)), Expression.Convert(Expression.Field(y, f), typeof(object)));
                else
                {
                    var comparer = typeof(EqualityComparer<>).MakeGenericType(f.FieldType);
                    same = Expression.Call(Expression.Property(null, comparer.GetProperty("Default")!), comparer.GetMethod("Equals", [f.FieldType, f.FieldType])!,
                        Expression.Field(x, f), Expression.Field(y, f));
                }
                equal = Expression.AndAlso(equal, same);
            }
            return Expression.Lambda<Func<T, T, bool>>(equal, x, y).Compile();
        }
    }

    /// <summary>A class's fields as a restore sees them (engine bookkeeping left out), with compiled readers and comparison.</summary>
    private sealed class TypePlan
    {
        private static readonly Dictionary<Type, TypePlan> plans = new();
        private static readonly Func<object, object> memberwiseClone = (Func<object, object>)Delegate.CreateDelegate(
            typeof(Func<object, object>), typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

        /// <summary>The fields a restore writes: every writable one.</summary>
        public readonly FieldInfo[] Copied;
        /// <summary>Whether the value-type fields of two instances are equal.</summary>
        public readonly Func<object, object, bool> ValuesEqual;
        public readonly FieldInfo[] References;
        /// <summary>Writes the values of <see cref="References"/> of an instance into a buffer, in their order.</summary>
        public readonly Action<object, object?[]> ReadReferences;
        public readonly bool IsEmpty;

        private TypePlan(Type type)
        {
            var fields = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.GetCustomAttribute<KeptOnReuseAttribute>() == null) fields.Add(f);
            References = fields.Where(f => !f.FieldType.IsValueType).ToArray();
            IsEmpty = fields.Count == 0;
            var dst = Expression.Parameter(typeof(object), "dst");
            var src = Expression.Parameter(typeof(object), "src");
            var typedDst = Expression.Variable(type, "d");
            var typedSrc = Expression.Variable(type, "s");
            Copied = fields.Where(f => !f.IsInitOnly && !f.IsLiteral).ToArray();

            var into = Expression.Parameter(typeof(object?[]), "into");
            var reads = new List<Expression> { Expression.Assign(typedSrc, Expression.Convert(src, type)) };
            for (var i = 0; i < References.Length; i++)
                reads.Add(Expression.Assign(Expression.ArrayAccess(into, Expression.Constant(i)), Expression.Convert(Expression.Field(typedSrc, References[i]), typeof(object))));
            reads.Add(Expression.Empty());
            ReadReferences = Expression.Lambda<Action<object, object?[]>>(Expression.Block([typedSrc], reads), src, into).Compile();

            Expression equal = Expression.Constant(true);
            foreach (var f in fields)
            {
                if (!f.FieldType.IsValueType) continue;
                Expression same;
                if (Nullable.GetUnderlyingType(f.FieldType) is { } inner && !HoldsReferences(inner))
                    same = Expression.Call(typeof(TypePlan).GetMethod(nameof(SameBitsOrBothNull), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(inner),
                        Expression.Field(typedDst, f), Expression.Field(typedSrc, f));
                else if (!HoldsReferences(f.FieldType) && Nullable.GetUnderlyingType(f.FieldType) == null)
                    same = Expression.Call(typeof(TypePlan).GetMethod(nameof(SameBits), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(f.FieldType),
                        Expression.Field(typedDst, f), Expression.Field(typedSrc, f));
                // Fixed-size buffers of references have no equality of their own: such an instance keeps its own copies.
                else if (f.FieldType.IsDefined(typeof(System.Runtime.CompilerServices.InlineArrayAttribute), false)) same = Expression.Constant(false);
                else
                {
                    var comparer = typeof(EqualityComparer<>).MakeGenericType(f.FieldType);
                    same = Expression.Call(Expression.Property(null, comparer.GetProperty("Default")!), comparer.GetMethod("Equals", [f.FieldType, f.FieldType])!,
                        Expression.Field(typedDst, f), Expression.Field(typedSrc, f));
                }
                equal = Expression.AndAlso(equal, same);
            }
            var equalBody = Expression.Block(typeof(bool), [typedDst, typedSrc],
                Expression.Assign(typedDst, Expression.Convert(dst, type)), Expression.Assign(typedSrc, Expression.Convert(src, type)), equal);
            ValuesEqual = Expression.Lambda<Func<object, object, bool>>(equalBody, dst, src).Compile();
        }

        public object Clone(object o) => memberwiseClone(o);

        private static bool HoldsReferences(Type t) => (bool)typeof(System.Runtime.CompilerServices.RuntimeHelpers)
            .GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(t).Invoke(null, null)!;

        /// <summary>Bit-for-bit equality of a plain value (stricter than its own equality: 0 and -0 differ, as copying one for the other would show).</summary>
        internal static bool SameBits<T>(T a, T b) where T : struct =>
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(ref a)).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(ref b)));

        /// <summary><see cref="SameBits{T}"/> for an optional value: both without one, or both with the same bits.</summary>
        internal static bool SameBitsOrBothNull<T>(T? a, T? b) where T : struct =>
            a.HasValue == b.HasValue && (!a.HasValue || SameBits(a.GetValueOrDefault(), b.GetValueOrDefault()));

        public static TypePlan Of(Type type)
        {
            lock (plans)
            {
                if (!plans.TryGetValue(type, out var plan)) plans[type] = plan = new TypePlan(type);
                return plan;
            }
        }
    }
}
