/*
 * Drives the bundle queue from request to recorded download, using a content folder written for
 * each test. The constructor writes the bundles and their manifest, points the engine's paths at
 * them, sets a configuration with sizes and builds the loader object. A test then usually calls
 * Connect to read the manifest, queues names and steps frames with RunQueue until the queue is
 * idle. Results arrive through two static events, recorded in fields, and through the hashes the
 * queue stores in the settings. Later tests read assets back through TamblinAssetBundleManager and
 * check which source folders are accepted.
 */
using Quor.Engine.Assets.Bundles;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;

namespace Quor.Game.Tests.Content;

/// <summary>The bundle queue over a content folder of our own with bundles "a", "b", "c" and a 100 MB "big".</summary>
public sealed class BundleQueueTests : ContentTest
{
    private readonly string content;
    private readonly BundlesController queue;
    /// <summary>
    /// Names in the order their downloads finished, which is how the tests observe the queue's
    /// order.
    /// </summary>
    private readonly List<string> downloaded = new();
    private int allDownloaded;

    public BundleQueueTests()
    {
        // The folder lies beside P, and the random part of its name keeps the tests from sharing
        // one. GetFullPath removes the ".." step.
        content = Path.GetFullPath(Path.Combine(P, "..", "content-" + Guid.NewGuid().ToString("N")));
        WriteBundles(("a", "A"), ("b", "B"), ("c", "C"), ("big", "BIG"));
        EngineServices.Paths = new FixedPaths(P, content, host.Paths.ResourcesPath, host.Paths.TemporaryPath);
        // Only "big" and "a" have an entry. "b" and "c" have no configured size, which the
        // free-space tests rely on.
        QuorManager.Instance!.configuration = new Core.Json.DataConf(Doc("{'assetBundles':{'bundlesToDownload':[{'name':'big','size':100},{'name':'a','size':0}]}}"));
        var obj = new SceneObject("Loader");
        obj.Add<ExternalDataController>();
        queue = obj.Add<BundlesController>();
        queue.isInternal = true;
        // The events belong to the type, not to this queue, and they are attached before any frame
        // runs so that no early download is missed.
        BundlesController.OnAssetBundleDownloaded += downloaded.Add;
        BundlesController.OnAllAssetBundlesDownloaded += () => allDownloaded++;
    }

    /// <summary>
    /// Each hash is computed from the very bytes written, so manifest and files agree after every
    /// call. A second call with a changed text therefore yields a new hash for that bundle. Each
    /// bundle holds one text asset named "t".
    /// </summary>
    private void WriteBundles(params (string Name, string Text)[] bundles)
    {
        var folder = Path.Combine(content, "bundles");
        Directory.CreateDirectory(folder);
        var entries = new List<string>();
        foreach (var (name, text) in bundles)
        {
            // With two dollar signs, single braces are literal JSON and double braces insert a
            // value.
            var bytes = System.Text.Encoding.UTF8.GetBytes($$"""{ "assets": [ { "name": "t", "text": "{{text}}" } ] }""");
            File.WriteAllBytes(Path.Combine(folder, name + ".bundle"), bytes);
            entries.Add($$"""{ "name": "{{name}}", "hash": "{{BundleHash.Of(bytes)}}" }""");
        }
        File.WriteAllText(Path.Combine(folder, "manifest.json"), "{ \"bundles\": [" + string.Join(",", entries) + "] }");
    }

    /// <summary>The manifest read as the start-up's initialisation leaves it.</summary>
    private void Connect()
    {
        // The frame limit turns a stuck initialisation into a failed assertion instead of an
        // endless wait.
        var routine = queue.StartRoutine(queue.InitializeAssetsBundles());
        Assert.True(host.RunUntil(() => routine.IsDone, 60));
        Assert.True(queue.isConnected);
    }

    /// <summary>
    /// Both conditions are needed: an empty list may still have a transfer running, and an idle
    /// moment may still have names waiting.
    /// </summary>
    private void RunQueue() => Assert.True(host.RunUntil(() => !queue.isDownloading && queue.listToDownload!.Count == 0, 200));

    [Fact]
    public void Bundles_queue_last_given_first_and_each_is_recorded_with_its_hash()
    {
        Connect();
        queue.LoadBundles(new List<string> { "a", "b" });
        // Each name is put at the front as it is read, so the list a, b becomes b, a.
        Assert.Equal(["b", "a"], queue.listToDownload!);
        RunQueue();

        Assert.Equal(["b", "a"], downloaded);
        // This event comes once for a queue that has run empty, not once for each bundle.
        Assert.Equal(1, allDownloaded);
        var manifest = AssetBundleDownloadManager.AssetBundleManifestObject!;
        // The manifest's hash is stored under the bundle's own name, and that record is what a
        // later check compares.
        Assert.Equal(manifest.GetHash("a").ToString(), host.Settings.GetString("a"));
        Assert.True(queue.IsBundleDownloaded("a"));
        Assert.False(queue.IsBundleDownloaded("c"));

        // Cached names are never queued again, and a call whose names are all cached announces nothing.
        queue.LoadBundles(new List<string> { "a", "b" });
        Assert.Empty(queue.listToDownload!);
        Assert.Equal(1, allDownloaded);
    }

    [Fact]
    public void A_name_given_again_moves_to_the_front()
    {
        // The first call leaves c, b, a. Asking for "a" again lifts it out of last place, giving
        // a, c, b without a duplicate. No frames are stepped, so nothing leaves the list in
        // between.
        queue.LoadBundles(new List<string> { "a", "b", "c" });
        queue.LoadBundles(new List<string> { "a" });
        Assert.Equal(["a", "c", "b"], queue.listToDownload!);
    }

    [Fact]
    public void Requests_before_the_manifest_are_queued_and_fetched_once_it_is_read()
    {
        // Connect is left out on purpose: the request itself has to lead to the manifest being
        // read, and a copy of the manifest must be kept on disk.
        queue.LoadBundles(new List<string> { "c" });
        Assert.True(host.RunUntil(() => downloaded.Count == 1, 200));
        Assert.Equal(["c"], downloaded);
        Assert.True(File.Exists(QuorCasual.RewardsSystem.PersistentFolders.AssetBundleManifestFile));
    }

    [Theory]
    [InlineData(102_400, true)]   // 100.0 MB free: the 100 MB bundle fits
    [InlineData(101_888, false)]  // 99.5 MB free: the dialog, and nothing downloads
    public void A_bundle_downloads_only_when_the_storage_has_room_for_its_configured_size(int freeKb, bool fetched)
    {
        // The storage reports kilobytes and the configured size is in megabytes: 102,400 / 1024 is
        // exactly 100, which is enough, and 101,888 / 1024 is 99.5, which is not.
        EngineServices.Storage = new FixedStorageInfo(freeKb);
        Connect();
        queue.LoadBundles(new List<string> { "big" });
        // A fixed number of frames is used because a refused bundle stays in the list, so RunQueue
        // would wait for an empty queue until it failed.
        host.Step(10);
        Assert.Equal(fetched, downloaded.Contains("big"));
        Assert.Equal(!fetched, queue.listToDownload!.Contains("big"));
        Assert.Equal(!fetched, Logged("[Load Bundles] Not enough free space, needed: 100Mb free: 99.5Mb"));
    }

    [Fact]
    public void A_bundle_with_no_configured_size_downloads_whatever_the_free_space()
    {
        // "c" has no configured size, so there is nothing to compare with the free space, and even
        // 0 KB does not hold it back.
        EngineServices.Storage = new FixedStorageInfo(0);
        Connect();
        queue.LoadSingleBundle("c");
        RunQueue();
        Assert.Equal(["c"], downloaded);
    }

    [Fact]
    public void A_new_manifest_that_changes_a_hash_makes_the_bundle_count_as_not_cached()
    {
        Connect();
        queue.LoadSingleBundle("a");
        RunQueue();
        // Only the text of "a" differs, so only its hash changes.
        WriteBundles(("a", "A2"), ("b", "B"), ("c", "C"), ("big", "BIG"));
        // Reading the manifest again is enough: the hash stored for "a" no longer equals the new
        // one, so the bundle counts as missing until it is fetched again.
        AssetBundleDownloadManager.Loader!.LoadManifest();

        Assert.False(queue.IsBundleDownloaded("a"));
        queue.LoadSingleBundle("a");
        RunQueue();
        Assert.True(queue.IsBundleDownloaded("a"));
    }

    [Fact]
    public void Without_a_bundle_folder_the_manifest_is_missing_and_waits_for_it_end()
    {
        Directory.Delete(Path.Combine(content, "bundles"), recursive: true);
        // The routine has to end although there is nothing to read, because start-up code waits
        // for it. The failure shows in isConnected and ManifestUnavailable.
        var routine = queue.StartRoutine(queue.InitializeAssetsBundles());
        Assert.True(host.RunUntil(() => routine.IsDone, 60));
        Assert.False(queue.isConnected);
        Assert.True(AssetBundleDownloadManager.ManifestUnavailable);
        Assert.False(queue.IsBundleDownloaded("a"));
    }

    [Fact]
    public void Two_requests_for_one_asset_load_it_once_and_a_scene_load_forgets_it()
    {
        Connect();
        queue.LoadSingleBundle("a");
        RunQueue();
        var facade = TamblinAssetBundleManager.Instance!;
        object? first = null, second = null;
        var r1 = facade.StartRoutine(facade.LoadAssetAsync<TextAsset>("a", "t", a => first = a));
        // The second request is started while the first is still under way, and both callbacks
        // must receive the same object.
        var r2 = facade.StartRoutine(facade.LoadAssetAsync<TextAsset>("a", "t", a => second = a));
        Assert.True(host.RunUntil(() => r1.IsDone && r2.IsDone, 60));
        Assert.NotNull(first);
        Assert.Same(first, second);

        // After the loaded assets are forgotten, the same asset can be loaded anew from the
        // bundle.
        facade.ClearDictionaryOfLoadedAssets();
        object? third = null;
        var r3 = facade.StartRoutine(facade.LoadAssetAsync<TextAsset>("a", "t", a => third = a));
        Assert.True(host.RunUntil(() => r3.IsDone, 60));
        Assert.Equal("A", ((TextAsset)third!).Text);
    }

    [Fact]
    public void A_next_start_loads_a_cached_bundle_through_the_kept_manifest_before_fetching_a_new_one()
    {
        Connect();
        queue.LoadSingleBundle("b");
        RunQueue();
        // Reset stands for a new process: the static state goes, while the settings and the files
        // on disk stay. With the bundle deleted from the content folder, the asset can only come
        // from the cached copy.
        AssetBundleDownloadManager.Reset();
        File.Delete(Path.Combine(content, "bundles", "b.bundle"));

        var asset = TamblinAssetBundleManager.Instance!.LoadAsset<TextAsset>("b", "t");

        Assert.Equal("B", asset!.Text);
        Assert.True(AssetBundleDownloadManager.isLocalManifest);
    }

    // Before any manifest is fetched or kept, a load takes the content folder's manifest as the kept copy; a data
    // folder that cannot be written is left as it is.
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void A_first_load_keeps_the_shipped_manifest_when_none_is_kept_yet(bool shipsBundles, bool readOnly, bool kept)
    {
        var file = PersistentFolders.AssetBundleManifestFile;
        // The cases depend on no manifest having been kept yet, and the constructor must not have
        // caused one.
        Assert.False(File.Exists(file));
        if (!shipsBundles) Directory.Delete(Path.Combine(content, "bundles"), recursive: true);
        EngineServices.ReadOnlyData = readOnly;

        var asset = TamblinAssetBundleManager.Instance!.LoadAsset<TextAsset>("a", "t");

        // Nothing has been queued or downloaded, so the asset is reachable only if the shipped
        // manifest could be kept. With a read-only data folder the load gives null although the
        // bundles are there.
        Assert.Equal(kept ? "A" : null, asset?.Text);
        Assert.Equal(kept, AssetBundleDownloadManager.isLocalManifest);
        Assert.Equal(kept, File.Exists(file));
        if (kept) Assert.Equal(File.ReadAllBytes(Path.Combine(content, "bundles", "manifest.json")), File.ReadAllBytes(file));
    }

    /// <summary>
    /// A path is judged by where it ends up: "a/../../b" enters one folder and climbs two, so it
    /// ends beside the content folder and is refused.
    /// </summary>
    [Theory]
    [InlineData("/", true)]
    [InlineData("", true)]
    [InlineData("../elsewhere", false)]
    [InlineData("a/../../b", false)]
    public void Bundles_are_served_only_from_inside_the_content_folder(string source, bool served) =>
        Assert.Equal(served, AssetBundleDownloadManager.SetSourceAssetBundleDirectory(source));

    [Fact]
    public void Outside_addresses_are_refused()
    {
        // A web address and a file address outside the content folder are both refused, and a file
        // address is accepted when it leads to a folder inside it.
        Assert.False(AssetBundleDownloadManager.SetSourceAssetBundleURL("https://example.org/Bundles/"));
        Assert.False(AssetBundleDownloadManager.SetSourceAssetBundleURL("file:///etc/"));
        Assert.True(AssetBundleDownloadManager.SetSourceAssetBundleURL("file://" + Path.Combine(content, "bundles")));
    }
}
