using Quor.Engine.UI;
using Quor.Game.Tests.Board.Mechanics;
using QuorCasual.UI;

namespace Quor.Game.Tests.Hud;

/// <summary>The in-board banner shown again and again: the reshuffle notice's wait, and the texts it shows.</summary>
public sealed class ReshuffleNoticeWaitTests : MechanicsFixture
{
    [Fact]
    public void Each_notice_lets_the_reshuffle_go_on_one_second_later_and_its_wait_allocates_nothing()
    {
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2");
        var banner = HudWidgets.BuildMessageBanner(Canvas.Create("Messages").SceneObject);
        // Two actions before the reshuffle: the notice's finishes the first, so the reshuffle itself does not start.
        var flags = Shuffle.ActionsBeforeShuffleFinished;
        for (var notice = 0; notice < 3; notice++)
        {
            flags.Clear();
            flags.Add(false);
            flags.Add(false);
            host.RunSeconds(3f); // the banner is free again
            var before = GC.GetAllocatedBytesForCurrentThread();
            banner.ShowReshuffle();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (notice > 0) Assert.Equal(0, bytes);
            host.RunSeconds(InBoardMessageController.RESHUFFLE_WAIT - 0.1f);
            Assert.False(flags[0]);
            host.RunSeconds(0.2f);
            Assert.Equal(new[] { true, false }, flags);
        }
    }

    [Theory]
    [InlineData(InBoardMessageController.Message.Reshuffle)]
    [InlineData(InBoardMessageController.Message.LastMoves)]
    [InlineData(InBoardMessageController.Message.EndBoard)]
    [InlineData(InBoardMessageController.Message.EnemyExtraTurn)]
    public void A_message_first_shown_in_play_is_written_whole_without_growing_the_labels(InBoardMessageController.Message message)
    {
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2");
        // A copy is made as the HUD's banner is: with its texts in place when it is created.
        var built = HudWidgets.BuildMessageBanner(Canvas.Create("Messages").SceneObject);
        var banner = host.World.Instantiate(built.SceneObject, built.Transform.Parent).Get<InBoardMessageController>()!;
        built.SceneObject.SetActive(false);
        var front = banner.text!.romanic!;
        var shadow = banner.text2!.romanic!;
        Assert.Equal("", front.Text); // the room made with the banner leaves its texts as they were
        banner.GetText(message); // the culture's upper-casing, made once
        var before = GC.GetAllocatedBytesForCurrentThread();
        banner.Show(message);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(banner.GetText(message), front.Text);
        Assert.Equal(front.Text, shadow.Text);
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData("en-US", "shuffling", "SHUFFLING")]
    [InlineData("tr-TR", "shuffling", "SHUFFL\u0130NG")] // upper-cased in the culture of the showing
    public void A_message_text_changed_after_the_banner_was_made_shows_in_capitals(string culture, string text, string shown)
    {
        Build("1 2 3 4", "2 3 4 1", "3 4 1 2");
        var banner = HudWidgets.BuildMessageBanner(Canvas.Create("Messages").SceneObject);
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            Assert.Equal("GAME_MESSAGE_RESHUFFLE", banner.GetText(InBoardMessageController.Message.Reshuffle));
            banner.messages[InBoardMessageController.Message.Reshuffle] = text;
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
            Assert.Equal(shown, banner.GetText(InBoardMessageController.Message.Reshuffle));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
        Assert.Equal("SHUFFLING", banner.GetText(InBoardMessageController.Message.Reshuffle));
    }
}
