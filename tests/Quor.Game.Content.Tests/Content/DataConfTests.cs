/*
 * Checks DataConf, which splits one configuration document into areas such as settings, store and
 * progression. The first tests feed it the small inline document and pin how the areas relate to
 * the root record: which ones share it, and which are rebuilt by SetStore, SetAnalytics and
 * UpdateValues. The later ones parse the shipped Configuration.json and check that its sections
 * agree with each other and with the shipped layouts. The start-up test goes through
 * LoadConfiguration instead, writing good and then broken text to the persistent folder, so its
 * steps depend on their order.
 */
using Core.Json;
using Core.Json.Areas;
using QuorCasual.Payments;
using QuorCasual.RewardsSystem;

namespace Quor.Game.Tests.Content;

public sealed class DataConfTests : ContentTest
{
    /// <summary>
    /// Single quotes keep the literal readable, but the start-up test turns each one into a double
    /// quote before storing it, so no value here may contain an apostrophe. The numbers 3, 5 and
    /// 900 and the id 'a' are asserted by the tests below and must change together with them.
    /// </summary>
    private const string Small = @"{'version':3,'settings':{'MaxLives':5,'RegenerationTimeInSeconds':900},
        'itemsData':{'powerUps':[{'name':'Saw','itemType':'NORMALPOWERUP'}]},
        'storeData':{'commonConfig':{'virtualPaymentsConfig':[{'virtualPaymentId':'a'}]}},
        'progression':{'chapterSettings':[{'name':'Orvessa','previousChapterCompleted':''}]}}";

    [Fact]
    public void A_document_without_optional_root_keys_builds_every_area()
    {
        var conf = new DataConf(Doc(Small));
        Assert.Equal(3, conf.GetDataConfiguration.version);
        Assert.Equal(5, conf.settings.MaxLives);
        // The document lists just Saw, a NORMALPOWERUP, so this name has to come from DataConf's
        // own fallback.
        Assert.Equal("Mekkan", conf.items.MekkanPowerUpName);
        Assert.Equal(0, conf.initial.SoftCoins);
        Assert.Null(conf.ftue.GetGameFTUETweaks());
        Assert.Null(conf.characters.GetCharacterInfo("Sovri"));
        Assert.Null(conf.tutorials.GetTutorialsForScene("2_MekkanBay"));
        Assert.False(conf.assetBundles.IsLayoutExcluded("layouts/orvessa"));
        Assert.Equal(["Orvessa"], conf.progression.GetFirstChapter());
        Assert.Equal("a", conf.store.GetVirtualPaymentConfig("a")!.virtualPaymentId);
        Assert.NotNull(conf.missionConf);
    }

    [Fact]
    public void Areas_share_their_records_with_the_root()
    {
        var conf = new DataConf(Doc(Small));
        // The write goes in through the root and is read back through the area. Had the area taken
        // a copy, it would still answer 5.
        conf.GetDataConfiguration.settings!.MaxLives = 9;
        Assert.Equal(9, conf.settings.MaxLives);
    }

    [Fact]
    public void Replacing_the_store_rebuilds_only_the_store()
    {
        var conf = new DataConf(Doc(Small));
        // Holds the areas that must survive the store's replacement. A new area in DataConf
        // belongs in this tuple and in the one at the end, or its rebuilding would go unnoticed.
        var before = (conf.settings, conf.initial, conf.items, conf.ftue, conf.characters, conf.tutorials, conf.assetBundles, conf.progression, conf.missionConf);
        var oldStore = conf.store;

        conf.SetStore(Doc("{'storeData':{'commonConfig':{'virtualPaymentsConfig':[{'virtualPaymentId':'fresh'}]}}}").storeData!);

        Assert.NotSame(oldStore, conf.store);
        // The new document supplies commonConfig alone, so DeviceConfig must have been worked out
        // again from it; a leftover from the old store would show 'a'.
        Assert.Equal("fresh", conf.store.DeviceConfig!.virtualPaymentsConfig![0].virtualPaymentId);
        Assert.Equal(before, (conf.settings, conf.initial, conf.items, conf.ftue, conf.characters, conf.tutorials, conf.assetBundles, conf.progression, conf.missionConf));
    }

    [Fact]
    public void Analytics_change_the_root_record_only()
    {
        var conf = new DataConf(Doc(Small));
        var settings = conf.settings;
        var analytics = new AnalyticsDataJson();
        conf.SetAnalytics(analytics);
        Assert.Same(analytics, conf.GetDataConfiguration.analyticsData);
        // Unlike UpdateValues, setting the analytics must keep the existing area objects, so
        // references held elsewhere stay current.
        Assert.Same(settings, conf.settings);
    }

    /// <summary>
    /// An unknown middle segment does not stop the walk: settings.Unknown.MaxLives still reaches
    /// MaxLives and gives 7. An unknown last key, or an unknown first segment with no MaxLives at
    /// the root, leaves 5. Neither case throws.
    /// </summary>
    [Theory]
    [InlineData("settings.MaxLives", 7)]
    [InlineData("settings.Unknown.MaxLives", 7)]
    [InlineData("settings.NoSuchKey", 5)]
    [InlineData("nowhere.MaxLives", 5)]
    public void Overrides_set_existing_keys_along_a_dotted_path(string path, int lives)
    {
        var conf = new DataConf(Doc(Small));
        var old = conf.settings;
        conf.UpdateValues([new KeyValuePair<string, string>(path, "7")]);
        Assert.Equal(lives, conf.settings.MaxLives);
        // The settings area is a new object in all four cases, even when no key matched, so
        // callers must fetch it again after an update.
        Assert.NotSame(old, conf.settings);
        Assert.Equal(900, conf.settings.RegenerationTimeInSeconds);
    }

    // ---- the shipped document ----

    private static string ShippedText(string root) => File.ReadAllText(Path.Combine(root, "Json", "Configuration.json"));

    [Fact]
    public void The_shipped_configuration_builds_every_area_and_answers_each()
    {
        var conf = new DataConf(DataConf.Parse(ShippedText(host.Paths.ContentPath)));

        Assert.True(conf.GetDataConfiguration.version >= 1);
        Assert.Equal(["Orvessa", "Velmoran", "Orvessa Level 0"], conf.progression.GetChapters());
        Assert.Equal(["Orvessa", "Orvessa Level 0"], conf.progression.GetFirstChapter());
        // Node counts are taken from the shipped layouts rather than written as numbers, so adding
        // a layout without updating the configuration fails here.
        var orvessa = Quor.Game.Tests.Levels.ShippedLayouts.Count("Orvessa");
        var velmoran = Quor.Game.Tests.Levels.ShippedLayouts.Count("Velmoran");
        Assert.Equal((orvessa, velmoran, Quor.Game.Tests.Levels.ShippedLayouts.Count("OrvessaLevel0")), (conf.progression.GetNodeCount("Orvessa"), conf.progression.GetNodeCount("Velmoran"), conf.progression.GetNodeCount("Orvessa Level 0")));
        // Nodes are numbered from zero straight through the chapters. With 40 nodes in Orvessa, it
        // covers 0 to 39 and Velmoran starts at 40; node 49 is then in Velmoran and node 39 in
        // Orvessa.
        Assert.Equal(orvessa, conf.progression.GetNodeNumberToStart("Velmoran"));
        Assert.Equal("Velmoran", conf.progression.GetChapterFromNode(orvessa + 9));
        Assert.Equal("Orvessa", conf.progression.GetChapterFromNode(orvessa - 1));
        Assert.NotEqual(new Quor.Engine.Maths.Color(1, 1, 1, 1), conf.progression.GetColorBackground("Orvessa"));

        // Tunable values are checked by bounds, so balancing changes do not break the test.
        Assert.True(conf.settings.MaxLives > 0 && conf.settings.RegenerationTimeInSeconds > 0);
        Assert.True(conf.settings.Match3!.maxMultiplier > 1);
        Assert.NotEqual("SoftCoins", conf.settings.GetIconFromKeyAndQuantity("SoftCoins", 100));
        Assert.NotEqual("", conf.settings.GetSpriteNameFromTile(1));
        Assert.NotEqual("", conf.settings.GetSpriteNameFromColor(1));
        Assert.True(conf.settings.GetRewardMultiplier() >= 2f);

        Assert.True(conf.initial.SoftCoins > 0);
        var powerUps = conf.items.PowerUps!.Select(p => p.name).ToHashSet();
        Assert.All(conf.initial.GetPowerUps()!, p => Assert.Contains(p.name, powerUps));
        // Single fails on none as well as on two, so exactly one power-up may have both this type
        // and this name.
        Assert.Single(conf.items.PowerUps!, p => p.itemType == BasicItemType.MEKKANPOWERUP && p.name == conf.items.MekkanPowerUpName);
        // The chances within a box variant must add up to 100, for example 60, 30 and 10. A
        // variant with an empty reward list sums to 0 and fails.
        Assert.All(conf.items.Boxes!, b => Assert.All(b.boxVariant!, v => Assert.Equal(100, v.BoxPossibleRewards!.Sum(r => r.percent))));

        // Every pop-up shows packages that exist, on the device's applied configuration.
        var popUps = conf.store.DeviceConfig!.virtualPopUpsConfig!;
        // Assert.All passes on an empty list, so this keeps the next check from passing without
        // testing anything.
        Assert.NotEmpty(popUps);
        Assert.All(popUps, p => Assert.Equal(p.paymentIds!.Length, conf.store.GetVirtualPaymentsConfigFromPopUp(p.popUpId)!.Count));
        Assert.True(conf.store.GetUnitaryCost(VirtualItemData.VirtualItemIds.LIFES) > 0);
        Assert.True(conf.store.GetSoftToHardCurrencyConversionFactor() > 0);

        Assert.Contains(conf.ftue.GetProgressionFTUETweaks()!, t => t.progressionCondition == FTUEProgressionCondition.SplashToGameLevel0);
        Assert.NotEmpty(conf.ftue.GetGameFTUETweaks()!);
        Assert.Equal(["MekkanBay_0_Tutorial_1_Welcome"], conf.tutorials.GetTutorialsForScene("2_MekkanBay_FTUE"));
        Assert.Equal("CharacterCollectSerializer", conf.characters.GetCharacterInfo("Sovri")!.actionType);

        // Nothing is fetched: every chapter's layouts ship built in and no bundle is listed for download.
        Assert.Empty(conf.assetBundles.GetBundlesToDownload());
        foreach (var chapter in conf.progression.GetChapters())
        {
            // The lookup key is the chapter name in lower case with its spaces kept: "Orvessa
            // Level 0" becomes "layouts/orvessa level 0". The last argument names the chapter when
            // the check fails.
            Assert.True(conf.assetBundles.IsLayoutExcluded("layouts/" + chapter.ToLowerInvariant()), chapter);
            Assert.Empty(conf.assetBundles.GetBundlesNeeded(chapter) ?? []);
            // Chapter names become folder names in PersistentFolders.ChapterLevelsFolder, which
            // throws on a name that is not a plain segment.
            Assert.True(DocumentNames.IsSafeSegment(chapter));
        }
        Assert.True(conf.assetBundles.IsCharacterExcluded("characters/sovri"));
        Assert.True(conf.assetBundles.IsAtlasExcluded("PortraitAtlas"));
    }

    [Fact]
    public void The_built_in_copy_is_a_configuration_no_newer_than_the_content_copy()
    {
        var builtIn = DataConf.Parse(ShippedText(host.Paths.ResourcesPath));
        var content = DataConf.Parse(ShippedText(host.Paths.ContentPath));
        // The built-in copy may lag behind in version, but its chapters must match in name and
        // order, since start-up can fall back to it.
        Assert.True(content.version >= builtIn.version);
        Assert.Equal(new DataConf(content).progression.GetChapters(), new DataConf(builtIn).progression.GetChapters());
    }

    [Fact]
    public void Start_up_reads_the_stored_copy_and_falls_back_to_the_built_in_one()
    {
        Assert.Equal(3, new DataConf(Doc(Small)).GetDataConfiguration.version);
        var folder = PersistentFolders.JSON_PERSISTENT_FULL_PATH;

        // Has to run before the first save below, because a stored document takes precedence over
        // the built-in one.
        Assert.Equal(Quor.Game.Tests.Levels.ShippedLayouts.Count("Orvessa"), DataConf.LoadConfiguration()!.progression.GetNodeCount("Orvessa")); // nothing stored yet

        ExternalDataController.SaveDataInPath(folder, "Configuration.json", Small.Replace('\'', '"'), false);
        Assert.Equal(3, DataConf.LoadConfiguration()!.GetDataConfiguration.version);

        // Cut off after the key, so parsing fails. LoadConfiguration must log that and return the
        // built-in configuration instead of throwing.
        ExternalDataController.SaveDataInPath(folder, "Configuration.json", "{\"version\":", false);
        var fallback = DataConf.LoadConfiguration()!;
        var orvessa = Quor.Game.Tests.Levels.ShippedLayouts.Count("Orvessa");
        Assert.Equal(orvessa, fallback.progression.GetNodeCount("Orvessa"));
        Assert.True(Logged("[DataConf] LoadConfiguration: the stored configuration does not read"));
        Assert.StartsWith("Configuration version " + fallback.GetDataConfiguration.version + ": chapters Orvessa " + orvessa + ", Velmoran " + Quor.Game.Tests.Levels.ShippedLayouts.Count("Velmoran") + ", Orvessa Level 0 " + Quor.Game.Tests.Levels.ShippedLayouts.Count("OrvessaLevel0"), DataConf.Summary(fallback));
    }

    [Fact]
    public void A_written_configuration_reads_back_the_same()
    {
        var conf = DataConf.Parse(ShippedText(host.Paths.ContentPath));
        var written = ExternalDataController.SerializeWithPrettyPrint(conf);
        // Compares the first written text with the second, not with the shipped file, whose
        // spacing may differ from the writer's.
        Assert.Equal(written, ExternalDataController.SerializeWithPrettyPrint(DataConf.Parse(written)));
    }
}
