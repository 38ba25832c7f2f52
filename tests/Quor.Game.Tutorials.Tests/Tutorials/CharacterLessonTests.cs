/*
 * Exercises the service that lessons use to find, count and highlight characters, on a bare world
 * object filled by each test. The constructor clears static state, starts a host and gives the
 * service its world; characters are then added below that world and addressed by name.
 * Highlighting is shared state: the service keeps a list of names brought forward, and a camera
 * gets its own depth back once its last character has left that list. Errors reach the tests as
 * lines in the host's log.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Tutorials;

/// <summary>The character service on a small world layout: the search, the counters, bringing characters forward and back.</summary>
public sealed class CharacterLessonTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly SceneObject world;
    private readonly TutorialWorldRepresentationController service;

    /// <summary>
    /// Static state is cleared before the host exists, so that the service instance fetched
    /// afterwards belongs to this test. The host must be there before scene objects are made.
    /// </summary>
    public CharacterLessonTests()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
        world = new SceneObject("World Representation");
        service = TutorialWorldRepresentationController.Instance!;
        service.worldRepresentation = world;
    }

    /// <summary>
    /// The host goes first, while the static state it may still use is in place; the reset then
    /// leaves nothing for the next test.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        StaticStateRegistry.ResetAll();
    }

    /// <summary>
    /// Searches the whole log since the host was made, so a negative check covers everything the
    /// test has done up to that point.
    /// </summary>
    private bool Logged(string text) => host.Log.Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Gives a character two names that may differ, its own and its object's, since the search
    /// accepts either.
    /// </summary>
    private SceneObject Scripted(string objectName, string characterName)
    {
        var o = new SceneObject(objectName, world.Transform);
        o.Add<Character>().characterName = characterName;
        return o;
    }

    /// <summary>
    /// Has no character name of its own, so the object's name is the one it can be found by.
    /// </summary>
    private SceneObject BoardCharacter(string objectName)
    {
        var o = new SceneObject(objectName, world.Transform);
        o.Add<CharacterBehaviour>();
        return o;
    }

    [Fact]
    public void Scripted_characters_are_searched_before_board_characters_and_in_order_by_their_name_or_their_objects()
    {
        // Three candidates answer to "Crawler": this board character, Robot A by its character
        // name and the second scripted one by its object name. Robot A must win although the board
        // character was made first, because scripted characters are searched before board
        // characters, and among them the earlier one counts.
        var board = BoardCharacter("Crawler");
        var first = Scripted("Robot A", "Crawler");
        var second = Scripted("Crawler", "Other");
        var byObject = Scripted("Drone", "Unrelated");
        var onlyBoard = BoardCharacter("Worm");

        Assert.Same(first, service.GetCharacter("Crawler"));
        Assert.Same(byObject, service.GetCharacter("Drone"));
        Assert.Same(onlyBoard, service.GetCharacter("Worm"));
        Assert.Null(service.GetCharacter("Nobody"));
        _ = (board, second);
        // Without a world there is nothing to search, and the answer is null instead of an
        // exception.
        service.worldRepresentation = null;
        Assert.Null(service.GetCharacter("Crawler"));
    }

    // action type, components on the character → the value set, error line
    public static TheoryData<CharacterActionType, bool, string> Actions => new()
    {
        { CharacterActionType.TURNACTION, true, "" },
        { CharacterActionType.TURNACTION, false, "" },
        { CharacterActionType.MATCHESACTION, true, "" },
        { CharacterActionType.MATCHESACTION, false, "isn't MATCHESACTION type" },
        { CharacterActionType.COLLECTTILEACTION, false, "isn't COLLECTTILEACTION type" },
        { CharacterActionType.NONE, true, "" },
    };

    /// <summary>
    /// A turn character without its counter is passed over silently, while a missing matches or
    /// collect counter is logged. NONE changes neither counter and logs nothing, even with both
    /// present.
    /// </summary>
    [Theory]
    [MemberData(nameof(Actions))]
    public void Action_counts_are_set_by_type_and_a_missing_counter_of_the_asked_kind_is_reported(CharacterActionType type, bool hasComponents, string error)
    {
        var robot = Scripted("Robot", "Robot");
        TurnActionController? turns = null;
        MatchesListenerAction? matches = null;
        if (hasComponents)
        {
            turns = robot.Add<TurnActionController>();
            turns.doActionAfterTurns = 5;
            turns.countUntilNextMove = 5;
            // The listener sits on a child object, so the service has to look below the character
            // and not just on it.
            matches = new SceneObject("Matches", robot.Transform).Add<MatchesListenerAction>();
            matches.editorData.numMatches = 4;
        }
        // Marks where the log stood before the call, so lines written during setup cannot fail the
        // check for silence.
        var before = host.Log.Lines.Count;
        service.SetCharacterActionCount("Robot", type, 2);
        // Setting 2 on a counter of 5 turns leaves 5 - 2 = 3 until the next move; for another type
        // it stays at 5.
        if (turns != null) Assert.Equal(type == CharacterActionType.TURNACTION ? 3 : 5, turns.countUntilNextMove);
        if (matches != null) Assert.Equal(type == CharacterActionType.MATCHESACTION ? 2 : 0, matches.currentMatches);
        if (error.Length > 0) Assert.True(Logged("[TutorialWorldRepresentationController] character Robot " + error));
        else Assert.DoesNotContain(host.Log.Lines.Skip(before), l => l.Text.Contains("TutorialWorldRepresentationController", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_characters_of_one_camera_keep_it_forward_until_both_go_back_and_then_it_has_its_own_depth()
    {
        var camera = new SceneObject("First Plane Camera").Add<Camera>();
        camera.Depth = 3;
        // The service reaches the camera by layer name, and the animators below are put on that
        // same layer, so A and B share this one camera.
        HalvaneUtils.Instance!.cachedCamerasByLayer = new() { [Layers.LayerToName(GameLayers.FIRST_LAYER)] = camera };
        foreach (var name in new[] { "A", "B" })
        {
            var character = Scripted(name, name);
            new SceneObject("Animator", character.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<TestCharacterAnimator>();
        }

        service.HighlightCharacter("A");
        service.HighlightCharacter("B");
        Assert.Equal(TutorialWorldRepresentationController.CAMERA_DEPH_TUTORIALS, camera.Depth);
        // B still holds the camera forward, so taking A back must change the list but not the
        // depth.
        service.DarkenCharacter("A");
        Assert.Equal(TutorialWorldRepresentationController.CAMERA_DEPH_TUTORIALS, camera.Depth);
        Assert.Equal(new[] { "B" }, service.highligterCharacterNames);
        service.DarkenCharacter("B");
        Assert.Equal(3, camera.Depth);
        Assert.Empty(service.highligterCharacterNames);
        Assert.False(Logged("can't restore camera depth."));

        // Three highlights, one darken-all: every one goes back.
        foreach (var name in new[] { "A", "B", "A" }) service.HighlightCharacter(name);
        // No name is set on the step, and it sends everyone back. A was highlighted twice, so the
        // second time must not store the tutorial depth as the camera's own, or the depth would
        // not return to 3.
        new SceneObject("Darken").Add<DarkenCharacterTutorialItem>().PlayTutorial();
        Assert.Empty(service.highligterCharacterNames);
        Assert.Equal(3, camera.Depth);

        // A character never brought forward cannot be put back and says so.
        service.DarkenCharacter("A");
        // The same text was checked to be absent earlier, so it can only come from the calls after
        // that check.
        Assert.True(Logged("[TutorialWorldRepresentationController] character A can't restore camera depth."));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Ghost")]
    public void An_empty_or_unknown_name_changes_nothing_and_only_an_unknown_one_is_reported(string name)
    {
        service.HighlightCharacter(name);
        Assert.Empty(service.highligterCharacterNames);
        // -1 stands for no such character, which keeps it apart from a real count of 0 turns.
        Assert.Equal(-1, service.GetCharacterCurrentTurns(name));
        Assert.Null(service.GetCharacterBehaviours(name));
        // One comparison covers both rows: the unknown name must be logged, and the empty one must
        // leave no such line.
        Assert.Equal(name.Length > 0, Logged("character Ghost doesn't exists"));
    }
}

/// <summary>A character animator with nothing to play.</summary>
public sealed class TestCharacterAnimator : CharacterAnimator
{
    public override void InitCustomRenderer() { }
}
