/*
 * Runs a chain of animation callbacks beside a background load. The end of an "in" clip starts
 * Idle, which waits and then lets AnimationOutStart trigger "out"; the end of "out" drops the
 * shown sprite and either triggers "in" for the next one or destroys the splash. The two sides
 * meet in startLoadNextScene, set when the last sprite is about to leave, which lets LoadRoutine
 * activate the scene.
 */
using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.UI;
using SaveGame;
using TamblinGames.Core.Utils;

namespace UI;

/// <summary>
/// A splash driven by an animator: shows its sprites one after another with "in" and "out" animations while
/// its next scene loads in the background, and plays its last "out" over the new scene.
/// </summary>
public sealed class LaunchSplash : Component
{
    public float idleTime = 1f;
    public List<Sprite> textures = new();
    public bool tapToSkip;
    public Image? splashImage;
    public string nextSceneName = "";
    public bool startLoadNextScene;
    public Animator? myAnimator;
    public SceneLoadOperation? async;
    private bool outPending;

    static LaunchSplash()
    {
        // Schedule refers to AnimationOutStart by name, so the methods are registered under their
        // names.
        MethodRegistry.Register<LaunchSplash>(nameof(AnimationInEnded), static c => c.AnimationInEnded());
        MethodRegistry.Register<LaunchSplash>(nameof(AnimationOutEnded), static c => c.AnimationOutEnded());
        MethodRegistry.Register<LaunchSplash>(nameof(AnimationOutStart), static c => c.AnimationOutStart());
    }

    public string LevelToLoad() => nextSceneName;

    protected override void OnCreate()
    {
        myAnimator = Get<Animator>();
        // Without this the scene change would take the splash away before its last "out" has
        // played.
        World.Current.MarkPersistent(SceneObject);
    }

    protected override void OnStart()
    {
        StartRoutine(LoadRoutine(nextSceneName));
        if (splashImage != null && textures.Count > 0) splashImage.Sprite = textures[0];
    }

    /// <summary>Loads the next scene in the background; with no next scene named there is nothing to load.</summary>
    private IEnumerator LoadRoutine(string scene)
    {
        if (scene.Length == 0) yield break;
        async = World.Current.Scenes.LoadAsync(scene);
        if (async == null) yield break;
        // Holds the loaded scene back while sprites are still to be shown.
        async.AllowActivation = false;
        while (!startLoadNextScene) yield return null;
        async.AllowActivation = true;
        while (!async.IsDone) yield return null;
    }

    public void AnimationInEnded() => StartRoutine(Idle());

    private IEnumerator Idle()
    {
        outPending = true;
        // With three sprites, the first two stay for idleTime and the last for 0.2 seconds.
        Schedule(nameof(AnimationOutStart), textures.Count <= 1 ? 0.2f : idleTime);
        while (IsScheduled(nameof(AnimationOutStart)))
        {
            if (tapToSkip && InputSystem.Current.Finger.IsDown)
            {
                // Cancelled first, so the scheduled call cannot trigger "out" a second time.
                CancelScheduled(nameof(AnimationOutStart));
                AnimationOutStart();
                break;
            }
            yield return null;
        }
        outPending = false;
    }

    public void AnimationOutStart()
    {
        if (textures.Count <= 1)
        {
            startLoadNextScene = true;
            // On the last sprite this polls every 0.05 seconds until the load reaches 0.9, so a
            // tap cannot skip that wait. With no load running, "out" plays at once.
            if (async != null && async.Progress < 0.9f)
            {
                Schedule(nameof(AnimationOutStart), 0.05f);
                return;
            }
        }
        myAnimator?.SetTrigger("out");
    }

    public void AnimationOutEnded()
    {
        // Index 0 is the sprite on screen, so the count includes it until its "out" has ended.
        if (textures.Count > 0) textures.RemoveAt(0);
        if (textures.Count == 0)
        {
            World.Current.Destroy(SceneObject);
            return;
        }
        if (splashImage != null) splashImage.Sprite = textures[0];
        myAnimator?.SetTrigger("in");
    }

    public bool IsOutPending => outPending;
}
