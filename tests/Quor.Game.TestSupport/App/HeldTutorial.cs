using Quor.Engine.Objects;

namespace Quor.Game.Tests.App;

/// <summary>
/// A tutorial that plays in the running game until the test lets it go: the tutorial manager's current item, a
/// step that reports itself playing while held and is recorded nowhere. Disposing it lets it end.
/// </summary>
public sealed class HeldTutorial : IDisposable
{
    private readonly HeldStep step;

    private HeldTutorial(HeldStep step) => this.step = step;

    /// <summary>Starts it on the application manager's tutorial manager, which must exist.</summary>
    public static HeldTutorial Start()
    {
        var manager = TutorialsManager.Current ?? throw new InvalidOperationException("the game has no tutorial manager");
        var step = new SceneObject("Held tutorial").Add<HeldStep>();
        step.isTesting = true;
        manager.currentItem = step;
        return new HeldTutorial(step);
    }

    public void Dispose() => step.playing = false;

    /// <summary>The step the manager plays: it plays until it is let go.</summary>
    public sealed class HeldStep : AbstractTutorialItem
    {
        public bool playing = true;

        public override void PlayTutorial() { }

        public override bool IsPlayingTutorial() => playing;
    }
}
