using Quor.Engine.Objects;

/// <summary>
/// Shows which end of a portal pair a cell is, plays a short effect and the "Portal" sound each time a tile leaves
/// or arrives through it, and switches its decorations on when the game starts.
/// Lifecycle: inert from creation until the portal cell calls <see cref="Init"/> once the board is set up; then it
/// follows its portal's teleports for the rest of the level.
/// </summary>
public class PortalBoardPieceRenderer : PieceRenderer
{
    public const string PORTAL_AUDIO_EVENT = "Portal";

    public SceneObject? topGO;
    public SceneObject? bottomGO;
    public SceneObject? effectFromGO;
    public SceneObject? effectToGO;
    public float timeToDisableEffect = 0.4f;
    public SceneObject?[] enableOnStartGame = Array.Empty<SceneObject?>();
    public string[] askCamerasForLayers = Array.Empty<string>();
    public PortalBoardPiece? owner;

    private readonly PortalBoardPiece.TeleportCallback fromHandler;
    private readonly PortalBoardPiece.TeleportCallback toHandler;
    private readonly Action<int> startGameHandler;
    private bool listeningStart;

    public PortalBoardPieceRenderer()
    {
        fromHandler = (_, _, _) => PlayEffeect(effectFromGO);
        toHandler = (_, _, _) => PlayEffeect(effectToGO);
        startGameHandler = HandleOnStartGame;
    }

    public override void InitComponent() { }

    public void Init(PortalBoardPiece portalPiece)
    {
        var utils = QuorCasual.Utils.HalvaneUtils.IsInstanceValid ? QuorCasual.Utils.HalvaneUtils.Instance : null;
        foreach (var layer in askCamerasForLayers)
            utils?.GetCameraLayer(Quor.Engine.Objects.Layers.NameToLayer(layer), true);
        if (owner != null)
        {
            owner.OnTeleportFrom -= fromHandler;
            owner.OnTeleportTo -= toHandler;
        }
        owner = portalPiece;
        owner.OnTeleportFrom += fromHandler;
        owner.OnTeleportTo += toHandler;
        UpdateRenderer();
        if (BoardEngineLinks.Logic is { isMatch3EngineGameStarted: true }) HandleOnStartGame(0);
        else if (!listeningStart)
        {
            Match3Logic.OnStartGame += startGameHandler;
            listeningStart = true;
        }
    }

    /// <summary>The exit graphic for an exit portal, the entry graphic otherwise.</summary>
    public void UpdateRenderer()
    {
        topGO?.SetActive(false);
        bottomGO?.SetActive(false);
        if (owner is { isExitFromBoard: true }) topGO?.SetActive(true);
        else bottomGO?.SetActive(true);
    }

    /// <summary>Shows the effect for <see cref="timeToDisableEffect"/> seconds with the portal sound; the first delay to end hides it.</summary>
    public void PlayEffeect(SceneObject? effect)
    {
        if (effect == null) return;
        effect.SetActive(true);
        AudioEventsBroadcaster.SendAudioEvent(PORTAL_AUDIO_EVENT, EventOption.PLAY, null);
        StartRoutine(HideLater(effect));
    }

    private System.Collections.IEnumerator HideLater(SceneObject effect)
    {
        yield return Quor.Engine.Routines.Wait.Seconds(timeToDisableEffect);
        if (effect.IsAlive()) effect.SetActive(false);
    }

    private void HandleOnStartGame(int _)
    {
        if (listeningStart) Match3Logic.OnStartGame -= startGameHandler;
        listeningStart = false;
        foreach (var obj in enableOnStartGame) obj?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (listeningStart) Match3Logic.OnStartGame -= startGameHandler;
        listeningStart = false;
        if (owner == null) return;
        owner.OnTeleportFrom -= fromHandler;
        owner.OnTeleportTo -= toHandler;
    }
}
