/*
 * Drives the album pop-up of a booted game and checks what its cards, tooltips, reward rows and
 * badge show. xUnit makes a new instance for each test, so the constructor boots the game and
 * selects the Orvessa map every time. The card tests first change Sovri's save data or forced
 * status and then call OpenAlbum, because a card chooses its state while the album opens. Time
 * passes by stepping the host, so waits for animations are written as step counts. The later tests
 * build reward rows and a level selector on bare scene objects, without opening the album.
 */
using Core.Json.Missions;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.CoinStore;
using QuorCasual.Missions;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Album;
using QuorCasual.UI.PopUps;
using SaveGame;

namespace Quor.Game.Tests.CharacterMissions;

/// <summary>The album in the running game, on the shipped missions: its cards, their one-time reveals, touches and badge.</summary>
public sealed class AlbumTests : StoreTest
{
    /// <summary>
    /// The log flag is static and would outlive the test, so Dispose turns it off again before the
    /// base class tears the game down. The map is chosen after Boot because the save is taken as
    /// present from then on.
    /// </summary>
    public AlbumTests()
    {
        Boot();
        global::Debug.DevelopmentLogs = true;
        QuorMemoryCard.Current!.user.SetCurrentMap("Orvessa");
    }

    public override void Dispose()
    {
        global::Debug.DevelopmentLogs = false;
        base.Dispose();
    }

    private MissionsManager Missions => manager.missionsManager!;

    /// <summary>
    /// Looked up on each use, so it belongs to the missions manager that is current at that moment.
    /// </summary>
    private CharacterMission Sovri => Missions.GetCharacter("Orvessa", "Sovri")!;

    /// <summary>Opens the album and runs until every card has loaded and chosen its state.</summary>
    private List<AlbumCharacterItem> OpenAlbum()
    {
        // Set by the configurator's event; the run below stops as soon as it turns true and fails
        // after 600 steps.
        var configured = false;
        AlbumPopupWindowConfigurator.OnConfigured += () => configured = true;
        Windows.NavigateTo(WindowId.AlbumPopup, null, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => configured, 600), "the album never finished its cards");
        host.Step(3);
        var view = Popup<AlbumPopupWindowConfigurator>(WindowId.AlbumPopup);
        // Flattened chapter by chapter, so the cards keep the order in which the album holds them;
        // the first test relies on that.
        return view.albumChapterInfoList.SelectMany(c => c.albumCharacterDataList).Select(d => d.albumCharacterItem!).ToList();
    }

    private void CloseAlbum()
    {
        Windows.ClosePopup(WindowId.AlbumPopup, NavigationActionPriority.ExecuteWhenReady);
        // Closing may wait for the window system, so the helper returns only when the pop-up is
        // gone and Windows is ready. A test that reopens the album at once could otherwise meet
        // the old one.
        Assert.True(host.RunUntil(() => Windows.GetActiveWindow(WindowId.AlbumPopup) == null && Windows.IsReady, 300));
    }

    /// <summary>
    /// Single throws when the key has no card or more than one, so a duplicate card fails here too.
    /// </summary>
    private AlbumCharacterItem Card(List<AlbumCharacterItem> cards, string key) => cards.Single(c => c.characterData!.name == key);

    [Fact]
    public void The_album_shows_one_card_per_character_of_every_chapter_with_its_title_and_picture()
    {
        var cards = OpenAlbum();
        // An ordered comparison of the whole list: an absent, extra or moved card fails it.
        Assert.Equal(new[] { "Sovri", "Vorbul", "TavrikGesmet_Old", "IlvaraTessaru" }, cards.Select(c => c.characterData!.name));
        var sovri = Card(cards, "Sovri");
        Assert.Equal("Sovri", sovri.characterNameText!.Text);
        Assert.NotNull(sovri.characterSprite);
        Assert.Equal("Quor_Album_Character_Sovri", sovri.characterName);
        Assert.Empty(sovri.bundle); // the album pictures are built in
        Assert.Empty(Popup<AlbumPopupWindowConfigurator>(WindowId.AlbumPopup).placeholders);
    }

    public enum Setup { Fresh, Started, AtMaxLevel, ComingSoon }

    /// <summary>
    /// Setup, triggers fired at the first opening, triggers fired at the second, and the reason. A
    /// Fresh card starts as Unknown and then fires Unknown_to_Locked; opened again it fires only
    /// Locked, because the reveal has been recorded as shown.
    /// </summary>
    public static TheoryData<Setup, string[], string[], string> Reveals => new()
    {
        { Setup.Fresh, new[] { "Unknown", "Unknown_to_Locked" }, new[] { "Locked" }, "a locked character is revealed from the silhouette once" },
        { Setup.Started, new[] { "Locked", "Locked_to_Unlocked" }, new[] { "Unlocked" }, "a newly unlocked character flips open once" },
        { Setup.AtMaxLevel, new[] { "MaxLevel" }, new[] { "MaxLevel" }, "at the maximum level there is no flip" },
        { Setup.ComingSoon, new[] { "Unknown" }, new[] { "Unknown" }, "a character coming soon stays unknown" },
    };

    [Theory]
    [MemberData(nameof(Reveals))]
    public void A_card_plays_its_reveal_on_the_first_opening_only(Setup setup, string[] first, string[] later, string because)
    {
        // Fresh has no case because the booted save already is in that state.
        switch (setup)
        {
            case Setup.Started: Sovri.SetIsStarted(true); break;
            case Setup.AtMaxLevel:
                Sovri.SetIsStarted(true);
                // 600 points put Sovri at the top level, so the card goes straight to MaxLevel
                // although it was never shown as unlocked before.
                Sovri.GetCharacterSaveGame().accumulatedXp = 600;
                break;
            case Setup.ComingSoon: Sovri.forcedStatus = CharacterAlbumState.COMING_SOON; break;
        }
        // Triggers are compared in full and in order, so an additional one fails the test as well.
        Assert.Equal(first, Card(OpenAlbum(), "Sovri").firedTriggers);
        CloseAlbum();
        // The card is fetched again from the second opening, since the first list belongs to the
        // closed pop-up.
        Assert.True(later.SequenceEqual(Card(OpenAlbum(), "Sovri").firedTriggers), because);
        if (setup == Setup.Fresh) Assert.True(Sovri.GetShowedLockedInAlbum());
        if (setup is Setup.Started or Setup.AtMaxLevel)
        {
            Assert.True(Sovri.GetShowedUnlockedInAlbum());
            // Read from disk to prove that the flag was saved and not only held in memory. The
            // match includes the space after the colon, so it depends on how the save file is laid
            // out.
            var stored = File.ReadAllText(QuorMemoryCard.FilePath);
            Assert.Contains("\"showedUnlockedInAlbum\": true", stored);
        }
    }

    [Fact]
    public void An_unlocked_card_shows_its_level_experience_coin_and_next_reward_and_opens_the_details_on_a_tap()
    {
        Sovri.SetIsStarted(true);
        Sovri.GetCharacterSaveGame().accumulatedXp = 150; // level 2, 50 of 200
        var card = Card(OpenAlbum(), "Sovri");
        var unlocked = card.GetCharacterItemState(IconAnimationState.UNLOCKED)!;
        host.Step(70); // the flip ends on the unlocked part
        Assert.True(unlocked.SceneObject.ActiveSelf);
        Assert.Equal("Level 2", unlocked.level!.text);
        // Progress counts within the level: level 2 starts at 100 points, so 150 gives 50, and it
        // is 200 points long, which fills the bar to 50 / 200 = 0.25.
        Assert.Equal("50/200", unlocked.progressText!.Text);
        Assert.Equal(0.25f, unlocked.progressBar!.FillAmount, 3);
        Assert.NotNull(unlocked.coin!.Sprite);
        var row = unlocked.nextRewardTransform!.Owner.GetInChildren<AlbumDetailItem>()!;
        Assert.Equal("Quor_Album_Reward_Gems", row.containers[0].Sprite!.Name); // level 2's reward: 5 gems

        card.OnTap();
        var detail = Popup<CharacterDetailWindowConfigurator>(WindowId.CharacterDetailPopup);
        // Same rather than Equal: the details must use the card's own character object and coin
        // sprite, not look-alikes.
        Assert.Same(card.characterData, detail.characterData);
        Assert.Same(card.coin, detail.coinSprite);
    }

    [Fact]
    public void A_locked_card_ignores_a_tap_and_explains_itself_while_pressed_and_for_a_moment_after()
    {
        var card = Card(OpenAlbum(), "Sovri");
        // Lets the reveal of a fresh card finish, so that its locked part is the active one.
        host.Step(60);
        Assert.True(card.GetCharacterItemState(IconAnimationState.LOCKED)!.SceneObject.ActiveSelf);
        card.OnTap();
        // Gives any navigation the tap might have started time to appear; the album must still be
        // the current pop-up.
        host.Step(10);
        Assert.Equal(WindowId.AlbumPopup, Windows.CurrentPopup!.WindowId);
        card.OnPress();
        Assert.Equal("Sovri joins you in level 1 of Orvessa.", card.tooltipText!.text);
        Assert.True(card.tooltipAnimator!.GetBool("Show"));
        card.OnRelease();
        // A quick tap leaves the explanation up long enough to read it.
        host.Step(10);
        Assert.True(card.tooltipAnimator.GetBool("Show"));
        // Seconds become steps at 60 a second; the 10 extra keep the check clear of the exact
        // moment the tip goes.
        host.Step((int)(AlbumCharacterItem.TOOLTIP_SECONDS * 60) + 10);
        Assert.False(card.tooltipAnimator.GetBool("Show"));
        Assert.True(card.tooltipAnimator.GetBool("Hide"));
    }

    [Fact]
    public void An_unknown_card_says_it_comes_in_an_update_and_a_frozen_album_ignores_touches()
    {
        Sovri.forcedStatus = CharacterAlbumState.COMING_SOON;
        var card = Card(OpenAlbum(), "Sovri");
        host.Step(2);
        card.OnPress();
        Assert.Equal("Coming in a new update!", card.tooltipText!.text);
        card.OnRelease();
        // The first tip has to be gone before the album is frozen. If Show were still set from the
        // first press, the last check could not tell whether the second press was ignored.
        host.Step((int)(AlbumCharacterItem.TOOLTIP_SECONDS * 60) + 10);
        AlbumPopupWindowLogic.Active!.DisableCardInteraction = true;
        card.OnPress();
        Assert.False(card.tooltipAnimator!.GetBool("Show"));
    }

    [Fact]
    public void The_album_badge_counts_unlocked_characters_not_seen_and_clears_once_the_album_showed_them()
    {
        var root = new SceneObject("Album Button");
        root.Add<RectTransform>();
        var badge = AlbumTemplates.AlbumButton(root, System.Numerics.Vector2.Zero, 120);
        // The badge stands alone here and is refreshed by hand after each change. With nobody
        // unlocked the count is zero and the marker is hidden.
        badge.UpdateNotification();
        Assert.False(badge.albumNotification!.ActiveSelf);
        Sovri.SetIsStarted(true);
        Missions.GetCharacter("Orvessa", "Vorbul")!.SetIsStarted(true);
        badge.UpdateNotification();
        Assert.True(badge.albumNotification.ActiveSelf);
        Assert.Equal("2", badge.albumNotificationText!.Text);
        // Opening the album records Sovri and Vorbul as shown, which takes the count from 2 back
        // to 0.
        OpenAlbum();
        badge.UpdateNotification();
        Assert.False(badge.albumNotification.ActiveSelf);
    }

    /// <summary>
    /// Card level, number of levels, expected index. Levels count from 1 and the list from 0, so
    /// level 3 of 3 gives 2; a level above the number of levels gives -1.
    /// </summary>
    public static TheoryData<int, int, int> NextRewards => new()
    {
        { 1, 3, 0 },
        { 3, 3, 2 },  // a level-3 character shows its third level's rewards
        { 4, 3, -1 }, // past its levels: none
        { 1, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(NextRewards))]
    public void The_next_reward_is_the_list_of_the_cards_level(int level, int levels, int index) =>
        Assert.Equal(index, AlbumCharacterItem.NextRewardIndex(level, levels));

    /// <summary>
    /// Rewards written as name:family, whether they were won, the expected picture names and the
    /// reason. The family decides the form: a Chest adds _close or _open to its name, a Currency
    /// uses the name alone.
    /// </summary>
    public static TheoryData<string[], bool, string?[], string> RewardRows => new()
    {
        { new[] { "Gems:Currency" }, false, new[] { "Quor_Album_Reward_Gems" }, "a plain reward by its name" },
        { new[] { "WoodenChest:Chest", "Gems:Currency" }, false, new[] { "Quor_Album_Reward_WoodenChest_close", "Quor_Album_Reward_Gems" }, "a chest still to win is closed" },
        { new[] { "WoodenChest:Chest" }, true, new[] { "Quor_Album_Reward_WoodenChest_open" }, "a won chest is open" },
        { new[] { "Nothing:Currency" }, false, new string?[] { null }, "a reward without a picture leaves its place empty" },
    };

    [Theory]
    [MemberData(nameof(RewardRows))]
    public void A_reward_row_shows_each_reward_by_its_family(string[] rewards, bool opened, string?[] pictures, string because)
    {
        var parent = new SceneObject("Parent");
        parent.Add<RectTransform>();
        var list = rewards.Select(r => r.Split(':')).Select(p => new Reward(p[0], 1, p[1], "Orvessa")).ToList();
        var row = AlbumDetailItem.Create(list, AlbumTemplates.RewardSprites(), opened, parent.Transform)!;
        // A place without a sprite yields null and stays in the sequence, so the number of places
        // is checked along with the names.
        Assert.True(pictures.SequenceEqual(row.containers.Select(c => c.Sprite?.Name)), because);
    }

    [Fact]
    public void A_row_shows_no_more_rewards_than_it_has_places_and_a_size_without_template_makes_none()
    {
        var parent = new SceneObject("Parent");
        parent.Add<RectTransform>();
        var four = Enumerable.Range(0, 4).Select(_ => new Reward("Gems", 1, "Currency", "Orvessa")).ToList();
        // There is no row template with four places, so Create logs the count and answers null.
        Assert.Null(AlbumDetailItem.Create(four, AlbumTemplates.RewardSprites(), false, parent.Transform));
        Assert.True(Logged("No existe AlbumDetailItem con la cantidad de items de4"));
        var row = AlbumDetailItem.Create(four.Take(2).ToList(), AlbumTemplates.RewardSprites(), false, parent.Transform)!;
        // A row with two places is given four rewards: it logs the surplus and fills just the
        // places it has.
        row.InitComponent(four, null, false);
        Assert.True(Logged("Hay más recompensas que containers"));
        Assert.All(row.containers, c => Assert.Equal("Quor_Album_Reward_Gems", c.Sprite!.Name));
    }

    [Fact]
    public void A_character_reward_shows_the_characters_card_open_once_won()
    {
        var parent = new SceneObject("Parent");
        parent.Add<RectTransform>();
        var row = AlbumDetailItem.Create(new List<Reward> { new("Vorbul", 1, "Character", "Orvessa") }, AlbumTemplates.RewardSprites(), true, parent.Transform)!;
        var card = row.containers[0].SceneObject.GetInChildren<AlbumDetailCharacterItem>()!;
        // The place's own image is off because the character card nested under it is shown
        // instead.
        Assert.False(row.containers[0].Enabled);
        // Same holds only while GameArt hands out one sprite object per path.
        Assert.Same(QuorCasual.Art.GameArt.Get(QuorCasual.Art.GameArt.RobotPath("Vorbul")), card.portrait!.Sprite);
        Assert.True(card.unLockedGo!.ActiveSelf);
        Assert.False(card.lockedGo!.ActiveSelf);
    }

    /// <summary>Character, its experience, and whether the default and the maximum-level contents show after the start.</summary>
    public static TheoryData<string, int, bool, bool, string> LevelContents => new()
    {
        { "Sovri", 0, true, false, "below the maximum level the default content shows" },
        { "Sovri", 600, false, true, "at the maximum level the other content shows" },
        { "Nobody", 0, true, true, "an unknown character changes nothing" },
    };

    [Theory]
    [MemberData(nameof(LevelContents))]
    public void The_level_content_selector_follows_the_characters_maximum_level(string character, int xp, bool defaultShown, bool maxShown, string because)
    {
        // Set on Sovri in each case. For Nobody the selector finds no character, so both contents
        // stay active, as they were created.
        Sovri.GetCharacterSaveGame().accumulatedXp = xp;
        var root = new SceneObject("Selector");
        var defaultContent = new SceneObject("Default", root.Transform);
        var maxContent = new SceneObject("Max", root.Transform);
        var selector = root.Add<CharacterLevelContentSelector>();
        (selector.characterName, selector.defaultContent, selector.maxLevelContent) = (character, defaultContent, maxContent);
        // Name and contents are assigned before this first step, because the selector makes its
        // choice when it starts.
        host.Step();
        Assert.True((defaultShown, maxShown) == (defaultContent.ActiveSelf, maxContent.ActiveSelf), because);
        if (character == "Nobody") Assert.True(Logged("Unknown character Nobody"));
    }
}
