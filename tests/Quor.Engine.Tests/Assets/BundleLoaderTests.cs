/*
 * Exercises loading asset bundles from a folder under a headless host: the manifest, synchronous
 * and asynchronous loads, reference counts, failures, scenes, archives and a cache keyed by hash.
 * Each test writes a folder of real files below the host's temporary path and points a
 * BundleLoader at it. Asynchronous operations move on only when the host steps, so a test must
 * step frames before it reads their results. The manifest has to be loaded before bundles can be
 * found, which MakeLoader does for the tests that use it. ResourceLibrary is static, so the test
 * that registers a resource there also removes it.
 */
using System.Collections;
using Quor.Engine.Assets;
using Quor.Engine.Assets.Bundles;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;

namespace Quor.Engine.Tests.Assets;

public class BundleLoaderTests
{
    // A bundle folder: "shared" <- "ui" <- "chapter1"; "broken" is listed but has no file; "bad" is not JSON.
    private static string MakeFolder(HeadlessHost host)
    {
        // The new Guid gives each call a folder of its own, so files deleted or damaged by one
        // test are not seen by another.
        var folder = Path.Combine(host.Paths.TemporaryPath, "bundles-" + Guid.NewGuid().ToString("N"));
        // A slash in a bundle name means a subfolder. It is made first because File.WriteAllText
        // does not create missing folders.
        Directory.CreateDirectory(Path.Combine(folder, "chapter1"));
        // The manifest states no hashes, so the ones the tests read have to come from the bundle
        // files themselves.
        File.WriteAllText(Path.Combine(folder, "manifest.json"), """
        { "bundles": [
            { "name": "shared" },
            { "name": "ui", "dependencies": ["shared"] },
            { "name": "chapter1/atlas", "dependencies": ["ui"] },
            { "name": "broken" },
            { "name": "bad" },
            { "name": "../escape" }
        ] }
        """);
        File.WriteAllText(Path.Combine(folder, "shared.bundle"), """{ "assets": [ { "name": "hello", "text": "hi" } ] }""");
        // Neither entry carries data: "Panel" is found through ResourceLibrary and "Hub" through
        // the world's registered scenes, so a test must register them before it uses them.
        File.WriteAllText(Path.Combine(folder, "ui.bundle"), """{ "assets": [ { "name": "Panel", "resource": "Test/Panel" }, { "name": "Hub", "scene": "HubScene" } ] }""");
        // A "file" path starts at the bundle folder, not beside the .bundle file: the atlas lies
        // in chapter1 and still writes "chapter1/notes.txt".
        File.WriteAllText(Path.Combine(folder, "chapter1", "atlas.bundle"), """{ "assets": [ { "name": "notes", "file": "chapter1/notes.txt" }, { "name": "sneaky", "file": "../outside.txt" } ] }""");
        File.WriteAllText(Path.Combine(folder, "chapter1", "notes.txt"), "chapter notes");
        File.WriteAllText(Path.Combine(folder, "bad.bundle"), "not json");
        return folder;
    }

    /// <summary>
    /// The manifest is already loaded when this returns, so a test that needs a loader without one
    /// has to construct it directly. The caller disposes the loader, and the out folder lets it
    /// change files afterwards.
    /// </summary>
    private static BundleLoader MakeLoader(HeadlessHost host, out string folder, BundleCache? cache = null)
    {
        folder = MakeFolder(host);
        var loader = new BundleLoader(folder, cache);
        Assert.NotNull(loader.LoadManifest());
        return loader;
    }

    [Fact]
    public void Manifest_lists_bundles_hashes_and_dependencies_in_order_and_refuses_unsafe_names()
    {
        using var host = new HeadlessHost();
        using var loader = MakeLoader(host, out var folder);
        var m = loader.Manifest!;
        // Five of the six listed names remain. "broken" and "bad" are kept because being listed
        // does not depend on the bundle being loadable; "../escape" is dropped and leaves a log
        // line, checked below.
        Assert.Equal(new[] { "shared", "ui", "chapter1/atlas", "broken", "bad" }, m.GetAllBundles());
        // Dependencies come deepest first and without the bundle itself: the atlas needs "ui",
        // which needs "shared", giving shared, ui. The direct list stops at "ui".
        Assert.Equal(new[] { "shared", "ui" }, m.GetAllDependencies("chapter1/atlas"));
        Assert.Equal(new[] { "ui" }, m.GetDirectDependencies("chapter1/atlas"));
        Assert.Equal(BundleHash.Of(File.ReadAllBytes(Path.Combine(folder, "shared.bundle"))), m.GetHash("shared"));
        Assert.Matches("^[0-9a-f]{32}$", m.GetHash("shared").ToString());
        // With no file there is nothing to hash, and the answer is an invalid hash rather than an
        // exception.
        Assert.False(m.GetHash("broken").IsValid);
        Assert.True(host.Log.Contains("../escape"));
    }

    [Fact]
    public void Asynchronous_load_completes_on_a_later_frame_with_dependencies_loaded_first()
    {
        using var host = new HeadlessHost();
        using var loader = MakeLoader(host, out _);
        var order = new List<string>();
        var op = loader.LoadBundleAsync("chapter1/atlas");
        // Subscribing after the call is early enough, since the operation cannot finish before a
        // step. The handler copies the loaded names at the moment of completion, which is how the
        // test sees that the dependencies went in first.
        op.Completed += _ => order.AddRange(loader.LoadedBundles);
        Assert.False(op.IsDone);
        Assert.Null(loader.GetLoaded("shared"));

        // Three bundles are wanted here, yet two frames cover them all: dependencies do not add
        // two frames each.
        host.Step();
        Assert.False(op.IsDone); // fetches take two frames
        host.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal("chapter1/atlas", op.Bundle!.Name);
        Assert.Equal(new[] { "shared", "ui", "chapter1/atlas" }, order);
        Assert.Equal("chapter notes", op.Bundle.LoadAsset<TextAsset>("notes")!.Text);
        // The path climbs out of the bundle folder, so the asset answers null although the bundle
        // lists it.
        Assert.Null(op.Bundle.LoadAsset<TextAsset>("sneaky"));
    }

    [Fact]
    public void A_routine_waits_for_an_asset_load_and_gets_the_asset_by_name()
    {
        using var host = new HeadlessHost();
        var panel = new object();
        ResourceLibrary.Register("Test/Panel", panel);
        using var loader = MakeLoader(host, out _);
        // A routine needs a component to own it, so an empty one is put on a scene object.
        var host0 = new SceneObject("Waiter").Add<Waiter>();
        object? got = null;
        var frameStarted = 0;
        var frameDone = 0;
        IEnumerator Wait()
        {
            frameStarted = host.World.Clock.FrameCount;
            var op = loader.LoadAssetAsync<object>("ui", "Panel");
            // Yielding the operation suspends the routine until the load is done, so Asset is read
            // only afterwards.
            yield return op;
            got = op.Asset;
            frameDone = host.World.Clock.FrameCount;
        }
        host.World.Routines.Start(host0, Wait());
        Assert.True(host.RunUntil(() => got != null, 10));
        Assert.Same(panel, got);
        // Strictly greater: the load may not finish within the frame that started it.
        Assert.True(frameDone > frameStarted);
        // Loading an asset by bundle name left "ui" loaded. Its scene list holds the scene's own
        // name, "HubScene", not the asset name "Hub", and leaves out the Panel entry.
        Assert.Equal(new[] { "HubScene" }, loader.GetLoaded("ui")!.GetAllScenePaths());
        ResourceLibrary.Unregister("Test/Panel");
    }

    private sealed class Waiter : Component { }

    [Fact]
    public void References_are_counted_and_the_last_unload_closes_the_bundle_and_its_dependencies()
    {
        using var host = new HeadlessHost();
        using var loader = MakeLoader(host, out _);
        var first = loader.LoadBundle("ui");
        var second = loader.LoadBundle("ui");
        Assert.Same(first, second);
        var shared = loader.LoadBundle("shared");
        Assert.Equal(2, loader.GetReferenceCount("ui"));
        // Each load of "ui" also takes a reference on "shared": two through "ui" and one taken
        // directly make three.
        Assert.Equal(3, loader.GetReferenceCount("shared"));

        Assert.True(loader.Unload("ui"));
        Assert.Equal(1, loader.GetReferenceCount("ui"));
        Assert.False(first!.IsUnloaded);
        Assert.True(loader.Unload("ui"));
        // The second unload brings "ui" to 0 and closes it. Over both unloads "shared" went from 3
        // to 1, so it stays open for the caller that loaded it directly.
        Assert.True(first.IsUnloaded);
        Assert.Null(loader.GetLoaded("ui"));
        Assert.Equal(1, loader.GetReferenceCount("shared"));
        Assert.True(loader.Unload("shared"));
        Assert.True(shared!.IsUnloaded);
        // Unloading something no longer loaded answers false instead of throwing.
        Assert.False(loader.Unload("shared"));
        Assert.Empty(loader.LoadedBundles);
    }

    [Fact]
    public void A_synchronous_load_finishes_a_fetch_under_way_and_both_loads_hold_a_reference()
    {
        using var host = new HeadlessHost();
        using var loader = MakeLoader(host, out _);
        var op = loader.LoadBundleAsync("ui");
        // No frame has passed, so the asynchronous load is still under way when the synchronous
        // one returns the bundle.
        var now = loader.LoadBundle("ui");
        Assert.NotNull(now);
        // One step is enough instead of the usual two, because the bundle is already there.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Same(now, op.Bundle);
        Assert.Equal(2, loader.GetReferenceCount("ui"));

        // Loaded and closed again while an asynchronous load waited: that load fails instead of handing out a closed bundle.
        var late = loader.LoadBundleAsync("chapter1/atlas");
        loader.LoadBundle("chapter1/atlas");
        // The waiting load does not keep the bundle open, so this unload closes it.
        loader.Unload("chapter1/atlas");
        host.Step(2);
        Assert.True(late.IsDone);
        Assert.Null(late.Bundle);
        // The overtaken load still completes, with an error and no bundle, so code waiting on it
        // does not hang; it does not open the bundle again either.
        Assert.NotNull(late.Error);
        Assert.Null(loader.GetLoaded("chapter1/atlas"));
    }

    /// <summary>
    /// A null error marks a name the manifest does not hold, whether never listed or refused. The
    /// listed bundles "broken" and "bad" fail with a message instead.
    /// </summary>
    [Theory]
    [InlineData("nothing-here", null)]
    [InlineData("broken", "file not found")]
    [InlineData("bad", "not a valid asset bundle")]
    [InlineData("../escape", null)]
    public void Missing_or_failed_bundles_answer_null_without_throwing(string name, string? error)
    {
        using var host = new HeadlessHost();
        using var loader = MakeLoader(host, out _);
        // The synchronous calls show failure only as null; the reason is read from the
        // asynchronous operation's Error.
        Assert.Null(loader.LoadBundle(name));
        Assert.Null(loader.LoadAsset<TextAsset>(name, "hello"));
        var op = loader.LoadBundleAsync(name);
        var asset = loader.LoadAssetAsync<TextAsset>(name, "hello");
        host.Step(3);
        Assert.True(op.IsDone && asset.IsDone);
        Assert.Null(op.Bundle);
        Assert.Null(asset.Asset);
        // An unlisted name ends with both Bundle and Error null, so callers have to test Bundle: a
        // missing error does not mean success.
        if (error == null) Assert.Null(op.Error);
        else Assert.Contains(error, op.Error);
        Assert.Empty(loader.LoadedBundles);
    }

    [Fact]
    public void Missing_assets_and_missing_manifest_answer_null()
    {
        using var host = new HeadlessHost();
        using var loader = MakeLoader(host, out _);
        // No bundle was loaded beforehand: LoadAsset opens "shared" by itself.
        Assert.Null(loader.LoadAsset<TextAsset>("shared", "nope"));
        Assert.Null(loader.LoadAsset<string>("shared", "hello")); // there, but not of that type
        Assert.Equal("hi", loader.LoadAsset<TextAsset>("shared", "hello")!.Text);

        using var empty = new BundleLoader(Path.Combine(host.Paths.TemporaryPath, "none"));
        Assert.Null(empty.LoadManifest());
        // Without a manifest no name can be found, so even "shared" answers null.
        Assert.Null(empty.LoadBundle("shared"));
    }

    [Fact]
    public void Fetched_versions_are_cached_by_hash_and_expire_when_unused()
    {
        using var host = new HeadlessHost();
        var now = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var cacheFolder = Path.Combine(host.Paths.PersistentDataPath, "BundleCache");
        // The cache reads the time through the lambda, which captures the variable. Assigning to
        // now later moves the cache's clock without any waiting.
        var cache = new BundleCache(cacheFolder, () => now);
        using var loader = MakeLoader(host, out var folder, cache);
        var hash = loader.Manifest!.GetHash("shared");
        Assert.False(cache.IsVersionCached("shared", hash));

        var fetch = loader.Fetch("shared");
        host.Step(2);
        Assert.True(fetch.IsDone);
        Assert.False(fetch.FromCache);
        Assert.True(cache.IsVersionCached("shared", hash));
        Assert.Equal(0, loader.GetReferenceCount("shared")); // a fetch takes no reference

        // The cached version is used even when the folder's file is gone; a reopened cache remembers it.
        File.Delete(Path.Combine(folder, "shared.bundle"));
        var again = loader.Fetch("shared");
        host.Step(2);
        Assert.True(again.FromCache);
        Assert.Equal("hi", again.Bundle!.LoadAsset<TextAsset>("hello")!.Text);
        var reopened = new BundleCache(cacheFolder, () => now);
        Assert.True(reopened.IsVersionCached("shared", hash));

        // A version marked as used survives a short expiry; one that is not goes.
        loader.Fetch("ui");
        host.Step(2);
        now = now.AddSeconds(100);
        Assert.True(cache.MarkAsUsed("shared", hash));
        // At this point "shared" was used 0 seconds ago and "ui" 100 seconds ago, so a delay of 60
        // parts them. The mark has to come before the delay is shortened, as "shared" would
        // otherwise be 100 seconds old too.
        cache.ExpirationDelay = 60;
        Assert.True(cache.IsVersionCached("shared", hash));
        Assert.False(cache.IsVersionCached("ui", loader.Manifest.GetHash("ui")));
    }

    [Fact]
    public void Manifest_fetch_and_scenes_carried_by_a_bundle()
    {
        using var host = new HeadlessHost();
        var folder = MakeFolder(host);
        // Built directly because MakeLoader would already have loaded the manifest, and the next
        // check needs it absent.
        using var loader = new BundleLoader(folder);
        var fetch = loader.FetchManifest();
        // Starting the fetch does not set the manifest; it appears once the fetch is done.
        Assert.Null(loader.Manifest);
        host.Step(2);
        Assert.True(fetch.IsDone);
        Assert.Same(fetch.Manifest, loader.Manifest);
        // Bytes holds the manifest as fetched, so parsing it again must give the same list.
        Assert.Equal(loader.Manifest!.GetAllBundles(), BundleManifest.Parse(fetch.Bytes!, folder)!.GetAllBundles());

        var built = false;
        // The bundle only names its scene; what builds it is registered with the world.
        host.World.Scenes.Register("HubScene", _ => built = true);
        Assert.Null(loader.LoadSceneAsync("ui", "HubScene")); // not loaded yet
        loader.LoadBundle("ui");
        // The bundle is loaded now, but it does not carry a scene of this name, so there is no
        // operation to wait for.
        Assert.Null(loader.LoadSceneAsync("ui", "Elsewhere"));
        var op = loader.LoadSceneAsync("ui", "HubScene", Quor.Engine.Scenes.LoadMode.Additive);
        Assert.NotNull(op);
        Assert.True(host.RunUntil(() => op!.IsDone, 20));
        Assert.True(built);

        using var empty = new BundleLoader(Path.Combine(host.Paths.TemporaryPath, "none"));
        var missing = empty.FetchManifest();
        host.Step(2);
        Assert.True(missing.IsDone);
        // A failed fetch still finishes: it reports an error and leaves the loader without a
        // manifest.
        Assert.NotNull(missing.Error);
        Assert.Null(empty.Manifest);
    }
}

/// <summary>
/// Here the manifest states a hash, so a bundle's bytes can be checked against a value that does
/// not change with the file.
/// </summary>
public class BundleVerificationTests
{
    // A folder with one archive bundle holding its document, a picture and a note, listed with its real MD5.
    private static (string Folder, byte[] Bytes) ArchiveFolder(HeadlessHost host)
    {
        var folder = Path.Combine(host.Paths.TemporaryPath, "bundles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "logos"));
        // Unequal sides make a swap of width and height show up in the size check.
        var picture = new Quor.Engine.Rendering.Texture(3, 2);
        picture.Fill(new Quor.Engine.Rendering.Color32(200, 40, 40));
        using var buffer = new MemoryStream();
        // The archive must be disposed before the buffer is read, since a zip writes its directory
        // of entries on closing. leaveOpen keeps the buffer usable after that.
        using (var zip = new System.IO.Compression.ZipArchive(buffer, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            void Entry(string name, byte[] data)
            {
                // An archive being created allows one open entry at a time, so each stream is
                // closed before the next entry starts.
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
            // Inside an archive the bundle's document is the entry "bundle.json", and its "file"
            // paths name other entries of the same archive.
            Entry("bundle.json", """{ "assets": [ { "name": "Logo", "file": "logo.png" }, { "name": "Note", "file": "texts/note.txt" }, { "name": "Out", "file": "../x.txt" } ] }"""u8.ToArray());
            Entry("logo.png", Quor.Engine.Rendering.PngWriter.Encode(picture));
            Entry("texts/note.txt", "inside"u8.ToArray());
            // This entry really exists, so a null answer for "Out" comes from refusing the path
            // and not from a missing file.
            Entry("../x.txt", "escaped"u8.ToArray());
        }
        var bytes = buffer.ToArray();
        File.WriteAllBytes(Path.Combine(folder, "logos", "es.bundle"), bytes);
        // With two dollar signs only doubled braces insert a value, which leaves the single braces
        // of the JSON as they are.
        File.WriteAllText(Path.Combine(folder, "manifest.json"), $$"""{ "bundles": [ { "name": "logos/es", "hash": "{{BundleHash.Of(bytes)}}" } ] }""");
        return (folder, bytes);
    }

    [Fact]
    public void An_archive_bundle_carries_its_files_and_its_pictures_load_as_textures()
    {
        using var host = new HeadlessHost();
        var (folder, _) = ArchiveFolder(host);
        using var loader = new BundleLoader(folder);
        loader.LoadManifest();

        var logo = loader.LoadAsset<Quor.Engine.Rendering.Texture>("logos/es", "Logo");

        Assert.NotNull(logo);
        Assert.Equal((3, 2), (logo!.Width, logo.Height));
        // Column 2, row 1 is the last pixel of a 3 by 2 picture, so reading it shows that the size
        // covers real pixels.
        Assert.Equal(new Quor.Engine.Rendering.Color32(200, 40, 40), logo.GetPixel(2, 1));
        // A second load hands out the same object, so a change made to the texture would be seen
        // by all who hold it.
        Assert.Same(logo, loader.LoadAsset<Quor.Engine.Rendering.Texture>("logos/es", "Logo"));
        Assert.Equal("inside", loader.LoadAsset<TextAsset>("logos/es", "Note")!.Text);
        Assert.Null(loader.LoadAsset<TextAsset>("logos/es", "Out"));
    }

    [Fact]
    public void A_fetched_copy_that_does_not_match_its_hash_is_refused_and_not_cached()
    {
        using var host = new HeadlessHost();
        var (folder, bytes) = ArchiveFolder(host);
        var cache = new BundleCache(Path.Combine(host.Paths.PersistentDataPath, "BundleCache"));
        using var loader = new BundleLoader(folder, cache);
        loader.LoadManifest();
        // Flips bits of one byte and keeps the length, so only the hash can tell the files apart.
        // The manifest was loaded earlier and still holds the hash of the unchanged bytes.
        bytes[^5] ^= 0x55;
        File.WriteAllBytes(Path.Combine(folder, "logos", "es.bundle"), bytes);

        var fetch = loader.Fetch("logos/es");
        host.Step(2);

        Assert.Contains("does not match the manifest's hash", fetch.Error);
        Assert.Null(fetch.Bundle);
        // The refused copy must not reach the cache, where a later fetch could find it under the
        // good hash.
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void A_damaged_cached_copy_is_dropped_and_fetched_again()
    {
        using var host = new HeadlessHost();
        var (folder, bytes) = ArchiveFolder(host);
        var cacheFolder = Path.Combine(host.Paths.PersistentDataPath, "BundleCache");
        var cache = new BundleCache(cacheFolder);
        using var loader = new BundleLoader(folder, cache);
        var hash = loader.LoadManifest()!.GetHash("logos/es");
        loader.Fetch("logos/es");
        host.Step(2);
        // A cached version is stored under its hash as file name. Overwriting that file directly
        // leaves the cache still listing the version.
        File.WriteAllText(Path.Combine(cacheFolder, hash + ".bundle"), "damaged");

        var again = loader.Fetch("logos/es");
        host.Step(2);

        Assert.Null(again.Error);
        Assert.False(again.FromCache);
        // The fetch from the folder also replaced the damaged file, so the cache holds the good
        // bytes under the same name again.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(cacheFolder, hash + ".bundle")));
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("does not match its hash", StringComparison.Ordinal));
    }
}
