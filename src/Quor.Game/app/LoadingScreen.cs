using Quor.Engine.Loop;
using TamblinGames.Core.Utils;

namespace QuorCasual.Menu.Loading;

// Minimal for now: loads the scene straight through the engine; the loading screen replaces it.
public sealed class LoadingScreen
{
    /// <summary>The loading screen has finished its transition into the next scene.</summary>
    public static event Action? OnEndedLoadingScreen;

    static LoadingScreen() => StaticStateRegistry.Register(() => OnEndedLoadingScreen = null);

    /// <summary>Whether a loading screen exists; the stand-in never shows one.</summary>
    public static bool isInstanced() => false;

    internal static void RaiseEndedLoadingScreen() => OnEndedLoadingScreen?.Invoke();

    public static bool LoadScene(string nextScene, ScreenOrientation nextOrientation, int loadTransition, bool showTip, bool autoActivate)
    {
        var scenes = World.Current.Scenes;
        if (!scenes.IsRegistered(nextScene))
        {
            Debug.LogError("[LoadingScreen] LoadScene: unknown scene " + nextScene);
            return false;
        }
        scenes.Load(nextScene);
        return true;
    }
}
