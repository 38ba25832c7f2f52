/*
 * Gives window manager tests a small world of their own: records for screens and pop-ups,
 * templates to build them from, and one trace list that shows the order of what happened. A test
 * makes records with Screen and Popup, passes them to Install, then calls Init, which fills the
 * manager field the later helpers read. Hooks on each window's TraceLogic and, once TraceManager
 * is called, the manager's own events write into the same list, so their relative order can be
 * asserted.
 */
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.Foundation;
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>Records every hook of its window into the test's shared trace.</summary>
public sealed class TraceLogic : WindowLogic
{
    /// <summary>
    /// Static because templates add the component by type and cannot hand it a list. The WindowTest
    /// constructor sets it and Dispose clears it; while it is null, hooks record nothing.
    /// </summary>
    public static List<string>? Trace;

    /// <summary>
    /// The "logic " prefix keeps these lines apart from those of TraceManager: a hook gives "logic
    /// HomeMain PreShow True", the manager's event "PreShow HomeMain True". With no trace the
    /// argument is not evaluated, so Window is not touched either.
    /// </summary>
    private void Add(string what) => Trace?.Add("logic " + Window!.WindowId + " " + what);
    public override void WindowPreShow(Window window, bool forward) => Add("PreShow " + forward);
    public override void WindowPreHide(Window window, bool forward) => Add("PreHide " + forward);
    public override void WindowAnimationStarted(Window window, GUIAnimationContext c) => Add("Started " + c);
    public override void WindowAnimationEnded(Window window, GUIAnimationContext c) => Add("Ended " + c);
    public override void WindowShown(Window window) => Add("Shown");
    public override void WindowHidden(Window window) => Add("Hidden");
    public override void WindowOnForeground(Window window) => Add("Foreground");
    public override void WindowOnBackground(Window window) => Add("Background");
}

/// <summary>
/// A window manager over a small catalogue made by the test: screens and pop-ups with optional entry, loop and
/// exit clips of a fixed length, each template carrying a <see cref="TraceLogic"/>. Memory policies act at once
/// and keep everything, unless a test sets others.
/// </summary>
public abstract class WindowTest : FoundationTest
{
    public const float ClipLength = 0.2f;
    protected readonly List<string> trace = new();
    protected WindowManager manager = null!;
    /// <summary>
    /// Install registers this very object, so a test that wants other policies replaces it before
    /// calling Install.
    /// </summary>
    protected WindowManagerSettings settings = new()
    {
        preloadManagement = new MemoryManagement(WindowCategory.None, -1f),
        unloadManagement = new MemoryManagement(WindowCategory.All, -1f),
    };

    /// <summary>
    /// Runs before the test body, so the list is in place before any template adds a TraceLogic.
    /// </summary>
    protected WindowTest() => TraceLogic.Trace = trace;

    public override void Dispose()
    {
        // Cleared before the base tears down, so hooks fired during the teardown no longer reach
        // this test's list.
        TraceLogic.Trace = null;
        base.Dispose();
    }

    /// <summary>
    /// Entry and exit clips are there in every case, so the defaults give three animations, both
    /// flags five, and loop: false alone two.
    /// </summary>
    protected static List<GUIAnimation> Animated(WindowId id, bool loop = true, bool returning = false)
    {
        var list = new List<GUIAnimation>
        {
            new(GUIAnimationContext.Entry, Clip("Entry_None"), 0f),
            new(GUIAnimationContext.Exit, Clip("Exit_None"), 0f),
        };
        if (loop) list.Add(new GUIAnimation(GUIAnimationContext.Loop, Clip("Loop_None", looping: true), 0f));
        if (returning)
        {
            list.Add(new GUIAnimation(GUIAnimationContext.EntryReturning, Clip("EntryReturning_None"), 0f));
            list.Add(new GUIAnimation(GUIAnimationContext.ExitReturning, Clip("ExitReturning_None"), 0f));
        }
        return list;
    }

    /// <summary>
    /// Both events carry the state name as their argument. With withEnd false the clip reports its
    /// start but no end, which lets a test see how a window behaves when the end event does not
    /// come.
    /// </summary>
    protected static AnimationClip Clip(string state, bool looping = false, bool withEnd = true)
    {
        var clip = new AnimationClip(state, ClipLength, looping);
        clip.AddEvent(0f, WindowAnimator.TweenStartedEvent, state);
        if (withEnd) clip.AddEvent(1f, WindowAnimator.TweenEndedEvent, state);
        return clip;
    }

    /// <summary>
    /// The template path is built from the id, and Install registers the template under the
    /// record's path, so the two agree without the test naming it. Omitted animations become an
    /// empty list, not null.
    /// </summary>
    protected static WindowData Screen(WindowId id, int level, WindowId[] connections, List<GUIAnimation>? animations = null,
        bool cantGoBack = false, bool clearHistory = false) =>
        new(WindowType.Navigation, "Test/" + id, id, animations ?? new List<GUIAnimation>(), connections.ToList(), level, cantGoBack,
            clearHistory, false, new List<WindowId>(), 0, false, new List<WindowId>(), new List<WindowId>(), NavigationQueueAction.Enqueue, null);

    /// <summary>
    /// A pop-up gets no connections and level 0; omitted allowed and forbidden lists become empty
    /// ones.
    /// </summary>
    protected static WindowData Popup(WindowId id, List<GUIAnimation>? animations = null, bool canBeDismissed = true,
        WindowId[]? allowed = null, WindowId[]? forbidden = null) =>
        new(WindowType.Popup, "Test/" + id, id, animations ?? new List<GUIAnimation>(), new List<WindowId>(), 0, false, false, false,
            new List<WindowId>(), 0, canBeDismissed, (allowed ?? Array.Empty<WindowId>()).ToList(),
            (forbidden ?? Array.Empty<WindowId>()).ToList(), NavigationQueueAction.Enqueue, null);

    /// <summary>Registers the settings, a database of the records and one template per record (unless told to leave one out).</summary>
    protected void Install(IEnumerable<WindowData> records, Action<SceneObject, WindowData>? extra = null, params WindowId[] withoutTemplate)
    {
        var database = new WindowManagerDatabase { canvas = new ObjectTemplate("Canvas", o => { o.Add<RectTransform>(); o.Add<Canvas>(); }) };
        foreach (var record in records)
        {
            database.WindowsData.Add(record);
            // The record is already in the database here, so a window left out is known to the
            // manager but has no template to be built from.
            if (Array.IndexOf(withoutTemplate, record.windowId) >= 0) continue;
            var r = record;
            RegisterTemplate(r.templatePath, root =>
            {
                root.Add<RectTransform>();
                root.Add<CanvasGroup>();
                WindowClips.AddAnimator(root, r.windowId, r.animations);
                root.Add<TraceLogic>();
                // Runs last, so the test's addition finds the transform, canvas group, animator
                // and trace logic already on the root.
                extra?.Invoke(root, r);
            });
        }
        RegisterResource(WindowManagerSettingsManager.SettingsAssetName, settings);
        RegisterResource(WindowManagerDatabase.AssetName, database);
    }

    /// <summary>
    /// Call after Install. Until then manager is null, so TraceManager, RunUntilReady, W and Stack
    /// all depend on this call.
    /// </summary>
    protected void Init(WindowId start)
    {
        manager = WindowManager.Instance!;
        manager.Init(start);
    }

    /// <summary>Records the manager's public events into the trace.</summary>
    protected void TraceManager()
    {
        // Subscribing needs the manager, so events it raised during Init are missing from the
        // trace, while TraceLogic hooks from that time are present.
        manager.OnWindowPreShow += (w, f) => trace.Add("PreShow " + w.WindowId + " " + f);
        manager.OnWindowPreHide += (w, f) => trace.Add("PreHide " + w.WindowId + " " + f);
        manager.OnWindowAnimationStart += (w, c) => trace.Add("AnimationStart " + w.WindowId + " " + c);
        manager.OnWindowAnimationEnd += (w, c) => trace.Add("AnimationEnd " + w.WindowId + " " + c);
        manager.OnWindowShown += w => trace.Add("Shown " + w.WindowId);
        manager.OnWindowHidden += w => trace.Add("Hidden " + w.WindowId);
        manager.OnVisibilityChanged += (w, v) => trace.Add("Visibility " + w.WindowId + " " + v);
        manager.OnStateChanged += s => trace.Add("State " + s);
        manager.OnBack += (r, a, b) => trace.Add("Back " + r + " " + a + " " + b);
    }

    /// <summary>
    /// Fails the test when 600 frames pass without the manager becoming ready, rather than letting
    /// later assertions run on a half-finished navigation.
    /// </summary>
    protected void RunUntilReady() => Assert.True(host.RunUntil(() => manager.IsReady, 600), "the window manager never became ready");

    /// <summary>
    /// Matches any part of a line, with case respected.
    /// </summary>
    protected bool LogHas(string text) => host.Log.Lines.Any(l => l.Text.Contains(text));

    /// <summary>
    /// Throws when the manager holds no window with this id, so use it for windows that must exist.
    /// </summary>
    protected Window W(WindowId id) => manager.Windows.First(w => w.WindowId == id);

    /// <summary>
    /// A fresh list of ids on each read, in the order the manager's stack enumerates; a value kept
    /// by a test does not follow later changes.
    /// </summary>
    protected List<WindowId> Stack => manager.PopupStack.Select(p => p.WindowId).ToList();
}
