/*
 * Runs the window that shows a character gaining experience, split into logic, view and an
 * animation relay. A configuration record reaches ConfigureUI, which paints the starting values
 * and passes the model's name to the logic, which loads it on a later update. When the window is
 * up, WindowShown raises OnOpen, closes a showing without valid data, and starts the view's
 * sequence. The sequence fills the bar, plays the level-up if there is one, and leaves through
 * CollectLogic or ContinueLogic. That choice is kept in isCollect and reported by OnClose once the
 * window is hidden.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.MekkanBay;
using QuorCasual.Missions.View;
using QuorCasual.UI.Windows;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.PopUps;

/// <summary>A record holding one flag, for window parameters.</summary>
public sealed class BoolInClass
{
    public bool boolInclass;

    public BoolInClass(bool value) => boolInclass = value;
}

/// <summary>
/// The character progress pop-up's logic: its music and sounds, the character's model, and the two ways of
/// leaving. It tells the class-wide <see cref="OnClose"/> whether it ended through the level-up.
/// </summary>
public sealed class CharacterProgressPopupWindowLogic : HalvaneWindowLogic
{
    public const string PLAY_COIN_AUDIO = nameof(PlayCoinAudio);
    public const float COIN_AUDIO_DELAY = 0.3f;

    public Transform? characterReference;
    /// <summary>
    /// With isLaunched this forms a small hand-over: InstantiateCharacter sets isConfigured, and
    /// OnUpdate starts one load and sets isLaunched.
    /// </summary>
    public bool isConfigured;
    public bool isLaunched;
    public string bundle = "";
    public string prefabName = "";
    public string musicKey = "UI_Rewards_backgroundMusic";
    public string coinZoomAudioKey = "UI_Rewards_coinZoomOut";
    public string coinAudioKey = "UI_Rewards_coinExpValue";
    public bool isCollect;
    public SceneObject? model;
    private Animator? characterAnimator;

    public static event Action? OnOpen;
    /// <summary>
    /// Static, so listeners need no reference to the window. They must unsubscribe themselves, or
    /// the event keeps them alive.
    /// </summary>
    public static event Action<bool>? OnClose;

    /// <summary>
    /// Registers the method under its name, so that it can be called by a string. The other static
    /// constructors here do the same for their classes.
    /// </summary>
    static CharacterProgressPopupWindowLogic()
    {
        MethodRegistry.Register<CharacterProgressPopupWindowLogic>(PLAY_COIN_AUDIO, static l => l.PlayCoinAudio());
    }

    public Animator? CharacterAnimator => characterAnimator;

    private static AudioMixerManager? Mixer => MasterSoundManager.Instance?.audioMixerManager;

    /// <summary>A new showing of the kept pop-up: it leaves by Continue unless its Collect is pressed this time.</summary>
    public override void WindowPreShow(Window window, bool forward)
    {
        // Cleared before anything else, because the window is kept between showings and the last
        // choice would otherwise still be there.
        isCollect = false;
        base.WindowPreShow(window, forward);
        Mixer?.ChangeToUISnaposhot();
        AudioEventsBroadcaster.SendMusicEvent(musicKey, EventOption.SWITCH, null);
        AudioEventsBroadcaster.SendAudioEvent(coinZoomAudioKey, EventOption.PLAY, null);
    }

    /// <summary>The opening plays the coin sound as it starts.</summary>
    public override void WindowAnimationStarted(Window window, GUIAnimationContext guiAnimationContext)
    {
        base.WindowAnimationStarted(window, guiAnimationContext);
        if (guiAnimationContext == GUIAnimationContext.Entry) PlayCoinAudio();
    }

    /// <summary>Once up, the pop-up plays its sequence, or, opened without any configuration, says so and goes.</summary>
    public override void WindowShown(Window window)
    {
        base.WindowShown(window);
        // The order matters. Listeners run first, which includes the view's own handler for the
        // Continue button. Then a showing without data is refused, and last the sequence starts,
        // which does nothing if no record was accepted.
        OnOpen?.Invoke();
        var view = Get<CharacterProgressWindowConfigurator>();
        view?.CloseWhenNotConfigured();
        view?.OnOpenPopUp();
    }

    public override void WindowHidden(Window window)
    {
        base.WindowHidden(window);
        // Reads the flag set by CollectLogic or ContinueLogic before they asked the window manager
        // to go back. A showing closed in another way reports false, the value set in
        // WindowPreShow.
        OnClose?.Invoke(isCollect);
    }

    /// <summary>
    /// Names the model to show but does not load it. With the same bundle and name as before, the
    /// standing model and isLaunched are kept, so nothing is loaded again.
    /// </summary>
    public void InstantiateCharacter(string modelBundle, string modelName)
    {
        // The window stays loaded between collections: another character's model replaces the one shown before.
        if (modelName != prefabName || modelBundle != bundle)
        {
            // Destroyed at once and not at the end of the frame, so the old model is gone before
            // another can be placed on the same anchor.
            if (model.IsAlive()) World.Current.DestroyImmediate(model!);
            model = null;
            characterAnimator = null;
            // Lets OnUpdate start a new load for the changed model.
            isLaunched = false;
        }
        bundle = modelBundle;
        prefabName = modelName;
        isConfigured = true;
    }

    protected override void OnUpdate()
    {
        if (!isConfigured || isLaunched) return;
        // Set before the routine starts, because loading can take several frames and each further
        // update would start another load.
        isLaunched = true;
        StartRoutine(LoadCharacter());
    }

    private IEnumerator LoadCharacter()
    {
        ObjectTemplate? template = null;
        // The routine waits here until loading has ended. The callback puts the result in the
        // local variable, which stays null if no template was delivered.
        yield return CharacterModels.Load(bundle, prefabName.ToLowerInvariant(), prefabName, t => template = t);
        if (template == null)
        {
            Debug.LogError("ERROR: Character prefab could not be loaded");
            yield break;
        }
        // Without an anchor the model is placed under the window's own transform.
        model = CharacterModels.Place(template, characterReference ?? Transform);
        characterAnimator = CharacterModels.AnimatorOf(model);
    }

    /// <summary>Leaves through the level-up: the missions then show the level's rewards.</summary>
    public void CollectLogic()
    {
        // Must be set before Back, since WindowHidden reads it when the window goes.
        isCollect = true;
        WindowManager.Instance?.Back(false, NavigationActionPriority.ExecuteIfReady);
    }

    public void ContinueLogic()
    {
        isCollect = false;
        WindowManager.Instance?.Back(false, NavigationActionPriority.ExecuteIfReady);
    }

    /// <summary>
    /// The sound is requested with a delay of 0.3 s, so it comes shortly after the opening
    /// animation starts.
    /// </summary>
    public void PlayCoinAudio() => AudioEventsBroadcaster.SendAudioEvent(coinAudioKey, COIN_AUDIO_DELAY, EventOption.PLAY);
}

/// <summary>
/// The character progress pop-up's view: the character's name, level, experience bar and counter, and the
/// sequence that fills the bar from the experience before the mission to the experience after it, followed by
/// the level-up when the mission completes the level.
/// </summary>
public sealed class CharacterProgressWindowConfigurator : WindowViewConfigurator
{
    public const int MAX_LEVEL = 5;
    public const string NAME_PREFIX = "album_character_card_header_";
    public const string MAX_LEVEL_KEY = "character_maxlevel";
    public const string ON_OPEN_POPUP = nameof(OnOpenPopUp);
    public const string progressBarAudioKey = "UI_ExpLevelUpBar";
    public const string coinShineAudioKey = "UI_Rewards_coinShine";
    public const string textLevelUpIntroAudioKey = "UI_LevelUp";
    public const string textLevelUpOutroAudioKey = "";
    public const float FADE_IN_DELAY = 0.2f;
    /// <summary>
    /// Longer than the model's fade-out of 0.5 s and the light's closing of 0.4 s, so both are
    /// finished before the window is told to go.
    /// </summary>
    public const float CLOSE_WAIT = 0.7f;

    public Label? characterNameText, characterNameTextNonRomanic;
    public Label? currentLevelText, currentLevelTextNonRomanic;
    public Label? characterCoinsCounter;
    public Image? coinsProgress;
    public ParticleSystem? particleProgress;
    public RectTransform? particleProgressUi;
    /// <summary>
    /// The x of the spark at an empty and at a full bar. The window template replaces this default
    /// with the ends of its own bar.
    /// </summary>
    public Vector2 minMaxParticleProgressX = new(-380f, 380f);
    public Label? experienceWonText;
    public SceneObject? continueButton;
    public Image? iconImage;
    public Animator? levelUpUIAnimator;
    public Animator? levelUpAnimator;
    public Animator? holoLightAnimator;
    public ParticleSystem? levelUpParticle, levelUpCoinParticle;
    /// <summary>
    /// Shared by the bar's tween and the counter's loop, so both end together. The curve below
    /// shapes the bar alone; the counter rises evenly.
    /// </summary>
    public float animationsDuration = 2f;
    public Ease animationsCurve = Ease.OutQuad;

    public CharacterProgressPopupInfo? collectInfo;
    public bool isForShow;
    public bool isAnimatingCoinsText;
    public bool fadingIn;
    /// <summary>
    /// These three flags belong to one showing: whether a configuration came, whether it was turned
    /// down, and whether the sequence has begun. StaticConfigure clears them.
    /// </summary>
    private bool configuredThisShowing;
    private bool refused;
    private bool sequenceStarted;
    /// <summary>
    /// The handler now subscribed to the static OnOpen event, kept so that it can be removed again.
    /// Null when there is none.
    /// </summary>
    private Action? openHandler;

    static CharacterProgressWindowConfigurator() =>
        MethodRegistry.Register<CharacterProgressWindowConfigurator>(ON_OPEN_POPUP, static c => c.OnOpenPopUp());

    private CharacterProgressPopupWindowLogic? Logic => Get<CharacterProgressPopupWindowLogic>();

    /// <summary>
    /// Checks for a valid instance before touching it, so callers can use the null-conditional
    /// operator when no window manager exists.
    /// </summary>
    private static WindowManager? Windows => WindowManager.IsInstanceValid ? WindowManager.Instance : null;

    /// <summary>
    /// Puts the kept view back to a blank state. Clearing collectInfo matters most: OnOpenPopUp and
    /// the animation callbacks do nothing while it is null.
    /// </summary>
    public override void StaticConfigure()
    {
        configuredThisShowing = false;
        refused = false;
        sequenceStarted = false;
        collectInfo = null;
        isForShow = false;
        fadingIn = false;
        continueButton?.SetActive(false);
    }

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        configuredThisShowing = true;
        ConfigureUI(configuration);
    }

    /// <summary>
    /// Once the pop-up is up: a showing without a configuration is refused like one without its record, and a
    /// refused one closes. The close waits for the window manager, which may still be finishing the showing.
    /// </summary>
    public void CloseWhenNotConfigured()
    {
        // Passing null takes the normal refusal path, so the error is logged and the refused flag
        // set in one place.
        if (!configuredThisShowing) ConfigureUI(null);
        configuredThisShowing = true;
        if (!refused) return;
        // Cleared before going back, so a second call does not ask for a second step back.
        refused = false;
        Windows?.Back(true, NavigationActionPriority.ExecuteWhenReady);
    }

    /// <summary>
    /// Checks the record, then paints the state before the gain. A null configuration, an empty
    /// list or a first entry of another type sets the refused flag and leaves collectInfo unset, so
    /// no sequence can run.
    /// </summary>
    public void ConfigureUI(WindowViewConfiguration? configuration)
    {
        if (Windows?.CurrentWindow?.WindowViewConfigurator is MapMainViewConfigurator map) map.EnableBackButton();
        var parameters = configuration?.parameters;
        if (configuration == null || parameters == null || parameters.Count == 0)
        {
            Debug.LogError("conf " + (configuration == null) + "  parameters" + (parameters == null) + " count" + (parameters is { Count: 0 }));
            refused = true;
            return;
        }
        if (parameters[0] is not CharacterProgressPopupInfo info)
        {
            Debug.LogError("collectInfo null");
            refused = true;
            return;
        }
        collectInfo = info;
        if (parameters.Count > 1 && parameters[1] is BoolInClass forShow) isForShow = forShow.boolInclass;
        // Both the bundle and the name are needed. If either is missing, the window still works,
        // with the model left unchanged.
        if (!string.IsNullOrEmpty(info.characterPrefabBundle) && !string.IsNullOrEmpty(info.characterPrefabName))
            Logic?.InstantiateCharacter(info.characterPrefabBundle, info.characterPrefabName);
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        var total = TotalOf(info);
        isAnimatingCoinsText = false;
        if (iconImage != null && CoinOf(info.characterName) is { } coin) iconImage.Sprite = coin;
        // The cast makes this a fraction: 30 of 60 gives 0.5, where whole-number division would
        // give 0. A total of zero gives an empty bar and avoids the division.
        SetProgressBar(total == 0 ? 0f : (float)info.currentXP / total);
        Write(currentLevelText, currentLevelTextNonRomanic, string.Format(CultureInfo.InvariantCulture, WindowViews.Translate("level"), info.characterLevel));
        Write(characterNameText, characterNameTextNonRomanic, WindowViews.Translate(NAME_PREFIX + info.characterKey.ToLowerInvariant()));
        ChangeCounterText(CounterText(info.currentXP, total));
        if (experienceWonText != null) experienceWonText.Text = "+" + info.rewardXP.ToString(CultureInfo.InvariantCulture);
        // Configuring again before the window opens would leave two handlers on the event, so the
        // earlier one is removed first.
        if (openHandler != null) CharacterProgressPopupWindowLogic.OnOpen -= openHandler;
        // The handler works once: it unsubscribes itself, then shows Continue if the window was
        // opened for show. That button comes in addition to the sequence, which runs in either
        // case.
        openHandler = () =>
        {
            CharacterProgressPopupWindowLogic.OnOpen -= openHandler;
            openHandler = null;
            if (isForShow) continueButton?.SetActive(true);
        };
        CharacterProgressPopupWindowLogic.OnOpen += openHandler;
    }

    /// <summary>
    /// The total the bar counts to: the level's target, as the album shows it. A gain past the target is logged; it
    /// fills the bar, and the level-up carries the rest to the next level's bar. Without a target, the gain's end.
    /// </summary>
    public static int TotalOf(CharacterProgressPopupInfo info)
    {
        // With 30 held, 50 won and a target of 60, this is 80: the mismatch is logged and 60 is
        // returned. With a target of 0 the result is 80, and a negative sum becomes 0.
        var reached = info.currentXP + info.rewardXP;
        if (reached > info.targetXP)
            Debug.LogError("ERROR ON COLLECTINFO DATA: The targetXP not match with the calculated total. PLEASE REVISE '" + info.missionId + "' DATA!");
        return info.targetXP > 0 ? info.targetXP : Math.Max(reached, 0);
    }

    public static string CounterText(int value, int total) =>
        value.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);

    /// <summary>The character's coin: its mission emblem.</summary>
    private static Sprite? CoinOf(string characterName)
    {
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        // No mission manager, an unknown character or an empty coin icon all give null, and the
        // caller then keeps the icon it has.
        if (missions?.GetCharacter(characterName) is not { } character || string.IsNullOrEmpty(character.coinIcon)) return null;
        return Art.GameArt.Get(Art.MissionArt.EmblemPath(character.characterId));
    }

    /// <summary>
    /// Writes to the label that suits the current language and hides the other, since both lie in
    /// the same place. Either may be null.
    /// </summary>
    private static void Write(Label? romanic, Label? plain, string text)
    {
        var latin = LocalizedTexts.IsRomanic();
        var shown = latin ? romanic : plain;
        if (shown != null) shown.Text = text;
        (latin ? plain : romanic)?.SceneObject.SetActive(false);
        shown?.SceneObject.SetActive(true);
    }

    /// <summary>Once the configured pop-up is up: the bar, then the level-up or the close.</summary>
    public void OnOpenPopUp()
    {
        // Starts one sequence per showing, although the method can be reached both from
        // WindowShown and by its registered name.
        if (collectInfo == null || sequenceStarted) return;
        sequenceStarted = true;
        StartRoutine(Sequence(collectInfo));
    }

    private IEnumerator Sequence(CharacterProgressPopupInfo info)
    {
        var total = TotalOf(info);
        // Both ends are held to the total, so the counter stops at a full bar. With 30 held, 50
        // won and a target of 60 it runs from 30 to 60, and NextLevelBar shows the other 20.
        var from = Math.Min(info.currentXP, total);
        var to = Math.Min(info.currentXP + info.rewardXP, total);
        ScheduleAfter(FADE_IN_DELAY, CharacterFadeIn);
        if (levelUpUIAnimator != null)
        {
            levelUpUIAnimator.Enabled = true;
            // The state is noted before the trigger is set, because the animator changes state
            // later. Without the wait below, the length read would be that of the old state.
            var before = levelUpUIAnimator.GetCurrentStateInfo().FullPathHash;
            levelUpUIAnimator.SetTrigger("Progress");
            holoLightAnimator?.SetTrigger("Open");
            while (levelUpUIAnimator.GetCurrentStateInfo().FullPathHash == before) yield return null;
            var length = levelUpUIAnimator.GetCurrentStateInfo().Length;
            // The bar starts one second before the clip would end: a clip of 1.2 s gives a wait of
            // 0.2 s. A clip of one second or less gives no wait.
            if (length > 1f) yield return Wait.Seconds(length - 1f);
        }
        else holoLightAnimator?.SetTrigger("Open");

        AudioEventsBroadcaster.SendAudioEvent(progressBarAudioKey, EventOption.PLAY, null);
        TweenProgressBar(total == 0 ? 0f : (float)to / total);
        // Raised while the counter runs, so that NextLevelBar does not write its values in
        // between.
        isAnimatingCoinsText = true;
        var elapsed = 0f;
        while (elapsed <= animationsDuration)
        {
            var t = Math.Clamp(elapsed / animationsDuration, 0f, 1f);
            // Moves evenly and rounds down: from 30 to 60 over 2 s, the counter shows 45 after 1
            // s. It depends on elapsed time, so the frame rate does not change its speed.
            ChangeCounterText(CounterText((int)MathF.Floor(from + (to - from) * t), total));
            yield return null;
            elapsed += GameTime.Delta;
        }
        // The last turn of the loop usually falls short of the full time, so the exact end value
        // is written here.
        ChangeCounterText(CounterText(to, total));
        isAnimatingCoinsText = false;
        AudioEventsBroadcaster.SendAudioEvent(progressBarAudioKey, EventOption.STOP, null);

        if (!info.levelUp)
        {
            CharacterFadeOut();
            holoLightAnimator?.SetTrigger("Close");
            yield return Wait.Seconds(CLOSE_WAIT);
        }
        else
        {
            AudioEventsBroadcaster.SendAudioEvent(coinShineAudioKey, EventOption.PLAY, null);
            // The panel's clip calls back through the relay to change the level text and the bar,
            // while this routine goes on with the burst.
            levelUpUIAnimator?.SetTrigger("LevelUp");
            CharacterLevelUp();
            levelUpParticle?.Play(true);
            levelUpCoinParticle?.Play(true);
            if (levelUpAnimator != null)
            {
                var before = levelUpAnimator.GetCurrentStateInfo().FullPathHash;
                levelUpAnimator.SetTrigger("Enter");
                while (levelUpAnimator.GetCurrentStateInfo().FullPathHash == before) yield return null;
                var d = levelUpAnimator.GetCurrentStateInfo().Length;
                AudioEventsBroadcaster.SendAudioEvent(textLevelUpIntroAudioKey, EventOption.PLAY, null);
                AudioEventsBroadcaster.SendAudioEvent(textLevelUpOutroAudioKey, Math.Max(0f, d - 0.5f), EventOption.PLAY);
                // Holds the window for the whole burst, which also gives the panel's callbacks at
                // 0.8 s and 1 s time to arrive.
                yield return Wait.Seconds(d);
            }
            CharacterFadeOut();
            holoLightAnimator?.SetTrigger("Close");
            yield return Wait.Seconds(CLOSE_WAIT);
        }

        if (Logic is not { } logic) yield break;
        // The level-up path leaves the sound as it is. The other path puts back the default mix
        // and the planet music before it closes.
        if (info.levelUp) logic.CollectLogic();
        else
        {
            MasterSoundManager.Instance?.audioMixerManager?.ChangeToDefaultSnaposhot();
            if (MekkanBayFSM.IsInstanceValid) MekkanBayFSM.Instance?.PlayPlanetMusic();
            logic.ContinueLogic();
        }
    }

    private void ScheduleAfter(float seconds, Action action) => StartRoutine(After(seconds, action));

    private static IEnumerator After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>From the level-up animation: the level after the level-up, or the maximum-level text from level 5 on.</summary>
    public void ChangeCurrentLevelText()
    {
        // The animation can call at a time when no record is held, so this is checked here and in
        // BarAnimationsFinished.
        if (collectInfo == null) return;
        Write(currentLevelText, currentLevelTextNonRomanic, LevelUpText(collectInfo.characterLevel));
    }

    /// <summary>The level text shown after a level-up from that level.</summary>
    public static string LevelUpText(int level)
    {
        // From level 4 the next is 5, which is still shown as a number. From level 5 the next
        // would be 6, above MAX_LEVEL, so the maximum text is shown.
        var next = level + 1;
        return next > MAX_LEVEL
            ? WindowViews.Translate(MAX_LEVEL_KEY)
            : string.Format(CultureInfo.InvariantCulture, WindowViews.Translate("level"), next);
    }

    /// <summary>From the level-up animation: once the counter is done, the bar and counter show the next level's values.</summary>
    public void BarAnimationsFinished()
    {
        if (collectInfo == null) return;
        StartRoutine(NextLevelBar(collectInfo));
    }

    private IEnumerator NextLevelBar(CharacterProgressPopupInfo info)
    {
        while (isAnimatingCoinsText) yield return null;
        if (info.isLastLevel)
        {
            // After the last level there is no next target, so the bar stays full and the counter
            // gives way to the maximum text.
            SetProgressBar(1f);
            ChangeCounterText(WindowViews.Translate(MAX_LEVEL_KEY));
            yield break;
        }
        // What is left after paying for the finished level: 30 + 50 - 60 = 20. With a next target
        // of 100 the bar goes to 0.2 and the counter reads 20/100.
        var rest = info.currentXP + info.rewardXP - info.targetXP;
        var next = info.nextTargetXP;
        // The filling tween could still write to the bar after the counter has ended, and would
        // overwrite the new value, so it is stopped first.
        Tweening.KillAll(coinsProgress!, false);
        SetProgressBar(next == 0 ? 0f : (float)rest / next);
        ChangeCounterText(CounterText(rest, next));
    }

    public void SetProgressBar(float amount)
    {
        if (coinsProgress != null) coinsProgress.FillAmount = amount;
        MoveParticle(amount);
    }

    public void TweenProgressBar(float amount)
    {
        if (coinsProgress == null) return;
        // The local variable keeps the tween on this image even if the field is changed later. The
        // same image is passed as the tween's target, which is how KillAll finds it.
        var bar = coinsProgress;
        Tweening.FillAmount(() => bar.FillAmount, v =>
        {
            bar.FillAmount = v;
            MoveParticle(v);
        }, amount, animationsDuration, bar).WithEase(animationsCurve);
    }

    /// <summary>
    /// Moves whichever sparks exist along the bar and keeps their other coordinates. It runs with
    /// each change of the amount, so spark and bar stay together.
    /// </summary>
    private void MoveParticle(float amount)
    {
        var x = GetParticleXFromAmount(amount);
        if (particleProgress != null)
        {
            var p = particleProgress.Transform.LocalPosition;
            particleProgress.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        }
        if (particleProgressUi != null) particleProgressUi.AnchoredPosition = new Vector2(x, particleProgressUi.AnchoredPosition.Y);
    }

    public void ChangeCounterText(string text)
    {
        if (characterCoinsCounter != null) characterCoinsCounter.Text = text;
    }

    /// <summary>
    /// Linear between the two ends and not clamped. With ends at -300 and 380, an amount of 0.5
    /// gives -300 + 680 * 0.5 = 40.
    /// </summary>
    public float GetParticleXFromAmount(float amount) => minMaxParticleProgressX.X + (minMaxParticleProgressX.Y - minMaxParticleProgressX.X) * amount;

    public void CharacterFadeIn()
    {
        // Allows one fade-in per showing, as StaticConfigure resets the flag.
        if (fadingIn) return;
        fadingIn = true;
        Logic?.CharacterAnimator?.SetTrigger("Fade In");
    }

    public void CharacterFadeOut() => Logic?.CharacterAnimator?.SetTrigger("Fade Out");

    public void CharacterLevelUp() => Logic?.CharacterAnimator?.SetTrigger("LevelUp");

    protected override void OnDestroy()
    {
        // The event is static and would keep a destroyed view reachable and call it at the next
        // opening.
        if (openHandler != null) CharacterProgressPopupWindowLogic.OnOpen -= openHandler;
        openHandler = null;
        StopAllRoutines();
    }
}

/// <summary>On an animated object below the progress view: its animation's calls go to the view above.</summary>
public sealed class ChangeCurrentLevelTextFromAnimation : Component
{
    static ChangeCurrentLevelTextFromAnimation()
    {
        MethodRegistry.Register<ChangeCurrentLevelTextFromAnimation>(nameof(ChangeCurrentLevelText), static r => r.ChangeCurrentLevelText());
        MethodRegistry.Register<ChangeCurrentLevelTextFromAnimation>(nameof(BarAnimationsFinished), static r => r.BarAnimationsFinished());
    }

    public void ChangeCurrentLevelText() => GetInParent<CharacterProgressWindowConfigurator>(true)?.ChangeCurrentLevelText();

    public void BarAnimationsFinished() => GetInParent<CharacterProgressWindowConfigurator>(true)?.BarAnimationsFinished();
}
