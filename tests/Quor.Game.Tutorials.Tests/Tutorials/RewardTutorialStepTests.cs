/*
 * Plays single tutorial steps through the tutorial manager of a started game, away from any board,
 * and checks their effect and their end. The Play helper starts the game if needed, creates the
 * step under a name and has the manager play it by that name. A step that has finished is
 * destroyed, so most tests read the end of a step from whether it is still alive.
 */
using Core.Json;
using Quor.Engine.Objects;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using SaveGame;

namespace Quor.Game.Tests.Tutorials;

/// <summary>The reward-side tutorial steps played by the tutorial manager of the started game.</summary>
public sealed class RewardTutorialStepTests : AppTest
{
    private TutorialsManager Manager => QuorManager.Instance!.tutorialsManager!;

    /// <summary>Starts the game (once) and has the manager play one step of that name, configured before its creation hook.</summary>
    private T Play<T>(string name, Action<T>? configure = null) where T : AbstractTutorialItem, new()
    {
        // Tests that need a reading from before the step start the game themselves, and this check
        // then skips a second start.
        if (!QuorManager.IsInstanceValid || !QuorManager.isReady) Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        T? step = null;
        // Batching holds the creation hook back until the delegate returns, so the hook sees the
        // fields that configure has set.
        Quor.Engine.Loop.World.Current.RunBatched(() =>
        {
            step = new SceneObject(name).Add<T>();
            configure?.Invoke(step);
        });
        // The object's name doubles as the id the manager looks up. The two steps afterwards give
        // a step that ends at once time to be destroyed.
        Manager.PlayTutorialItemId(name);
        host.Step(2);
        return step!;
    }

    private static (int Soft, int Hard) Coins() => (QuorManager.Instance!.currencyController!.SoftCoins, QuorManager.Instance.currencyController.HardCoins);

    // name, family, quantity → soft and hard coins gained
    [Theory]
    [InlineData("MemoryDiscs", FamilyRewards.Currency, 30, 30, 0)]
    [InlineData("Gems", FamilyRewards.Currency, 3, 0, 3)]
    [InlineData("MemoryDiscs", FamilyRewards.Mission, 30, 0, 0)]
    public void A_gift_is_granted_at_once_and_the_step_ends(string reward, FamilyRewards family, int quantity, int soft, int hard)
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        // Only the gain is compared, so the starting purse does not matter. The same 30
        // MemoryDiscs add 30 soft coins as Currency and none as Mission, so the family decides,
        // not the name.
        var before = Coins();
        var step = Play<GiftRewardTutorialItem>("Gift", g => (g.rewardName, g.family, g.quantity) = (reward, family, quantity));
        Assert.Equal((before.Soft + soft, before.Hard + hard), Coins());
        Assert.False(step.IsAlive());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_soft_coin_flag_steps_off_the_map_report_it_and_end(bool enable)
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        // Switched on before the step plays, so that its log line can be looked for afterwards.
        global::Debug.enableDebug = true;
        AbstractTutorialItem step = enable ? Play<EnableUpdateSoftCoins>("Flag") : Play<DisableUpdateSoftCoins>("Flag");
        Assert.True(Logged("Logic not found."));
        Assert.False(step.IsAlive());
    }

    [Fact]
    public void The_banner_step_off_the_map_ends_instead_of_waiting_for_ever()
    {
        var step = Play<LaunchMotivatorUITutorialItem>("Banner");
        Assert.False(step.IsAlive());
    }

    [Fact]
    public void Waiting_for_a_link_and_destroy_effect_ignores_the_other_effects()
    {
        var step = Play<WaitForDestroyEffectTutorialItem>("Wait", w => w.destroyEffectType = TutorialLauncherDestroyEffect.LINK_AND_DESTROY);
        // An effect's destruction is the signal. The bomb is of the wrong type and must leave the
        // step playing.
        new SceneObject("Bomb").Add<QuorCasual.Game.Effects.BombDestroyEffect>().SceneObject.Destroy();
        host.Step(3);
        Assert.True(step.IsAlive() && step.IsPlayingTutorial());
        new SceneObject("Link").Add<LinkAndDestroyEffect>().SceneObject.Destroy();
        host.Step(3);
        Assert.False(step.IsAlive());
    }

    [Fact]
    public void Rewards_shown_while_the_silencing_step_lives_run_without_animation_and_it_ends_after_the_last()
    {
        var step = Play<DisableRewardAnimationTutorialItem>("Quiet");
        var silenced = new List<bool>();
        // Heard after the step's own handler, which subscribed when it was played.
        RewardController.OnBeforeExecute += b => silenced.Add(b.disableAnimation);
        var rewards = QuorManager.Instance!.rewardController!;
        rewards.SendRewardToInbox(new Reward("MemoryDiscs", 5, "Currency"), "Quiet place");
        rewards.SendRewardToInbox(new Reward("Gems", 1, "Currency"), "Quiet place");
        rewards.CheckRewards("Quiet place");
        Assert.True(host.RunUntil(() => !step.IsAlive(), 900));
        // Two entries, both true, show that the step outlived the first reward and still silenced
        // the second.
        Assert.Equal(new[] { true, true }, silenced);
    }
}
