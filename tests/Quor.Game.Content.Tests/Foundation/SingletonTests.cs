/*
 * Checks how Singleton and PersistentSingleton find, create and forget their one instance. Reading
 * Instance finds an object already in the scene; without one it copies a template registered under
 * "Singleton/" and the class name, or makes a bare object named after the class. IsInstanceValid
 * only searches. Quitting closes the class until StaticStateRegistry.ResetAll reopens it. Tests
 * call host.Step() after a destroy or a scene load, before they look at the outcome.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Foundation;

public sealed class PlainManager : Singleton<PlainManager> { }
public sealed class TemplatedManager : Singleton<TemplatedManager> { }
/// <summary>
/// Only the template adds this component, so finding it on the new object proves that the template
/// was copied.
/// </summary>
public sealed class TemplateMarker : Component { }
public sealed class LongLivedManager : PersistentSingleton<LongLivedManager> { }

/// <summary>Asks for its own instance while it is being created.</summary>
public sealed class SelfAskingManager : Singleton<SelfAskingManager>
{
    /// <summary>
    /// Holds what Instance answered while OnCreate was still running.
    /// </summary>
    public SelfAskingManager? seenInCreate;
    /// <summary>
    /// The new object must already be known as the instance at this point; otherwise this read
    /// would start a second creation.
    /// </summary>
    protected override void OnCreate() => seenInCreate = Instance;
}

public sealed class SingletonTests : FoundationTest
{
    [Fact]
    public void First_use_without_object_or_template_makes_a_named_object_once()
    {
        var first = PlainManager.Instance;
        Assert.NotNull(first);
        Assert.Equal("PlainManager", first.Name);
        Assert.Same(first, PlainManager.Instance);
        Assert.Equal(1, World.Current.Count<PlainManager>());
    }

    [Fact]
    public void An_instance_already_in_the_scene_is_found()
    {
        var placed = new SceneObject("placed").Add<PlainManager>();
        Assert.Same(placed, PlainManager.Instance);
        // The unchanged name shows that a found object is not renamed, unlike one made from a
        // template.
        Assert.Equal("placed", placed.Name);
    }

    [Fact]
    public void A_template_is_copied_and_given_the_class_name()
    {
        RegisterTemplate("Singleton/TemplatedManager", o =>
        {
            o.Add<TemplatedManager>();
            o.Add<TemplateMarker>();
        });
        var made = TemplatedManager.Instance;
        Assert.NotNull(made);
        Assert.Equal("TemplatedManager", made.Name);
        Assert.NotNull(made.Get<TemplateMarker>());
    }

    [Fact]
    public void A_template_without_the_component_answers_none()
    {
        RegisterTemplate("Singleton/TemplatedManager", o => o.Add<TemplateMarker>());
        // The answer is null; the missing component is not added to make up for it.
        Assert.Null(TemplatedManager.Instance);
    }

    [Fact]
    public void Two_objects_of_the_class_raise_the_error_with_the_double_blank_and_keep_the_first()
    {
        var first = new SceneObject("a").Add<PlainManager>();
        new SceneObject("b").Add<PlainManager>();
        var error = Assert.Throws<InvalidOperationException>(() => PlainManager.Instance);
        // Two blanks follow the class name, and the comparison is exact, so tidying the message
        // breaks this test.
        Assert.Equal("[Singleton] PlainManager  Something went really wrong - there should never be more than 1 singleton! Reopenning the scene might fix it.", error.Message);
        // The error comes once: the first object was kept before the throw, so this second read
        // returns it although both objects still exist.
        Assert.Same(first, PlainManager.Instance);
    }

    [Fact]
    public void After_the_destroy_hook_the_next_use_searches_again()
    {
        var first = PlainManager.Instance!;
        first.SceneObject.Destroy();
        // The step lets the destroy hook run, and with it the stored instance is forgotten.
        host.Step();
        var second = PlainManager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void After_quit_the_class_is_closed_and_warns_at_every_call()
    {
        var instance = PlainManager.Instance!;
        var beforeQuit = 0;
        instance.OnBeforeApplicationQuit += () => beforeQuit++;
        World.Current.Quit();
        Assert.Equal(1, beforeQuit);
        Assert.Null(PlainManager.Instance);
        Assert.Null(PlainManager.Instance);
        Assert.False(PlainManager.IsInstanceValid);
        Assert.True(PlainManager.AppIsQuitting);
        var warning = "[Singleton] Instance '" + typeof(PlainManager).FullName + "' already destroyed on application quit. Won't create again - returning null.";
        // The two warnings come from the two reads of Instance above; IsInstanceValid and
        // AppIsQuitting add none.
        Assert.Equal(2, CountLogged(warning));
    }

    [Fact]
    public void The_shared_reset_reopens_a_closed_class()
    {
        // Reading Instance creates the object before the quit; ToString merely turns the read into
        // a statement.
        PlainManager.Instance!.ToString();
        World.Current.Quit();
        StaticStateRegistry.ResetAll();
        Assert.False(PlainManager.AppIsQuitting);
        Assert.NotNull(PlainManager.Instance);
    }

    [Fact]
    public void Existence_is_searched_once_per_game_time_and_not_while_time_is_stopped()
    {
        host.Step();
        Assert.False(PlainManager.IsInstanceValid);
        // Added after a search has already failed at this game time, so only a new search can
        // discover it.
        new SceneObject("late").Add<PlainManager>();
        Assert.False(PlainManager.IsInstanceValid); // same game time: the last search answers
        // With a scale of zero the three steps leave game time where it was, so the earlier
        // negative answer still holds.
        GameTime.TimeScale = 0f;
        host.Step(3);
        Assert.False(PlainManager.IsInstanceValid); // game time has not moved
        GameTime.TimeScale = 1f;
        host.Step();
        Assert.True(PlainManager.IsInstanceValid);
    }

    [Fact]
    public void Asking_for_validity_never_creates()
    {
        host.Step();
        Assert.False(PlainManager.IsInstanceValid);
        // Inactive objects are counted too, so one created but left switched off would also fail
        // the test.
        Assert.Equal(0, World.Current.Count<PlainManager>(includeInactive: true));
    }

    [Fact]
    public void Creation_code_that_asks_for_the_instance_gets_the_new_one()
    {
        var made = SelfAskingManager.Instance!;
        Assert.Same(made, made.seenInCreate);
        Assert.Equal(1, World.Current.Count<SelfAskingManager>(includeInactive: true));
    }

    [Fact]
    public void A_persistent_singleton_gets_the_persistence_component_and_survives_a_scene_load()
    {
        World.Current.Scenes.Register("Next", _ => new SceneObject("scene object"));
        var made = LongLivedManager.Instance!;
        // The component must be there before the load, as it is what carries the object over to
        // the next scene.
        Assert.NotNull(made.Get<Persistent>());
        World.Current.Scenes.Load("Next");
        host.Step();
        Assert.True(made.IsAlive());
        Assert.Same(made, LongLivedManager.Instance);
    }

    [Fact]
    public void A_placed_persistent_singleton_is_made_persistent_too()
    {
        World.Current.Scenes.Register("Next", _ => { });
        // The manager is built as part of scene First, so loading Next would remove it if it had
        // not been made persistent.
        World.Current.Scenes.Register("First", _ => new SceneObject("holder").Add<LongLivedManager>());
        World.Current.Scenes.Load("First");
        host.Step();
        var placed = LongLivedManager.Instance!;
        World.Current.Scenes.Load("Next");
        host.Step();
        Assert.True(placed.IsAlive());
    }
}
