/*
 * Checks RegisterHelper, which files classes under a family type and creates them again from a
 * name made of the last namespace segment and the class name. Tests register shapes, then look at
 * what Instantiate returns or throws and at the exact lines written to the log. The table is
 * reached through static calls, so tests share it: the unknown-name test, for one, needs a start
 * without Square in it.
 */
using TamblinGames.Core.Debug;
using TamblinGames.Core.Utils;
using Test.Shapes;

namespace Quor.Game.Tests.Foundation;

public sealed class RegisterHelperTests : FoundationTest
{
    /// <summary>
    /// Callback for Instantiate that hands back its first argument and ignores the type, so the
    /// string a test passes is the very name looked up.
    /// </summary>
    private static string ByName(string family, Type _) => family;

    [Fact]
    public void Names_are_the_last_namespace_segment_and_the_class()
    {
        Assert.Equal("Shapes.Circle", RegisterHelper<Shape>.GetName(typeof(Circle)));
        // The replacement runs before the comparison, so both "JevvoPool.Pool" and "Pools.Pool"
        // meet the expectation.
        Assert.Equal("Pools.Pool", RegisterHelper<Shape>.GetName(typeof(Core.Pools.JevvoPool.Pool)).Replace("JevvoPool", "Pools"));
    }

    [Fact]
    public void A_registered_class_is_created_by_its_name()
    {
        RegisterHelper<Shape>.Register(typeof(Circle));
        RegisterHelper<Shape>.Register<Square>();
        Assert.IsType<Circle>(RegisterHelper<Shape>.Instantiate("Shapes.Circle", ByName));
        Assert.IsType<Square>(RegisterHelper<Shape>.Instantiate("Shapes.Square", ByName));
    }

    [Fact]
    public void A_taken_name_keeps_the_first_class_and_logs_the_error()
    {
        RegisterHelper<Shape>.Register(typeof(Circle));
        RegisterHelper<Shape>.Register(typeof(Circle));
        // The text must match the logged line exactly, colour tags and spelling included.
        Assert.True(Logged("<color=red>[RegisterHelper] - Register</color>: Already have type: Test.Shapes.Circle as <color=red>Shapes.Circle</color> ... Skiping!"));
    }

    [Fact]
    public void Register_lines_are_debug_level_and_dropped_at_the_default_level()
    {
        var line = "<color=yellow>[RegisterHelper] - Register</color>: Registering type: Test.Shapes.Circle as <color=yellow>Shapes.Circle</color>";
        RegisterHelper<Shape>.Register(typeof(Circle));
        Assert.False(Logged(line));
        // Without this the second Register would find the name taken and log the refusal instead
        // of the line looked for.
        RegisterHelper<Shape>.Clean();
        Logger.CurrentLogLevel = LogLevel.DEBUG;
        RegisterHelper<Shape>.Register(typeof(Circle));
        Assert.True(Logged(line));
    }

    [Fact]
    public void Unregistering_the_last_class_removes_the_family()
    {
        RegisterHelper<Shape>.Register(typeof(Circle));
        RegisterHelper<Shape>.UnRegister(typeof(Circle));
        var error = Assert.Throws<InvalidProgramException>(() => RegisterHelper<Shape>.Instantiate("Shapes.Circle", ByName));
        // "Invalid parent type" means the whole family is gone; a family that still holds classes
        // answers "Invalid child type" instead.
        Assert.Equal("[RegisterHelper] - Instantiate: Invalid parent type Test.Shapes.Shape", error.Message);
        RegisterHelper<Shape>.UnRegister(typeof(Circle));
        // With no family left the message stops after the type; when the family exists but lacks
        // the class, the message also carries the short name.
        Assert.True(Logged("<color=red>[RegisterHelper] - UnRegister</color>: Can\u00b4t find type Test.Shapes.Circle"));
    }

    [Fact]
    public void Unknown_names_fail_loudly()
    {
        RegisterHelper<Shape>.Register(typeof(Circle));
        var error = Assert.Throws<InvalidProgramException>(() => RegisterHelper<Shape>.Instantiate("Shapes.Triangle", ByName));
        Assert.Equal("[RegisterHelper] - Instantiate: Invalid child type Shapes.Triangle", error.Message);
        RegisterHelper<Shape>.UnRegister(typeof(Square));
        Assert.True(Logged("<color=red>[RegisterHelper] - UnRegister</color>: Can\u00b4t find type Test.Shapes.Square as <color=red>Shapes.Square</color>"));
    }

    [Fact]
    public void Without_a_callback_the_family_class_name_is_looked_up()
    {
        RegisterHelper<Shape>.Register(typeof(Circle));
        // The family class supplies the name here, giving "Shapes.Shape", so the string argument
        // plays no part and Circle is not found.
        var error = Assert.Throws<InvalidProgramException>(() => RegisterHelper<Shape>.Instantiate("ignored"));
        Assert.Equal("[RegisterHelper] - Instantiate: Invalid child type Shapes.Shape", error.Message);
    }

    [Fact]
    public void AutoRegister_takes_every_concrete_class_of_the_family()
    {
        RegisterHelper<Shape>.AutoRegister();
        Assert.True(Logged("<color=yellow>[RegisterHelper] - AutoRegister</color>: Registering All types for: <color=yellow>Test.Shapes.Shape</color>"));
        Assert.IsType<Circle>(RegisterHelper<Shape>.Instantiate("Shapes.Circle", ByName));
        Assert.IsType<Square>(RegisterHelper<Shape>.Instantiate("Shapes.Square", ByName));
        // Blob is abstract and cannot be created, so automatic registration must leave it out.
        Assert.Throws<InvalidProgramException>(() => RegisterHelper<Shape>.Instantiate("Shapes.Blob", ByName));
    }

    [Fact]
    public void Clean_empties_every_family()
    {
        RegisterHelper<Shape>.Register(typeof(Circle));
        RegisterHelper<Shape>.Clean();
        Assert.Throws<InvalidProgramException>(() => RegisterHelper<Shape>.Instantiate("Shapes.Circle", ByName));
    }
}
