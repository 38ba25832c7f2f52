using Quor.Engine.Assets;
using Quor.Engine.Objects;
using QuorCasual.RewardsSystem;

/// <summary>
/// Holds the link-and-destroy power-up to an exact chain length during its lesson. Armed, it constrains the effect
/// created last (and every effect created while armed): no linking through empty cells, a chain of exactly the
/// lesson's length, and a pop-up and power-up that cannot be cancelled until the power-up is launched. It disarms
/// itself when the power-up's pop-up closes.
/// </summary>
public sealed class LinkAndDestroyTutorialHelper : Component
{
    public int minTilesToDestroy;
    public int maxTilesToDestroy;
    public ObjectTemplate? tutorialSelectedGraphicPrefab;
    public ObjectTemplate? tutorialLinkGameObject;
    public bool isTutorialHelping;
    public PowerUpPopUpController? powerUpPopUpController;
    public LinkAndDestroyEffect? linkAndDestroy;
    public PowerUpEffect? powerUpEffect;
    private bool popUpListening;

    protected override void OnCreate()
    {
        isTutorialHelping = false;
        LinkAndDestroyEffect.OnLinkAndDestroyEffectCreated += HandleOnLinkAndDestroyEffectCreated;
    }

    public void ActivateTutorialHelper()
    {
        isTutorialHelping = true;
        ListenToPopUp(true);
        ApplyTutorialHelper();
    }

    /// <summary>
    /// Remembers the new effect with the pop-up and action of the power-up that made it: the selected power-up, else the
    /// HUD's fourth button.
    /// </summary>
    public void HandleOnLinkAndDestroyEffectCreated(LinkAndDestroyEffect effect)
    {
        if (!QuorGame.IsInstanceValid) return;
        var owner = AbstractPowerUp.usingPUP.IsAlive() ? AbstractPowerUp.usingPUP : QuorGame.Instance?.UI?.GetPowerUpObject(3)?.Get<AbstractPowerUp>();
        powerUpPopUpController = owner?.buttonGraphicSwaper?.popUpController;
        powerUpEffect = owner?.PowerUpActionInst as PowerUpEffect;
        linkAndDestroy = effect;
        if (isTutorialHelping) ApplyTutorialHelper();
    }

    public void ApplyTutorialHelper()
    {
        if (!linkAndDestroy.IsAlive() || powerUpPopUpController == null || powerUpEffect == null) return;
        if (tutorialSelectedGraphicPrefab != null) linkAndDestroy!.selectedGraphicPrefab = tutorialSelectedGraphicPrefab;
        if (tutorialLinkGameObject != null) linkAndDestroy!.linkGameObject = tutorialLinkGameObject;
        linkAndDestroy!.isTutorial = true;
        linkAndDestroy.canLinkThroughBlanks = false;
        linkAndDestroy.minSelectedTiles = minTilesToDestroy;
        linkAndDestroy.maxSelectedTiles = maxTilesToDestroy;
        powerUpPopUpController.hasToUseTutorial = true;
        powerUpEffect.hasToUseTutorial = true;
    }

    public void HandleOnPowerUpPopUpDeactivated(PowerUpPopUpController popUp)
    {
        isTutorialHelping = false;
        ListenToPopUp(false);
    }

    private void ListenToPopUp(bool on)
    {
        if (on == popUpListening) return;
        popUpListening = on;
        if (on) PowerUpPopUpController.OnPowerUpPopUpDeactivated += HandleOnPowerUpPopUpDeactivated;
        else PowerUpPopUpController.OnPowerUpPopUpDeactivated -= HandleOnPowerUpPopUpDeactivated;
    }

    protected override void OnDestroy()
    {
        LinkAndDestroyEffect.OnLinkAndDestroyEffectCreated -= HandleOnLinkAndDestroyEffectCreated;
        ListenToPopUp(false);
    }
}
