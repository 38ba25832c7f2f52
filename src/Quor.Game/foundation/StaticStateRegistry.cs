using System.Reflection;

namespace TamblinGames.Core.Utils;

/// <summary>
/// Class-wide state outlives scenes. <see cref="ResetAll"/> first empties every static event of the game
/// (<see cref="StaticEvents"/>), then runs the resets that classes keeping other static state registered here, in
/// registration order. Only the tests call it, in their set-ups and tear-downs, so that each test starts from a fresh
/// process's state. The program never does, and must not: some of that state belongs to the whole run (the
/// application manager's readiness and its subscribers, the singletons' instances, the play context's goals, the
/// subscriptions a persistent manager makes once, such as the voice-overs' to a won level). Nor does a new board need
/// it: the board's class-wide lists are kept by their objects, which add themselves when made and take themselves out
/// when destroyed, so a board that is left leaves in them at most objects already destroyed, which no later board's
/// cells, tiles or listeners can be taken for.
/// </summary>
public static class StaticStateRegistry
{
    private static readonly List<Action> resets = new();
    private static readonly Lazy<IReadOnlyList<StaticEvent>> staticEvents = new(FindStaticEvents);

    /// <summary>A class-wide event of the game and the static field that holds its subscribers (null if it keeps none).</summary>
    public sealed record StaticEvent(EventInfo Event, FieldInfo? Store)
    {
        /// <summary>Whether the event has no subscriber: its delegate is null or its handler list is empty.</summary>
        public bool IsEmpty => Store?.GetValue(null) switch
        {
            null => true,
            Delegate => false,
            var list => (int)list.GetType().GetProperty("Count")!.GetValue(list)! == 0,
        };

        internal void Clear()
        {
            if (Store == null) return;
            if (typeof(Delegate).IsAssignableFrom(Store.FieldType)) Store.SetValue(null, null);
            else Store.FieldType.GetMethod("Clear", Type.EmptyTypes)!.Invoke(Store.GetValue(null), null);
        }
    }

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (resets) resets.Add(reset);
    }

    public static int Count
    {
        get { lock (resets) return resets.Count; }
    }

    /// <summary>
    /// Every static event declared in the game, with the field that keeps its subscribers: the field of the event's
    /// own name (a field-like event), or for an event with its own accessors a static field of the event's name in
    /// lower camel case holding a delegate or a handler list (anything with <c>Clear()</c> and <c>Count</c>).
    /// </summary>
    public static IReadOnlyList<StaticEvent> StaticEvents => staticEvents.Value;

    public static void ResetAll()
    {
        foreach (var e in staticEvents.Value) e.Clear();
        Action[] copy;
        lock (resets) copy = resets.ToArray();
        foreach (var reset in copy) reset();
    }

    private static IReadOnlyList<StaticEvent> FindStaticEvents()
    {
        const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<StaticEvent>();
        foreach (var type in typeof(StaticStateRegistry).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var ev in type.GetEvents(Declared))
            {
                var store = type.GetField(ev.Name, Declared) ?? type.GetField(char.ToLowerInvariant(ev.Name[0]) + ev.Name[1..], Declared);
                if (store != null && !IsSubscriberStore(store.FieldType)) store = null;
                found.Add(new StaticEvent(ev, store));
            }
        }
        return found;
    }

    private static bool IsSubscriberStore(Type type) =>
        typeof(Delegate).IsAssignableFrom(type) || (type.GetMethod("Clear", Type.EmptyTypes) != null && type.GetProperty("Count")?.PropertyType == typeof(int));
}
