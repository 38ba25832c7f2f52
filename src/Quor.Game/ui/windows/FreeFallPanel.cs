using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.Game.WorldRepresentation.Layout;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>The free-fall pop-up's sentence: what the won level achieved.</summary>
public sealed class FreeFallViewConfigurator : WindowViewConfigurator
{
    public Label? goalCompletedText;

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        if (goalCompletedText == null || !QuorGame.IsInstanceValid || QuorGame.Instance is not { } game) return;
        if (game.levelCompletedTextController is not { } texts || game.UI is not { } hud) return;
        goalCompletedText.Text = texts.GetText(hud.CurrentWinConditions) ?? "";
    }
}

/// <summary>
/// The free-fall pop-up: announces the completed level with the chapter robot's celebration while the moves left
/// are spent, and closes itself <see cref="waitTime"/> seconds after its entry.
/// </summary>
public sealed class FreeFallPanelWindowLogic : WindowLogic
{
    public const float WAIT_TIME = 3f;
    public const string FREE_FALL_PICTURE_PATH = "Game/Puzzles/Panels/{0}/FreeFall";

    public Transform? panelTransform;
    public float waitTime = WAIT_TIME;
    public SceneObject? celebrationInstance;
    public SceneObject? freeFallPicture;

    static FreeFallPanelWindowLogic()
    {
        MethodRegistry.Register<FreeFallPanelWindowLogic>(nameof(InstantiateFreeFallPicture), static l => l.InstantiateFreeFallPicture());
    }

    public override void WindowPreShow(Window window, bool forward)
    {
        // The steps of the wait before closing are ready before the entry ends.
        WaitThen<FreeFallPanelWindowLogic, object?>.Reserve(1);
        celebrationInstance = WorldLayouts.ShowCelebration(BlackBoard.Instance?.chapterName);
        // The game's free-fall template shows its chapter's picture behind the sentence.
        InstantiateFreeFallPicture();
        base.WindowPreShow(window, forward);
    }

    /// <summary>The picture's resource for a chapter: its name up to the first space ("Orvessa" for "Orvessa 2").</summary>
    public static string FreeFallPicturePath(string? chapterName)
    {
        var name = chapterName ?? "";
        var space = name.IndexOf(' ', StringComparison.Ordinal);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, FREE_FALL_PICTURE_PATH, space >= 0 ? name[..space] : name);
    }

    /// <summary>Places the chapter's free-fall picture under the panel, at scale one (the previous one removed).</summary>
    public void InstantiateFreeFallPicture()
    {
        if (freeFallPicture.IsAlive()) Quor.Engine.Loop.World.Current.Destroy(freeFallPicture!);
        freeFallPicture = null;
        var chapter = BlackBoard.IsInstanceValid ? BlackBoard.Instance?.chapterName : null;
        if (!LevelLayoutEditor.Data.Utils.IsSafeName(chapter) || Quor.Engine.Assets.ResourceLibrary.LoadTemplate(FreeFallPicturePath(chapter)) is not { } template)
        {
            Debug.LogError("Could not load Objective Panel picture " + FreeFallPicturePath(chapter));
            return;
        }
        // Under the panel at its centre, behind the panel's texts.
        var picture = Quor.Engine.Loop.World.Current.Instantiate(template, panelTransform ?? Transform);
        picture.Transform.SetAsFirstSibling();
        picture.Transform.LocalScale = System.Numerics.Vector3.One;
        freeFallPicture = picture;
    }

    public override void WindowAnimationEnded(Window window, GUIAnimationContext guiAnimationContext)
    {
        base.WindowAnimationEnded(window, guiAnimationContext);
        if (guiAnimationContext == GUIAnimationContext.Entry) RunRoutine(WaitThen.Call(this, closeAfterWait).AfterSeconds(waitTime));
    }

    /// <summary>The end of the wait after the entry.</summary>
    private static readonly Action<FreeFallPanelWindowLogic> closeAfterWait = static l => HalvaneWindowLogic.CloseOwnPopup(l);
}
