/*
 * Tests the developer components one by one on a headless host: the encrypter and its cipher, the
 * curve mover, the level enders, the class file finder, the collected tile flight and the scene
 * object switch. Most tests add a component to a new scene object, step the host so that it runs,
 * and read its public state. The cipher, finder and switch are called directly as static methods.
 */
using System.Numerics;
using System.Security.Cryptography;
using Core.Utils;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using QuorCasual.DevTools;

namespace Quor.Game.Tests.DevTools;

/// <summary>The developer test components and the string cipher they try.</summary>
public sealed class TestComponentsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own host
    /// and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A null setting is not written at all, so the component has to fall back to its default
    /// password. The setting is stored before the component is added, and the step lets it run.
    /// </summary>
    [Theory]
    [InlineData(null, TestEncrypter.DEFAULT_PASSWORD)]
    [InlineData("anotherpassword", "anotherpassword")]
    public void The_encrypter_test_round_trips_its_sentence_with_the_password_from_the_settings(string? setting, string used)
    {
        if (setting != null) host.Settings.SetString(TestEncrypter.PASSWORD_KEY, setting);
        var test = new SceneObject("Test").Add<TestEncrypter>();
        host.Step();
        Assert.Equal(used, test.password);
        Assert.Equal(20, TestEncrypter.TEST_SENTENCE.Length);
        Assert.Equal(TestEncrypter.TEST_SENTENCE, test.desencryptedText);
        Assert.NotEqual(TestEncrypter.TEST_SENTENCE, test.encryptedText);
    }

    [Theory]
    [InlineData("Quor robots are fine")]
    [InlineData("Ünïcødé ✓ text")]
    [InlineData("")]
    public void Text_comes_back_from_the_cipher_and_two_encryptions_differ(string text)
    {
        // The same text and phrase must give different output on each call, yet decrypt to the
        // same text, so encrypted strings can't be compared to see whether their texts match.
        var a = Encrypter.EncryptRijndael(text, "phrase");
        var b = Encrypter.EncryptRijndael(text, "phrase");
        Assert.NotEqual(a, b);
        Assert.Equal(text, Encrypter.DecryptRijndael(a, "phrase"));
    }

    [Fact]
    public void A_wrong_pass_phrase_or_damaged_text_is_refused()
    {
        var a = Encrypter.EncryptRijndael("secret words here", "right");
        // ThrowsAny also accepts types derived from CryptographicException, while Throws below
        // wants exactly FormatException. The "!" is no Base64 character, so that text fails at
        // decoding; the 20 bytes decode properly and are refused only by the decryption.
        Assert.ThrowsAny<CryptographicException>(() => Encrypter.DecryptRijndael(a, "wrong"));
        Assert.Throws<FormatException>(() => Encrypter.DecryptRijndael("not base64!", "right"));
        Assert.ThrowsAny<CryptographicException>(() => Encrypter.DecryptRijndael(Convert.ToBase64String(new byte[20]), "right"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.5f)]
    public void The_curve_test_moves_its_cube_from_p0_towards_p2_at_its_speed(float speed, float seconds)
    {
        var fish = new SceneObject("Fish").Add<TestScreenFish>();
        fish.speed = speed;
        fish.p0 = new SceneObject("P0").Transform;
        fish.p0.Position = new Vector3(-2, 0, 0);
        fish.p1 = new SceneObject("P1").Transform;
        fish.p1.Position = new Vector3(0, 4, 0);
        fish.p2 = new SceneObject("P2").Transform;
        fish.p2.Position = new Vector3(2, 0, 0);
        fish.cube = new SceneObject("Cube").Transform;
        // The points were assigned after the component was added, so it is switched off and on to
        // be enabled again with them in place.
        fish.Enabled = false;
        fish.Enabled = true;
        host.Step();
        host.RunSeconds(seconds);
        // The expected point uses the component's own timer, so the check does not depend on how
        // many frames the run took.
        var expected = TestScreenFish.Bezier(new Vector3(-2, 0, 0), new Vector3(0, 4, 0), new Vector3(2, 0, 0), fish.timer);
        Assert.Equal(expected.X, fish.cube.Position.X, 3);
        if (speed == 0) Assert.Equal(new Vector3(-2, 0, 0), fish.cube.Position);
        // Halfway the weights are 0.25, 0.5 and 0.25: x is -0.5 + 0 + 0.5 = 0 and y is 0.5 * 4 =
        // 2.
        Assert.Equal(new Vector3(0, 2, 0), TestScreenFish.Bezier(new Vector3(-2, 0, 0), new Vector3(0, 4, 0), new Vector3(2, 0, 0), 0.5f));
    }

    /// <summary>
    /// With no level running, both components must be gone within two frames and leave the time
    /// scale at 1.
    /// </summary>
    [Fact]
    public void The_level_enders_remove_themselves_when_placed()
    {
        var o = new SceneObject("Enders");
        o.Add<AutoWin>();
        o.Add<AutoReset>();
        host.Step(2);
        Assert.Null(o.Get<AutoWin>());
        Assert.Null(o.Get<AutoReset>());
        Assert.Equal(1f, Quor.Engine.Loop.GameTime.TimeScale);
    }

    [Fact]
    public void The_class_file_finder_prefers_a_path_naming_the_class_and_drops_meta_from_it()
    {
        var root = Path.Combine(host.Paths.PersistentDataPath, "src");
        Directory.CreateDirectory(Path.Combine(root, "a"));
        File.WriteAllText(Path.Combine(root, "a", "Other.cs"), "public class Robot { }");
        // No Robot.cs exists here, only its meta file. The finder matches that path and strips
        // ".meta", so the returned path names a file that is not on disk, and it wins over
        // Other.cs, which declares the class.
        File.WriteAllText(Path.Combine(root, "a", "Robot.cs.meta"), "guid");
        File.WriteAllText(Path.Combine(root, "Notes.txt"), "class Robot");
        var byPath = ClassFileFinder.FindClassFile("Robot", root)!;
        Assert.Equal(Path.Combine(root, "a", "Robot.cs"), byPath.path);
        // Without a path naming it, the file declaring it is found ("Notes.txt" is no script file).
        File.Delete(Path.Combine(root, "a", "Robot.cs.meta"));
        Assert.EndsWith("Other.cs", ClassFileFinder.FindClassFile("Robot", root)!.path, StringComparison.Ordinal);
        Assert.Null(ClassFileFinder.FindClassFile("Nowhere", root));
        Assert.True(host.Log.Contains("Failed to lookup class file for class Nowhere"));
    }

    [Fact]
    public void The_collected_tile_test_flies_its_tile_through_the_templates_flight_and_the_flight_ends()
    {
        // The template must be registered before LoadTemplate asks for its path below.
        global::QuorCasual.RewardsSystem.CollectTilesReward.RegisterTemplate();
        var finished = new List<global::QuorCasual.RewardsSystem.CollectTilesReward>();
        global::QuorCasual.RewardsSystem.CollectTilesReward.OnFinishedMovement += finished.Add;
        var test = new SceneObject("Test").Add<CollectTileRewardTest>();
        test.doobering = Quor.Engine.Assets.ResourceLibrary.LoadTemplate(global::QuorCasual.RewardsSystem.CollectTilesReward.TEMPLATE_PATH);
        var reward = test.DoDoobering();
        Assert.NotNull(reward);
        // Half a second beyond the flight time leaves room for the finish event, which must come
        // exactly once and for this reward.
        host.RunSeconds(reward!.timeToReach + 0.5f);
        Assert.Equal(new[] { reward }, finished);
    }

    [Fact]
    public void The_collected_tile_test_without_a_flight_template_logs_and_flies_nothing()
    {
        var test = new SceneObject("Test").Add<CollectTileRewardTest>();
        // Covers both ways of having no flight: a template that builds an object without one, and
        // no template at all. Each must return null rather than throw.
        test.doobering = new Quor.Engine.Assets.ObjectTemplate("Empty", _ => { });
        Assert.Null(test.DoDoobering());
        test.doobering = null;
        Assert.Null(test.DoDoobering());
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("[CollectTileRewardTest] DoDoobering: no flight template", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first flip finds the object by name, stores it through the ref parameter and switches it
    /// off. The second has to use that stored reference, because the search skips inactive objects.
    /// An unknown name leaves the reference null.
    /// </summary>
    [Fact]
    public void A_scene_object_switch_finds_its_object_by_name_once_and_flips_it_both_ways()
    {
        var world = new SceneObject("3D World");
        SceneObject? cached = null;
        QuorCasual.DevTools.CheatController.FlipSceneObject("3D World", ref cached);
        Assert.Same(world, cached);
        Assert.False(world.ActiveSelf);
        QuorCasual.DevTools.CheatController.FlipSceneObject("3D World", ref cached);
        Assert.True(world.ActiveSelf, "the cached object is switched back on although a search no longer finds it");
        SceneObject? missing = null;
        QuorCasual.DevTools.CheatController.FlipSceneObject("KJ7_Geo", ref missing);
        Assert.Null(missing);
    }
}
