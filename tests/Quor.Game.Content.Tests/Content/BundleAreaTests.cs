/*
 * Checks how the assetBundles part of the configuration answers questions about excluded bundles,
 * sizes, chapter requirements and loaded chapters. Most tests pass a small JSON fragment to Area,
 * which wraps it in a configuration document and returns the parsed part. Where the code needs the
 * bundle system it calls delegates held in the static AssetsBundles.Services, so a test sets those
 * to canned answers or recording lists before it makes the call.
 */
using Core.Json;
using Core.Json.Areas;

namespace Quor.Game.Tests.Content;

public sealed class BundleAreaTests : ContentTest
{
    /// <summary>
    /// Each fragment becomes the value of assetBundles in an otherwise empty document, so a
    /// fragment of {} gives an area that is present but has no lists.
    /// </summary>
    private static AssetsBundles Area(string bundles) => new DataConf(Doc("{'assetBundles':" + bundles + "}")).assetBundles;

    /// <summary>
    /// Only the name asked for is lower-cased, not the list. "Layouts/Orvessa" becomes
    /// "layouts/orvessa" and matches the first row, while a list entry written with capitals, as in
    /// the third row, can never match.
    /// </summary>
    [Theory]
    [InlineData("['layouts/orvessa']", "Layouts/Orvessa", true)]
    [InlineData("['layouts/orvessa']", "layouts/orvessa", true)]
    [InlineData("['Layouts/Orvessa']", "Layouts/Orvessa", false)]
    [InlineData("['layouts/orvessa']", "layouts/velmoran", false)]
    public void Exclusion_lower_cases_the_name_and_compares_exactly(string list, string bundle, bool excluded) =>
        Assert.Equal(excluded, Area("{'LayoutsExcludedFromBundles':" + list + "}").IsLayoutExcluded(bundle));

    [Fact]
    public void Each_exclusion_test_reads_its_own_list()
    {
        var area = Area(@"{'charactersExcludedFromBundles':['characters/sovri'],'AtlasExcludedFromBundles':['portraitatlas'],
            'TutorialsExcludedFromBundles':['tutorials/game'],'RewardsExcludedFromBundles':['rewards/items'],'prefabsExcludedFromBundles':['mekkanbay/scene']}");
        Assert.True(area.IsCharacterExcluded("Characters/Sovri"));
        Assert.True(area.IsAtlasExcluded("PortraitAtlas"));
        Assert.True(area.IsTutorialExcluded("tutorials/game"));
        Assert.True(area.IsRewardExcluded("rewards/items"));
        Assert.True(area.IsPrefabsExcluded("MekkanBay/Scene"));
        // This name is in the character list, so a false answer shows that the prefab test does
        // not look there.
        Assert.False(area.IsPrefabsExcluded("characters/sovri"));
        Assert.False(area.IsLayoutExcluded("layouts/orvessa")); // no list: nothing excluded
    }

    [Fact]
    public void The_atlas_test_guards_its_inputs_with_errors()
    {
        // Three different causes give the same false answer, and the logged error is what tells
        // them apart: no list, no area at all, and a null name. The last case supplies an empty
        // list so that the name is the only thing missing.
        Assert.False(Area("{}").IsAtlasExcluded("x"));
        Assert.True(Logged("[AssetBundles] assetsbundles.AtlasExcludedFromBundles is null"));
        Assert.False(new DataConf(Doc("{}")).assetBundles.IsAtlasExcluded("x"));
        Assert.True(Logged("[AssetBundles] assetsbundles is null"));
        Assert.False(Area("{'AtlasExcludedFromBundles':[]}").IsAtlasExcluded(null));
        Assert.True(Logged("[AssetBundles] Bundle is null"));
    }

    [Fact]
    public void Sizes_and_chapter_lists()
    {
        // The second size is above 2,147,483,647, the largest int, so sizes must be held as long
        // all the way from the document to the result.
        var area = Area(@"{'bundlesToDownload':[{'name':'maps/velmoran','size':40},{'name':'music','size':5000000000}],
            'bundlesPerPlanets':[{'name':'Velmoran','chapterToUnlock':'Orvessa','levelNumberToUnlock':5,'bundlesNeeded':['maps/velmoran']}]}");
        Assert.Equal(["maps/velmoran", "music"], area.GetBundlesToDownload());
        Assert.Equal(40, area.GetSizeOfABundle("maps/velmoran"));
        Assert.Equal(5000000000L, area.GetSizeOfABundle("music"));
        // An unknown bundle has size 0, the same as one configured with 0. An unknown chapter
        // gives null rather than an empty list, so callers must check for it.
        Assert.Equal(0, area.GetSizeOfABundle("unknown"));
        Assert.Equal(["maps/velmoran"], area.GetBundlesNeeded("Velmoran")!);
        Assert.Null(area.GetBundlesNeeded("Orvessa"));
        Assert.Null(area.GetBundlesPerChapter("Orvessa"));
    }

    [Fact]
    public void The_first_chapter_counts_as_loaded_before_anything_is_added()
    {
        // The area is empty, so the answer for Orvessa does not come from the configuration or
        // from an earlier AddChapterLoaded. Adding a chapter twice must do no harm.
        var area = Area("{}");
        Assert.True(area.IsChapterLoaded("Orvessa"));
        Assert.False(area.IsChapterLoaded("Velmoran"));
        area.AddChapterLoaded("Velmoran");
        area.AddChapterLoaded("Velmoran");
        Assert.True(area.IsChapterLoaded("Velmoran"));
    }

    [Fact]
    public void Planet_assets_report_the_first_missing_bundle_or_record_the_chapter()
    {
        var present = new HashSet<string> { "a", "c" };
        var shown = new List<string>();
        AssetsBundles.Services.IsBundleDownloaded = present.Contains;
        AssetsBundles.Services.ShowBundleView = shown.Add;
        var area = Area("{}");

        // The check stops at the first gap: "a" is present, "b" is missing and shown, and "d" is
        // not reported although it is missing too. The chapter is recorded as loaded only when
        // nothing is missing.
        Assert.True(area.NeedDownloadPlanetAssets("Velmoran", ["a", "b", "d"]));
        Assert.Equal(["b"], shown);
        Assert.False(area.IsChapterLoaded("Velmoran"));

        Assert.False(area.NeedDownloadPlanetAssets("Velmoran", ["a", "c"]));
        Assert.True(area.IsChapterLoaded("Velmoran"));
        // A chapter that needs no bundles is complete at once, and the view is not shown again.
        Assert.False(area.NeedDownloadPlanetAssets("Kest", []));
        Assert.Single(shown);
    }

    /// <summary>
    /// Velmoran asks for level 5 of Orvessa. A farthest finished level of 4 unlocks it and 3 does
    /// not, so the condition is met one below the configured number.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "orvessa/map" })]
    [InlineData(4, new[] { "velmoran/map", "orvessa/map" })]
    public void Auto_load_queues_unlocked_chapters_then_the_current_one(int farthestOrvessaLevel, string[] queued)
    {
        var handed = new List<string>();
        AssetsBundles.Services.QueueBundles = handed.AddRange;
        AssetsBundles.Services.FarthestFinishedLevel = chapter => chapter == "Orvessa" ? farthestOrvessaLevel : -1;
        var area = Area(@"{'bundlesPerPlanets':[
            {'name':'Orvessa','chapterToUnlock':'','bundlesNeeded':['orvessa/map']},
            {'name':'Velmoran','chapterToUnlock':'Orvessa','levelNumberToUnlock':5,'bundlesNeeded':['velmoran/map']}]}");

        area.AutoLoadBundles();

        // The comparison includes order: bundles of the unlocked chapter come first, and Orvessa's
        // close the list in both rows.
        Assert.Equal(queued, handed);
    }
}
