namespace Core.Json.Areas;

/// <summary>The first-play tweaks, as stored.</summary>
public class FTUE
{
    private readonly FTUEJson ftue;

    public FTUE(FTUEJson ftue) => this.ftue = ftue;

    public List<FTUEGameTweak>? GetGameFTUETweaks() => ftue.ftueGameTweaks;

    public List<FTUEProgressionTweak>? GetProgressionFTUETweaks() => ftue.ftueProgressionTweaks;
}

/// <summary>The tutorial items of each scene.</summary>
public class Tutorials
{
    private readonly TutorialsDataJson? tutorials;

    public Tutorials(TutorialsDataJson? tutorials) => this.tutorials = tutorials;

    /// <summary>A new list with the scene's tutorial items; none when nothing is configured for the scene.</summary>
    public List<string>? GetTutorialsForScene(string? sceneName)
    {
        if (tutorials?.scenesTutorials is not { Length: > 0 } scenes || string.IsNullOrEmpty(sceneName)) return null;
        foreach (var entry in scenes)
            if (entry.scene == sceneName) return entry.tutorialItems == null ? new List<string>() : new List<string>(entry.tutorialItems);
        return null;
    }
}
