using Quor.Engine.Loop;
using TamblinGames.Core.Utils;

namespace QuorCasual.Menu.Loading;

// Minimal for now: loads the scene straight through the engine; the loading screen replaces it.
public sealed class LoadingScreen
{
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
