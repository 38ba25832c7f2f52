namespace QuorCasual.UI;

/// <summary>How the program reaches the window framework at start: the window manager starts on the splash.</summary>
public static class WindowBoot
{
    public static void OpenSplash() => WindowManager.Instance?.Init(WindowId.Splash);
}
