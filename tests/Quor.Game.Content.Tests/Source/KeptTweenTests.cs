using System.Reflection;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Source;

/// <summary>
/// A tween's object goes back to the pool when the tween dies and is handed to the next tween made, so a field that
/// keeps a tween past its frame can later stop or change some other object's tween (a tile's follow tween once
/// killed a special tile's merge animation this way, and the board never settled). Fields keep a
/// <see cref="TweenHandle"/>, which answers as for a dead tween once its tween has been reused.
/// </summary>
public sealed class KeptTweenTests
{
    private static readonly Assembly[] Assemblies = { typeof(StaticStateRegistry).Assembly, typeof(Tween).Assembly };

    private static bool HoldsTween(Type type) =>
        typeof(Tween).IsAssignableFrom(type)
        || (type.IsArray && HoldsTween(type.GetElementType()!))
        || (type.IsGenericType && type.GetGenericArguments().Any(HoldsTween));

    [Fact]
    public void No_field_of_the_game_or_the_engine_keeps_a_pooled_tween()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var offenders = Assemblies.SelectMany(a => a.GetTypes())
            // The tween system's own bookkeeping, and the compiler's closures over a tween made in the same call.
            .Where(t => t.Namespace != typeof(Tween).Namespace && !t.Name.StartsWith('<'))
            .SelectMany(t => t.GetFields(all).Where(f => HoldsTween(f.FieldType) && !f.Name.StartsWith('<')).Select(f => t.FullName + "." + f.Name))
            .Order()
            .ToList();
        Assert.True(offenders.Count == 0, "fields keeping a tween: " + string.Join(", ", offenders));
    }
}
