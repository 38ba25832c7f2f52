using System.Linq.Expressions;
using System.Reflection;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;

namespace Quor.Engine.Objects;

/// <summary>
/// The fields of some objects at one moment, and of what they own: lists, dictionaries and the other generic
/// collections, arrays, materials and curves (other objects, scene objects and components included, are kept by
/// reference). Restoring writes every field back and allocates nothing.
/// </summary>
internal sealed class FieldSnapshot
{
    private readonly object[] targets;
    private readonly object[] copies;
    private readonly Action<object, object>?[] copiers;

    private FieldSnapshot(object[] targets, object[] copies, Action<object, object>?[] copiers)
    {
        this.targets = targets;
        this.copies = copies;
        this.copiers = copiers;
    }

    [ThreadStatic] private static List<object>? scratch;

    public static FieldSnapshot Take(Component[] roots)
    {
        // Taken for every recorded instance, so the walk works in one scratch list and copies once it is done.
        var targets = scratch ??= new List<object>();
        try
        {
            foreach (var r in roots) Visit(r, targets);
            var n = targets.Count;
            var copies = new object[n];
            var copiers = new Action<object, object>?[n];
            for (var i = 0; i < n; i++)
            {
                var t = targets[i];
                if (t is Array a) copies[i] = a.Clone();
                else
                {
                    var plan = TypePlan.Of(t.GetType());
                    copies[i] = plan.Clone(t);
                    copiers[i] = plan.Copy;
                }
            }
            return new FieldSnapshot(targets.ToArray(), copies, copiers);
        }
        finally
        {
            targets.Clear();
        }
    }

    private static void Visit(object o, List<object> targets)
    {
        // A tree owns a few dozen objects: a reference scan is cheaper than a set.
        foreach (var t in targets)
            if (ReferenceEquals(t, o))
                return;
        if (o is Array array)
        {
            if (array.Length == 0) return;
            targets.Add(array);
            if (!array.GetType().GetElementType()!.IsValueType)
                for (var i = 0; i < array.Length; i++)
                    if (array.GetValue(i) is { } item && IsOwned(item))
                        Visit(item, targets);
            return;
        }
        var plan = TypePlan.Of(o.GetType());
        // Objects without fields (comparers and the like) have nothing to restore.
        if (plan.IsEmpty) return;
        targets.Add(o);
        foreach (var f in plan.References)
            if (f.GetValue(o) is { } value && IsOwned(value))
                Visit(value, targets);
    }

    /// <summary>Objects whose contents belong to the state of the object holding them.</summary>
    private static bool IsOwned(object value) =>
        value is Array or Material or Curve || value.GetType().Namespace == "System.Collections.Generic";

    public void Restore()
    {
        for (var i = 0; i < targets.Length; i++)
        {
            if (copiers[i] is { } copy) copy(targets[i], copies[i]);
            else
            {
                var a = (Array)copies[i];
                Array.Copy(a, (Array)targets[i], a.Length);
            }
        }
    }

    /// <summary>How a class's fields are copied: one compiled assignment per writable field, engine bookkeeping left out.</summary>
    private sealed class TypePlan
    {
        private static readonly Dictionary<Type, TypePlan> plans = new();
        private static readonly Func<object, object> memberwiseClone = (Func<object, object>)Delegate.CreateDelegate(
            typeof(Func<object, object>), typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

        public readonly Action<object, object> Copy;
        public readonly FieldInfo[] References;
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
            var body = new List<Expression>
            {
                Expression.Assign(typedDst, Expression.Convert(dst, type)),
                Expression.Assign(typedSrc, Expression.Convert(src, type)),
            };
            foreach (var f in fields)
                if (!f.IsInitOnly && !f.IsLiteral)
                    body.Add(Expression.Assign(Expression.Field(typedDst, f), Expression.Field(typedSrc, f)));
            Copy = Expression.Lambda<Action<object, object>>(Expression.Block([typedDst, typedSrc], body), dst, src).Compile();
        }

        public object Clone(object o) => memberwiseClone(o);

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
