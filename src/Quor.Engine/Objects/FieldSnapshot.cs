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

    public static FieldSnapshot Take(IEnumerable<object> roots)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var targets = new List<object>();
        var copies = new List<object>();
        var copiers = new List<Action<object, object>?>();
        void Visit(object o)
        {
            if (!seen.Add(o)) return;
            if (o is Array array)
            {
                targets.Add(array);
                copies.Add(array.Clone());
                copiers.Add(null);
                if (!array.GetType().GetElementType()!.IsValueType)
                    foreach (var item in array)
                        if (item != null && IsOwned(item)) Visit(item);
                return;
            }
            var plan = TypePlan.Of(o.GetType());
            targets.Add(o);
            copies.Add(plan.Clone(o));
            copiers.Add(plan.Copy);
            foreach (var f in plan.References)
                if (f.GetValue(o) is { } value && IsOwned(value))
                    Visit(value);
        }
        foreach (var r in roots) Visit(r);
        return new FieldSnapshot(targets.ToArray(), copies.ToArray(), copiers.ToArray());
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
        private static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

        public readonly Action<object, object> Copy;
        public readonly FieldInfo[] References;

        private TypePlan(Type type)
        {
            var fields = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.GetCustomAttribute<KeptOnReuseAttribute>() == null) fields.Add(f);
            References = fields.Where(f => !f.FieldType.IsValueType).ToArray();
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

        public object Clone(object o) => memberwiseClone.Invoke(o, null)!;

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
