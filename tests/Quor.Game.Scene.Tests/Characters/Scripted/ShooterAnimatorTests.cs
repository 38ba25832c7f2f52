/*
 * Checks the ship animator's attack from the published target to the return to idle. The attack is
 * the first step of the list, so the target and the traveller's settings must be ready before the
 * level load starts it. The attack ends its own step, while the state lock stays on until idle.
 */
using System.Numerics;
using Quor.Engine.Assets;
using QuorCasual.Game.Characters.InGame.Controllers.Animators;

namespace Quor.Game.Tests.Characters.Scripted;

/// <summary>The fighter ship's attack: its target, the travel and shot, the step it ends and the locks it holds.</summary>
public sealed class ShooterAnimatorTests : ScriptedStepFixture
{
    private const string TRAVELLER = "Tests/Scripted/ShipTraveller";

    public ShooterAnimatorTests()
    {
        ProbeAction.Register();
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3");
        // An empty template is enough: the flight needs an object to move, not a model.
        ResourceLibrary.RegisterTemplate(TRAVELLER, _ => { });
    }

    private static string Attack => Stored("AnimationAction", "\"actionName\":\"Attack\",\"animType\":0,\"methodToCall\":\"AttackAnim\"");

    /// <summary>
    /// Sets the traveller's name and speed before Init.
    /// </summary>
    private (Character, DrovikAnimator) Ship(Vector2 target)
    {
        var character = Make("Ship", Attack, ActionListTests.Step("Next", ",\"manual\":true"));
        var ship = character.GetInChildren<DrovikAnimator>()!;
        ship.travelAnim.travellerPrefabName = TRAVELLER;
        ship.travelAnim.moveSpeed = 20f;
        ship.travelAnim.Init(ship);
        character.Actions!.SetTemporalData("TileToAttack", target);
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
        return (character, ship);
    }

    /// <summary>
    /// Hides the fixture's method so that characters here get the ship's animator instead of the
    /// probe.
    /// </summary>
    private new Character Make(string name, params string[] steps) => MakeCharacter<DrovikAnimator>(name, steps);

    /// <summary>
    /// The board is 4 by 4, so these lie before its start, past its columns and past its rows.
    /// </summary>
    public static TheoryData<Vector2> NoTargets() => new() { new Vector2(-1, -1), new Vector2(7, 1), new Vector2(1, 9) };

    [Theory]
    [MemberData(nameof(NoTargets))]
    public void An_attack_without_a_cell_on_the_board_ends_its_step_at_once_and_holds_state_changes(Vector2 target)
    {
        var (character, ship) = Ship(target);
        Assert.Equal("Next", character.Actions!.CurrentAction!.GetName());
        Assert.False(ship.attacking);
        // The lock is held even though no flight began.
        Assert.True(character.Actions.isChangeStateLock);
    }

    [Fact]
    public void An_attack_flies_over_its_cell_ends_its_step_when_the_shot_lands_and_idle_gives_the_board_back()
    {
        var (character, ship) = Ship(new Vector2(2, 1));
        Assert.True(ship.attacking);
        Assert.False(BoardEngineLinks.Logic!.IsBoardStable);
        Assert.Equal("Attack (AttackAnim)", character.Actions!.CurrentAction!.GetName());
        host.RunSeconds(0.6f);
        Assert.NotNull(ship.travelAnim.TravellerGO);
        host.RunSeconds(2f);
        Assert.Equal("Next", character.Actions.CurrentAction!.GetName());
        // A further attack call after the shot must not push the list past Next.
        ship.AttackAnim();
        Assert.Equal("Next", character.Actions.CurrentAction!.GetName());
        ship.IdleAnim();
        // Idle gives things back over time: the state lock is checked after 1.6 seconds, the
        // attacking flag after 3.1.
        host.RunSeconds(1.6f);
        Assert.False(character.Actions.isChangeStateLock);
        host.RunSeconds(1.5f);
        Assert.False(ship.attacking);
    }
}
