using System.Linq.Expressions;
using System.Reflection;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Foundation;

/// <summary>The shared reset empties every class-wide event of the game, whether or not its class registered anything.</summary>
public sealed class StaticEventResetTests : IDisposable
{
    private static readonly Assembly Game = typeof(StaticStateRegistry).Assembly;

    public void Dispose() => StaticStateRegistry.ResetAll();

    private static IEnumerable<EventInfo> DeclaredStaticEvents() =>
        Game.GetTypes().SelectMany(t => t.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));

    private const byte NOP = 0x00, RET = 0x2A;

    private static bool IsEmptyBody(MethodInfo method) => method.GetMethodBody()!.GetILAsByteArray()!.All(b => b is NOP or RET);

    private static string Name(EventInfo e) => e.DeclaringType!.FullName + "." + e.Name;

    // A handler of the event's own type that does nothing.
    private static Delegate Idle(Type handlerType)
    {
        var invoke = handlerType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        return Expression.Lambda(handlerType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    [Fact]
    public void Every_static_event_is_found_with_the_field_that_keeps_its_subscribers()
    {
        var found = StaticStateRegistry.StaticEvents.Select(e => Name(e.Event)).ToList();
        Assert.Equal(DeclaredStaticEvents().Select(Name).Order(), found.Order());
        Assert.True(StaticStateRegistry.StaticEvents.Count > 300, "only " + StaticStateRegistry.StaticEvents.Count + " static events found");
        // An event without such a field must keep nothing: its add accessor is empty (a return, after no-ops in a
        // debug build).
        Assert.Empty(StaticStateRegistry.StaticEvents.Where(e => e.Store == null && !IsEmptyBody(e.Event.AddMethod!)).Select(e => Name(e.Event)));
    }

    [Fact]
    public void Every_static_event_subscribed_to_is_empty_after_the_reset()
    {
        StaticStateRegistry.ResetAll();
        var events = StaticStateRegistry.StaticEvents.Where(e => e.Store != null).ToList();
        foreach (var e in events) e.Event.AddEventHandler(null, Idle(e.Event.EventHandlerType!));
        // The field read is the one the subscription went into.
        Assert.Empty(events.Where(e => e.IsEmpty).Select(e => Name(e.Event)));

        StaticStateRegistry.ResetAll();

        Assert.Empty(events.Where(e => !e.IsEmpty).Select(e => Name(e.Event)));
    }
}
