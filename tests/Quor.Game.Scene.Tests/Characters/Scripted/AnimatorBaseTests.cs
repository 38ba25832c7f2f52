/*
 * Checks how a scripted character's animator gets ready, reads its character's temporal data, ends
 * a step by hand and aims shots, and where a board effect places itself. The constructor prepares
 * what the tests share: the probe action, a board of 6 rows by 4 columns and a model template with
 * three named anchors. Readiness tests build a character by hand through Animator, while the
 * step-list tests use the fixture's Make with stored steps. The placement test compares an effect
 * with the board's own cells, so its bounds depend on the rows passed to Build.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Characters.Scripted;

/// <summary>The animator base: model loading and anchors, temporal-data reads, the manual finish, shots and board effects.</summary>
public sealed class AnimatorBaseTests : ScriptedStepFixture
{
    private const string MODEL = "Tests/Scripted/AnchoredModel";

    public AnimatorBaseTests()
    {
        ProbeAction.Register();
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2", "4 1 2 3", "1 2 3 4", "2 3 4 1");
        // The anchor objects carry distinct names, so a test can tell from Owner.Name that an
        // anchor came out of this model.
        ResourceLibrary.RegisterTemplate(MODEL, root =>
        {
            var info = root.Add<RootInformation>();
            info.uiTransform = new SceneObject("UI", root.Transform).Transform;
            info.characterTransform = new SceneObject("Body", root.Transform).Transform;
            info.spawnTransform = new SceneObject("Spawn", root.Transform).Transform;
        });
    }

    /// <summary>
    /// The model name and the UI anchor are set before InitComponent, because callers check
    /// readiness and anchors right after it, with no host step in between.
    /// </summary>
    private static ProbeAnimator Animator(string model, Transform? ownUi = null)
    {
        var root = new SceneObject("Character");
        var character = root.Add<Character>();
        var animator = new SceneObject("Animator", root.Transform).Add<ProbeAnimator>();
        animator.rendererPrefab = model;
        animator.UITransform = ownUi;
        character.InitComponent("", "");
        return animator;
    }

    [Fact]
    public void An_animator_without_a_model_is_ready_at_once_and_sets_itself_up_once()
    {
        var animator = Animator("");
        Assert.True(animator.wasRendererInitializated);
        Assert.Equal(1, animator.customSetUps);
        Assert.Null(animator.modelGo);
    }

    [Fact]
    public void The_model_gives_only_the_anchors_the_template_left_empty()
    {
        // This anchor is a different object from the model's "UI", so finding it again proves that
        // a filled anchor wins; the body and spawn anchors start empty and are taken from the
        // model.
        var own = new SceneObject("Own UI").Transform;
        var animator = Animator(MODEL, own);
        Assert.Equal(MODEL, animator.modelGo!.Name);
        Assert.Same(animator.Transform, animator.modelGo.Transform.Parent);
        Assert.Same(own, animator.UITransform);
        Assert.Equal("Body", animator.characterTranform!.Owner.Name);
        Assert.Equal("Spawn", animator.spawnTransform!.Owner.Name);
        Assert.Equal(1, animator.customSetUps);
    }

    [Fact]
    public void A_missing_model_leaves_the_character_unready_and_its_list_never_starts()
    {
        // No template is registered under this name. Set-up is then skipped, so customSetUps stays
        // 0, and the log has to name the missing model.
        var animator = Animator("Tests/Scripted/NoSuchModel");
        Assert.False(animator.wasRendererInitializated);
        Assert.Equal(0, animator.customSetUps);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("NoSuchModel", StringComparison.Ordinal));
    }

    [Fact]
    public void Temporal_data_reads_give_the_default_for_missing_keys_and_the_stored_value_otherwise()
    {
        var character = Make("Reader", ActionListTests.Step("A", ",\"manual\":true"));
        var animator = (ProbeAnimator)character.Animator!;
        Assert.Equal(AbstractAction.defaultVector, animator.GetTemporalData("nextBoardPiece", AbstractAction.defaultVector));
        Assert.Equal(Vector2.One, animator.GetTemporalData(AbstractAction.AbstractActionData.ActionKey.boardSize, Vector2.One));
        // Stored under the text key and read back below through the enum key boardSize: both must
        // lead to the same entry.
        character.Actions!.SetTemporalData("sizeOnBoard", new Vector2(2, 3));
        Assert.Equal(new Vector2(2, 3), animator.GetTemporalData(AbstractAction.AbstractActionData.ActionKey.boardSize, Vector2.One));
        // An animator with no character around it has no data to read and still returns the
        // caller's default.
        Assert.Equal(Vector2.One, new SceneObject("Lone").Add<ProbeAnimator>().GetTemporalData("sizeOnBoard", Vector2.One));
    }

    [Fact]
    public void A_manual_finish_ends_the_current_step_and_does_nothing_without_one()
    {
        var character = Make("Finisher", ActionListTests.Step("A", ",\"manual\":true"), ActionListTests.Step("B", ",\"manual\":true"));
        var animator = character.Animator!;
        // Raised before the level is loaded, when no step is current. The list must still begin at
        // A, so the early call is not kept for later.
        animator.RaiseManualFinish();
        Match3Logic.RaiseLevelLoaded();
        host.Step(2);
        Assert.Equal("A", character.Actions!.CurrentAction!.GetName());
        // No host step follows, so the list has to move from A to B inside this call.
        animator.RaiseManualFinish();
        Assert.Equal("B", character.Actions.CurrentAction!.GetName());
    }

    [Fact]
    public void A_shot_flies_scaled_past_its_target_and_without_a_shot_the_callback_comes_at_once()
    {
        var helper = new ShootAnimHelper { shotDirectionScale = 1.5f };
        Assert.Equal(new Vector3(3, 0, 0), helper.ShotDestination(Vector3.Zero, new Vector3(2, 0, 0)));
        helper.shotPosOffset = new Vector3(0, 1, 0);
        // The offset joins the target before scaling: (3,1,0) + (0,1,0) - (1,1,0) = (2,1,0), times
        // 1.5 is (3,1.5,0), and from the start (1,1,0) that ends at (4,2.5,0).
        Assert.Equal(new Vector3(4, 2.5f, 0), helper.ShotDestination(new Vector3(1, 1, 0), new Vector3(3, 1, 0)));
        var finished = 0;
        // With no shot or target effect assigned, both callbacks must run before the calls return;
        // nothing steps the host before the count is checked.
        helper.DoShootAnim(Vector3.Zero, Vector3.One, () => finished++);
        helper.DoTargetAnim(Vector3.One, () => finished++);
        Assert.Equal(2, finished);
        Assert.Null(helper.targetEffect);
    }

    public static TheoryData<Vector2, Vector2, bool> Placements() => new()
    {
        { new Vector2(3, 5), new Vector2(2, 2), true },
        { new Vector2(0, 0), new Vector2(1, 2), false },
        { new Vector2(-1, -1), new Vector2(2, 2), true },
        { new Vector2(3, 5), new Vector2(-1, -1), true },
        { new Vector2(4, 0), new Vector2(1, 1), true },
        { new Vector2(0, 6), new Vector2(1, 1), true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_board_effect_stands_over_its_cell_and_ignores_no_cell(Vector2 at, Vector2 size, bool overrideSize)
    {
        var effect = new SceneObject("Effect").Add<BoardEffect>();
        var before = effect.Transform.Position;
        effect.SetOnBoard(at, size, overrideSize);
        // Repeats the board's limits, 4 columns and 6 rows, and counts a default size as no
        // placement; change it together with the rows in the constructor.
        var onBoard = at.X is >= 0 and < 4 && at.Y is >= 0 and < 6 && size != AbstractAction.defaultVector;
        if (!onBoard)
        {
            Assert.Equal(AbstractAction.defaultVector, effect.BoardPos);
            Assert.Equal(before, effect.Transform.Position);
            return;
        }
        Assert.Equal(at, effect.BoardPos);
        // Positions are (column, row) while P takes row first, hence the swap.
        var cell = P((int)at.Y, (int)at.X).Transform.Position;
        // The shift is a quarter unit per cell of size, right and down: a size of (1,2) moves the
        // effect by (0.25, -0.5).
        Assert.Equal(cell + new Vector3(0.25f * size.X, -0.25f * size.Y, 0f), effect.Transform.Position);
        Assert.Equal(overrideSize ? new Vector3(size.X, size.Y, 1f) : Vector3.One, effect.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-1f, true)]
    public void A_board_effect_with_a_start_delay_removes_itself(float delay, bool stays)
    {
        var effect = new SceneObject("Effect").Add<BoardEffect>();
        // Set before the first host step. A delay of 0 removes the effect within five steps, while
        // a negative one turns the removal off.
        effect.startDestroyDelay = delay;
        host.Step(5);
        Assert.Equal(stays, effect.IsAlive());
    }
}
