/*
 * Checks the information pop-ups by what they show, what they hold and what they announce. Each
 * test that opens a pop-up boots the store first, navigates by window id or presses the hub's
 * button, then takes the open window's configurator from Popup. Choices and exits go through the
 * logic component found on that same object, and NoPopupAfter then lets time pass for the closing.
 * The clock test stands apart: it calls a static method with a manual clock and needs no window.
 */
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using Quor.Game.Tests.CoinStore;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Windows;

/// <summary>The save-data conflict, generic information and messages pop-ups.</summary>
public sealed class InfoPopupsTests : StoreTest
{
    private static readonly DateTime Device = new(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The clock is built with the row's hours negated: a device 2 hours ahead passes -2, and
    /// ClockOffset must answer +2. The rows at 30 and -25 lie on both sides of the one-day limit,
    /// past which the shift is zero.
    /// </summary>
    [Theory]
    [InlineData(2, 2, "2 hours ahead moves the dates 2 hours later")]
    [InlineData(-2, -2, "2 hours behind moves them earlier")]
    [InlineData(30, 0, "a clock 30 hours off is set wrongly: the dates stay as stored")]
    [InlineData(-25, 0, "so is one 25 hours behind")]
    public void The_device_clock_offset_moves_the_dates_unless_it_is_over_a_day(int deviceAheadHours, int shiftHours, string because) =>
        Assert.True(TimeSpan.FromHours(shiftHours) == DataConflictPopupConfigurator.ClockOffset(new ManualTrustedClock(Device, TimeSpan.FromHours(-deviceAheadHours))), because);

    [Fact]
    public void The_conflict_pop_up_shows_both_sides_and_the_choice_is_announced_before_it_closes()
    {
        Boot();
        // The two sides differ in every value, and neither leads in both coins and level, so a
        // swapped side shows up in the texts.
        var info = new DataConflictPopupInfo
        {
            localHardCoins = 120, localLastLevel = 14, localDate = Device.AddDays(-1),
            cloudHardCoins = 45, cloudLastLevel = 30, cloudDate = Device.AddDays(-3),
        };
        Windows.NavigateTo(WindowId.DataConflictPopup, new WindowViewConfiguration(new List<object?> { info }), NavigationActionPriority.ExecuteWhenReady);
        var view = Popup<DataConflictPopupConfigurator>(WindowId.DataConflictPopup);
        Assert.Equal(("120", "45"), (view.hardCoinLocalText!.Text, view.hardCoinCloudText!.Text));
        Assert.Equal(("Level 14", "Level 30"), (view.levelLocalText!.Text, view.levelCloudText!.Text));
        Assert.Equal(DataConflictPopupConfigurator.GetFormatedDate(info.localDate), view.dateLocalText!.Text);
        var chosen = new List<SelectConflictType>();
        // The handler goes on before SelectCloud, because the choice must already be in the list
        // when that call returns, with no frame stepped. Only afterwards does time pass for the
        // pop-up to close.
        DataConflictPopupWindowLogic.OnSelectedData += chosen.Add;
        view.Get<DataConflictPopupWindowLogic>()!.SelectCloud();
        Assert.Equal(new[] { SelectConflictType.CLOUD }, chosen);
        Assert.True(NoPopupAfter(1f));
    }

    [Fact]
    public void A_conflict_pop_up_without_parameters_or_with_another_record_leaves_its_texts()
    {
        Boot();
        // A string stands where the record belongs: the pop-up must still open, with its texts
        // left empty.
        Windows.NavigateTo(WindowId.DataConflictPopup, new WindowViewConfiguration(new List<object?> { "not a record" }), NavigationActionPriority.ExecuteWhenReady);
        var view = Popup<DataConflictPopupConfigurator>(WindowId.DataConflictPopup);
        Assert.Equal("", view.hardCoinLocalText!.Text);
        // The second case calls the view directly with no configuration at all, which must neither
        // throw nor write a text.
        view.DynamicConfigure(null!);
        Assert.Equal("", view.levelCloudText!.Text);
    }

    [Fact]
    public void The_generic_pop_up_hosts_the_content_it_is_given_under_its_container_and_replaces_it_on_the_next_opening()
    {
        Boot();
        var made = 0;
        var content = new ObjectTemplate("Info Content", root =>
        {
            made++;
            var rect = root.Add<RectTransform>();
            rect.SizeDelta = new System.Numerics.Vector2(300, 200);
            root.Add<QuorCasual.Promotions.InfoConfigurator>();
        });
        var views = new List<GenericInfoViewConfigurator>();
        for (var i = 0; i < 2; i++)
        {
            Windows.NavigateTo(WindowId.GenericInfoPopup, new WindowViewConfiguration(new List<object?> { content }), NavigationActionPriority.ExecuteWhenReady);
            var view = Popup<GenericInfoViewConfigurator>(WindowId.GenericInfoPopup);
            views.Add(view);
            Assert.Same(view.container, view.currentGo!.Transform.Parent);
            Assert.Same(content, view.contentTemplate);
            Assert.Equal(new System.Numerics.Vector2(300, 200), view.currentGo.Get<RectTransform>()!.SizeDelta);
            view.Get<GenericInfoWindowLogic>()!.ExitButton();
            Assert.True(NoPopupAfter(1f));
        }
        Assert.Equal(2, made);
        // Two contents were made, yet one child of that name is left under the container, so the
        // first was removed when the second came.
        Assert.Single(views[1].container!.Children, c => c.Owner.Name.StartsWith("Info Content", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hubs_messages_button_opens_the_messages_pop_up()
    {
        Boot();
        new SceneObject("Hub").Add<MekkanBayWindowLogic>().MessagesButton();
        Assert.NotNull(Popup<MessagesWindowConfigurator>(WindowId.MessagesPopup));
    }
}
