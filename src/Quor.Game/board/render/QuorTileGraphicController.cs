using System.Collections;
using System.Globalization;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using SaveGame;
using TamblinGames.Core.Utils;
using HalvaneUtils = QuorCasual.Utils.HalvaneUtils;

/// <summary>
/// The graphics companion of special tiles whose renderer and destroy graphic depend on the chapter played: both
/// templates come from the chapter's tile bundle "tiles/{chapter}/{rendererName}" (or from the built-in resources
/// when the configuration keeps that bundle out of bundles), optionally with the tile's art variant appended to
/// their names. Graphics asked for before both templates are ready are made in the first frame they are.
/// </summary>
public class QuorTileGraphicController : TileGraphicController
{
    public const string BUNDLE_PREFIX = "tiles/{0}/{1}";
    public const string BOARD_SCENE = "3_Game";

    public bool allowGlow;
    public bool haveVariant;
    public bool allowChapterRenderer;
    public string rendererName = string.Empty;
    public string namePrefab = string.Empty;
    public bool allowChapterDestroyEffect;
    public string destroyPrefab = string.Empty;
    public bool isRendererConfigured;
    public bool isDestroyConfigured;
    public string completeNamePrefab = string.Empty;
    public string completeDestroyPrefab = string.Empty;

    /// <summary>The glow overlay driver of the created renderer, taken at start when the tile may glow.</summary>
    public QuorCasual.Game.Feedback.QuorGlowEffectsController? _glowEffectsController;

    protected override void OnStart()
    {
        base.OnStart();
        if (tileRenderer.IsAlive() && allowGlow) _glowEffectsController = tileRenderer!.Get<QuorCasual.Game.Feedback.QuorGlowEffectsController>();
    }

    public void ActivateGlow(QuorCasual.Game.Feedback.QuorGlowEffectType type, QuorCasual.Game.Feedback.QuorGlowEffectDirection direction)
    {
        if (_glowEffectsController != null && allowGlow) _glowEffectsController.ActivateGlow(type, direction);
    }

    public void DeactivateGlow()
    {
        if (_glowEffectsController != null && allowGlow) _glowEffectsController.DeactivateGlow();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!allowChapterRenderer && !allowChapterDestroyEffect) return;
        completeNamePrefab = namePrefab;
        completeDestroyPrefab = destroyPrefab;
        if (haveVariant && tile is SpecialTile special)
        {
            if (World.Current.Scenes.ActiveScene.Name == BOARD_SCENE) QuorGame.Instance?.AddVariant(special.tileType, special.variant);
            var suffix = special.variant.ToString(CultureInfo.InvariantCulture);
            completeNamePrefab += suffix;
            completeDestroyPrefab += suffix;
        }
        UpdatePrefab();
    }

    /// <summary>The chapter's bundle path, both parts lower-cased.</summary>
    public string BundleName() => ChapterTemplates.BundleName(BUNDLE_PREFIX, rendererName);

    public void UpdatePrefab()
    {
        var bundle = BundleName();
        var excluded = ChapterTemplates.IsExcluded(bundle);
        if (allowChapterRenderer) ChapterTemplates.Resolve(bundle, excluded, completeNamePrefab, t => { tileRendererPrefab = t; isRendererConfigured = true; });
        else isRendererConfigured = true;
        if (allowChapterDestroyEffect) ChapterTemplates.Resolve(bundle, excluded, completeDestroyPrefab, t => { tileDestroyRendererPrefab = t; isDestroyConfigured = true; });
        else isDestroyConfigured = true;
    }

    /// <summary>With chapter templates, waits frame by frame (from now) until both are configured, then makes the graphics.</summary>
    public override void UpdateGraphics(int tileColorType)
    {
        if (!allowChapterRenderer && !allowChapterDestroyEffect)
        {
            base.UpdateGraphics(tileColorType);
            return;
        }
        StartRoutine(WaitForTemplates(tileColorType));
    }

    private IEnumerator WaitForTemplates(int tileColorType)
    {
        while (!isRendererConfigured || !isDestroyConfigured) yield return Wait.NextFrame;
        base.UpdateGraphics(tileColorType);
    }
}

/// <summary>Switches a tile renderer's animator off once its layers have settled in their resting states.</summary>
public class QuorTileRendererAnimatorOptimization : StateBehaviour
{
    public bool endStateReached;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => endStateReached = false;

    public override bool IsSetOnEntry => true;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (endStateReached) return;
        if (state.NormalizedTime >= state.Length) endStateReached = true;
        if (layer == 1 && animator.GetCurrentStateInfo(0).IsName("IdleNotGlowing")) animator.Enabled = false;
        else if (layer == 0 && animator.GetCurrentStateInfo(1).IsName("Empty")) animator.Enabled = false;
    }
}
