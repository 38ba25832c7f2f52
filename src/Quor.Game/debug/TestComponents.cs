using System.Numerics;
using Quor.Engine.Audio;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Scenes;
using QuorCasual.Demo;
using QuorCasual.Menu.Loading;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.DevTools;

// Small components for trying single features in isolation. Nothing in the game places them; the developer scene
// "DevTests" (--scene DevTests) holds the ones that show something.

/// <summary>Does nothing each frame; holds a key and a clip for trying sound by hand.</summary>
public sealed class TestAudio : Component
{
    public Key activateOnKeyCode = Key.Space;
    public AudioClip? music;
}

/// <summary>The key A asks the lives service for a life (lives are unlimited: none is taken).</summary>
public sealed class TestDecreaseLife : Component
{
    protected override void OnUpdate()
    {
        if (!InputSystem.Current.GetKeyDown(Key.A)) return;
        if (QuorCasual.AppManager.QuorManager.IsInstanceValid) QuorCasual.AppManager.QuorManager.Instance?.healthController?.ConsumeLife();
    }
}

/// <summary>Its object survives scene loads.</summary>
public sealed class TestDontDestroy : Component
{
    protected override void OnCreate() => World.Current.MarkPersistent(SceneObject);
}

/// <summary>
/// Round-trips a fixed sentence through the string cipher when started. The password is the setting
/// <see cref="PASSWORD_KEY"/>, with <see cref="DEFAULT_PASSWORD"/> when the setting is absent.
/// </summary>
public sealed class TestEncrypter : Component
{
    public const string PASSWORD_KEY = "TestEncrypterPassword";
    public const string DEFAULT_PASSWORD = "quortestcipherkeys";
    public const string TEST_SENTENCE = "Quor robots are fine";

    public string textToEncrypt = TEST_SENTENCE;
    public string password = DEFAULT_PASSWORD;
    public string encryptedText = "";
    public string desencryptedText = "";

    protected override void OnStart()
    {
        password = EngineServices.Settings.GetString(PASSWORD_KEY, DEFAULT_PASSWORD);
        if (password.Length == 0) password = DEFAULT_PASSWORD;
        encryptedText = Core.Utils.Encrypter.EncryptRijndael(textToEncrypt, password);
        desencryptedText = Core.Utils.Encrypter.DecryptRijndael(encryptedText, password);
    }
}

/// <summary>Does nothing.</summary>
public sealed class TestKeyboardEvents : Component;

/// <summary>Three buttons that open the reward and progress pop-ups with sample data.</summary>
public sealed class TestProgressPopup : Component
{
    public const string TITLE_KEY = "Mission Reward";

    protected override void OnEnable() => DevToolsRunner.Gui?.AddPanel(Draw);

    protected override void OnDisable() => DevToolsRunner.Gui?.RemovePanel(Draw);

    private void Draw(DevGui gui)
    {
        var screen = EngineServices.Screen;
        gui.BeginArea(0, screen.Height * 0.5f, screen.Width, DevGui.ROW_HEIGHT * 2 + 12, "");
        if (gui.Button("TEST PROGRESS"))
        {
            Open(WindowId.BackgroundPopup, null);
            Open(WindowId.CharacterProgressPopup, new List<object?> { "Orvessa", "Sovri", 1, true, 0, 25, 25, "ORVESSA-SOVRI-1-1", "characters/sovri", "Sovri-CharacterProgress" });
        }
        if (gui.Button("TEST REWARD CHEST")) OpenReward("Chest", "GoldBox");
        if (gui.Button("TEST REWARD CHARACTER")) OpenReward("Character", "Vorbul");
    }

    private static void OpenReward(string family, string name) =>
        Open(WindowId.RewardsPopup, new List<object?> { TITLE_KEY, new List<Reward> { new() { family = family, name = name, quantity = 1 } } });

    private static void Open(WindowId id, List<object?>? parameters)
    {
        if (!WindowManager.IsInstanceValid) return;
        WindowManager.Instance?.NavigateTo(id, parameters == null ? null : new WindowViewConfiguration(parameters), NavigationActionPriority.ExecuteWhenReady);
    }
}

/// <summary>Keys 1, 2 and 3 load the development scenes "Cinematic Test", "Map_Sarnekh" and "Home" through the loading screen.</summary>
public sealed class TestLoading : Component
{
    public static readonly string[] Scenes = ["Cinematic Test", "Map_Sarnekh", "Home"];

    protected override void OnUpdate()
    {
        var input = InputSystem.Current;
        for (var i = 0; i < Scenes.Length; i++)
            if (input.GetKeyDown(Key.Digit1 + i))
            {
                if (World.Current.Scenes.IsRegistered(Scenes[i])) LoadingScreen.LoadScene(Scenes[i], ScreenOrientation.Portrait, 0, false, true);
                else Debug.LogWarning("[TestLoading] There is no scene named \"" + Scenes[i] + "\" in this build");
            }
    }
}

/// <summary>Moves the cube along the quadratic Bézier curve from p0 through p1 to p2 as its timer runs from 0 to 1.</summary>
public sealed class TestScreenFish : Component
{
    public Camera? ortographicCamera;
    public Camera? perspectiveCamera;
    public Transform? cube, p0, p1, p2;
    public float speed = 0.5f;
    public float timer;
    public Vector3 initialPosition;
    public float maxDistance = 7f;

    protected override void OnEnable()
    {
        if (p0 != null) initialPosition = p0.Position;
    }

    protected override void OnUpdate()
    {
        if (cube == null || p1 == null || p2 == null) return;
        if (timer > 1f)
        {
            cube.Position = p2.Position;
            return;
        }
        timer += GameTime.Delta * speed;
        cube.Position = Bezier(initialPosition, p1.Position, p2.Position, timer);
    }

    public static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, float t) =>
        (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;

    /// <summary>The perspective camera's world point at the screen point where the orthographic camera sees the position.</summary>
    public Vector3 OrtographicToScreen(Vector3 position)
    {
        if (ortographicCamera == null || perspectiveCamera == null) return position;
        var screen = ortographicCamera.WorldToScreenPoint(position);
        return perspectiveCamera.ScreenToWorldPoint(screen);
    }
}

/// <summary>The developer scene of the test components.</summary>
public static class DevTestsScene
{
    public const string SCENE_NAME = "DevTests";

    [DemoScene(SCENE_NAME, Order = 90)]
    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Camera").Add<Camera>();
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.OrthographicSize = 6f;
        var tests = new SceneObject("Test Components");
        tests.Add<TestEncrypter>();
        tests.Add<TestDecreaseLife>();
        tests.Add<TestKeyboardEvents>();
        tests.Add<TestAudio>();
        tests.Add<TestLoading>();
        tests.Add<TestProgressPopup>();
        var fish = tests.Add<TestScreenFish>();
        fish.ortographicCamera = camera;
        fish.p0 = Point("P0", new Vector3(-3, -3, 0));
        fish.p1 = Point("P1", new Vector3(0, 4, 0));
        fish.p2 = Point("P2", new Vector3(3, -3, 0));
        var cube = new SceneObject("Cube").Add<TextRenderer>();
        cube.Text = "[]";
        cube.FontSize = 48;
        cube.CharacterSize = 0.03f;
        fish.cube = cube.Transform;
    }

    private static Transform Point(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }
}
