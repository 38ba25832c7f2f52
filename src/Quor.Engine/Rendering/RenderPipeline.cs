using Quor.Engine.Loop;

namespace Quor.Engine.Rendering;

/// <summary>
/// The frame compositor of one world. In the render phase it walks the cameras (render-texture cameras
/// first, then by depth), and for each camera projects and sorts the renderers it sees into one reused
/// <see cref="DrawList"/>; then the overlays (screen-space UI) append in their order, and the list goes to
/// the installed backend. Nothing here allocates in steady state.
/// </summary>
public sealed class RenderPipeline
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Camera> oneShot = new();
    private readonly List<(int Order, Action<DrawList, int, int> Draw)> overlays = new();
    private readonly DrawList list = new();
    private readonly CameraView view = new();
    private Camera[] frameCameras = new Camera[8];
    private RenderKey[] keys = new RenderKey[256];
    // The renderers of a camera's pass in the order they were placed; a key names its renderer by position here.
    // Slots are written only where they differ, so a still frame stores no references.
    private RendererSlot[] placed = new RendererSlot[256];
    private int placedCount, lastPlacedCount;
    // The number of a camera's pass, with which renderers are marked as seen in it.
    private int passNumber;
    private RendererSlot[] lastVisible = new RendererSlot[256];
    private RendererSlot[] nowVisible = new RendererSlot[256];
    private int lastVisibleCount, nowVisibleCount;
    // Renderers drawn this frame that were not visible before.
    private int newlyVisible;
    private int frameNumber;
    private int nextSequence;
    // The registry indices grouped by layer (made for a camera of some layers only), and where each layer's run
    // begins; kept until a renderer comes or goes or an object changes layer.
    private int[] byLayer = new int[256];
    private int registryVersion;
    private int groupedRegistry = -1, groupedLayers = -1;
    private readonly int[] layerStart = new int[Objects.Layers.Count + 1];
    // Renderers created and not destroyed, enabled or not, and the number the registry and a pass's buffers have room
    // for: the room is made as renderers are created (while a level loads), so those enabled in play grow nothing.
    private int renderersMade, roomFor;
    private RenderPipeline(World world) => world.AddPhaseHandler(FramePhase.Render, RenderFrame);

    /// <summary>
    /// The pipeline of a world, made (and hooked into the world's render phase) on first use; renderers
    /// register with it before a backend is installed. Without a backend frames are still composed (for the
    /// screen size of <see cref="Platform.EngineServices.Screen"/>), so visibility works headless, but not presented.
    /// </summary>
    public static RenderPipeline For(World world) => world.renderPipeline ??= new RenderPipeline(world);

    public static RenderPipeline Current => For(World.Current);

    /// <summary>Sets the backend that draws the frames.</summary>
    public static RenderPipeline Install(World world, IRenderBackend backend)
    {
        var p = For(world);
        p.Backend = backend;
        return p;
    }

    public IRenderBackend? Backend { get; private set; }

    /// <summary>
    /// Whether the frames composed without a backend draw what the cameras see (true unless turned off). A headless
    /// run that never looks at the cameras' drawing can turn it off: the screen overlays (the UI, with its layout) are
    /// still composed every frame, but no camera's renderers are sorted or drawn, and renderers keep the visibility
    /// they had. With a backend, and in <see cref="Compose(int, int)"/> called directly, every frame is drawn whole.
    /// </summary>
    public bool DrawsCamerasWithoutBackend { get; set; } = true;

    /// <summary>The list of the last composed frame.</summary>
    public DrawList List => list;

    internal List<Camera> CameraList => cameras;
    internal List<Renderer> RendererList => renderers;

    /// <summary>Raised when a camera is enabled on an active object, and when it stops being so (disabled or destroyed).</summary>
    public event Action<Camera>? CameraEnabled;
    public event Action<Camera>? CameraDisabled;
    public int RendererCount => renderers.Count;

    /// <summary>Renderers drawn by at least one camera in the last frame (counting each camera's drawing).</summary>
    public int DrawnCount { get; private set; }

    /// <summary>
    /// Adds a drawer run after all cameras, in increasing <paramref name="order"/> (equal orders in the order
    /// added). It receives the list (target: the screen, no clip) and the screen size in pixels.
    /// </summary>
    public void AddOverlay(int order, Action<DrawList, int, int> draw)
    {
        var i = overlays.Count;
        while (i > 0 && overlays[i - 1].Order > order) i--;
        overlays.Insert(i, (order, draw));
    }

    public bool RemoveOverlay(Action<DrawList, int, int> draw)
    {
        for (var i = 0; i < overlays.Count; i++)
        {
            if (overlays[i].Draw != draw) continue;
            overlays.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>A renderer was created: the registry and the buffers of a camera's pass get room for it.</summary>
    internal void NoteCreated()
    {
        if (++renderersMade <= roomFor) return;
        roomFor = Math.Max(renderersMade, roomFor * 2);
        renderers.EnsureCapacity(roomFor);
        if (keys.Length < roomFor) Array.Resize(ref keys, roomFor);
        if (placed.Length < roomFor) Array.Resize(ref placed, roomFor);
        if (lastVisible.Length < roomFor) Array.Resize(ref lastVisible, roomFor);
        if (nowVisible.Length < roomFor) Array.Resize(ref nowVisible, roomFor);
        if (byLayer.Length < roomFor) Array.Resize(ref byLayer, roomFor);
        foreach (var c in cameras) MakeRoom(c);
    }

    internal void NoteDestroyed() => renderersMade--;

    /// <summary>Room in a camera's order of last frame for every renderer made.</summary>
    private void MakeRoom(Camera c)
    {
        if (c.lastOrder.Length < roomFor) Array.Resize(ref c.lastOrder, roomFor);
    }

    internal void Register(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        r.sequence = nextSequence++;
        renderers.Add(r);
        registryVersion++;
    }

    internal void Unregister(Renderer r)
    {
        var i = r.registryIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        var last = renderers[^1];
        renderers[i] = last;
        last.registryIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.registryIndex = -1;
        registryVersion++;
    }

    internal void Register(Camera c)
    {
        if (c.registered) return;
        c.registered = true;
        c.sequence = nextSequence++;
        MakeRoom(c);
        cameras.Add(c);
        Notify(CameraEnabled, c);
    }

    internal void Unregister(Camera c)
    {
        if (!c.registered) return;
        c.registered = false;
        cameras.RemoveSame(c);
        Notify(CameraDisabled, c);
    }

    private static void Notify(Action<Camera>? handler, Camera c)
    {
        if (handler == null) return;
        try { handler(c); }
        catch (Exception e) { Diagnostics.EngineLog.Error($"Camera listener of '{c.Name}' failed: {e}", c); }
    }

    internal void RequestRender(Camera c)
    {
        if (oneShot.IndexOfSame(c) < 0) oneShot.Add(c);
    }

    private void RenderFrame()
    {
        if (Backend == null)
        {
            if (cameras.Count > 0 || oneShot.Count > 0)
                Compose(Platform.EngineServices.Screen.Width, Platform.EngineServices.Screen.Height, DrawsCamerasWithoutBackend);
            return;
        }
        Compose(Backend.ScreenWidth, Backend.ScreenHeight);
        Backend.Present(list);
    }

    /// <summary>Fills <see cref="List"/> with the frame for a screen of the given size.</summary>
    public DrawList Compose(int screenWidth, int screenHeight) => Compose(screenWidth, screenHeight, drawCameras: true);

    private DrawList Compose(int screenWidth, int screenHeight, bool drawCameras)
    {
        list.Clear();
        list.Width = screenWidth;
        list.Height = screenHeight;
        list.ClearColor = new Color32(0, 0, 0);
        frameNumber++;
        nowVisibleCount = 0;
        newlyVisible = 0;
        DrawnCount = 0;

        var n = CollectCameras();
        for (var i = 0; i < n; i++)
        {
            var cam = frameCameras[i];
            frameCameras[i] = null!;
            if (cam.IsDestroyed || !drawCameras) continue;
            DrawCamera(cam, screenWidth, screenHeight);
        }
        if (drawCameras) UpdateVisibility();
        // Slots no camera used this frame let their renderers go.
        if (placedCount < lastPlacedCount) Array.Clear(placed, placedCount, lastPlacedCount - placedCount);
        lastPlacedCount = placedCount;
        placedCount = 0;
        list.SetTarget(null);
        list.ClearClip();
        list.SetBlend(BlendMode.Alpha);
        list.SetTexture(null);
        for (var i = 0; i < overlays.Count; i++)
        {
            try { overlays[i].Draw(list, screenWidth, screenHeight); }
            catch (Exception e) { Diagnostics.EngineLog.Error($"Screen overlay failed: {e}"); }
            list.SetTarget(null);
            list.ClearClip();
        }
        return list;
    }

    private int CollectCameras()
    {
        var n = 0;
        for (var i = 0; i < cameras.Count; i++) AddFrameCamera(cameras[i], ref n);
        for (var i = 0; i < oneShot.Count; i++)
            if (!oneShot[i].IsDestroyed && !oneShot[i].registered) AddFrameCamera(oneShot[i], ref n);
        oneShot.Clear();
        // Insertion sort: few cameras, no allocation, stable.
        for (var i = 1; i < n; i++)
        {
            var c = frameCameras[i];
            var j = i - 1;
            while (j >= 0 && CameraBefore(c, frameCameras[j]))
            {
                frameCameras[j + 1] = frameCameras[j];
                j--;
            }
            frameCameras[j + 1] = c;
        }
        return n;
    }

    private void AddFrameCamera(Camera c, ref int n)
    {
        if (n == frameCameras.Length) Array.Resize(ref frameCameras, n * 2);
        frameCameras[n++] = c;
    }

    private static bool CameraBefore(Camera a, Camera b)
    {
        var at = a.TargetTexture != null ? 0 : 1;
        var bt = b.TargetTexture != null ? 0 : 1;
        if (at != bt) return at < bt;
        if (a.Depth != b.Depth) return a.Depth < b.Depth;
        return a.sequence < b.sequence;
    }

    private void DrawCamera(Camera cam, int screenWidth, int screenHeight)
    {
        var target = cam.TargetTexture;
        var tw = target?.Width ?? screenWidth;
        var th = target?.Height ?? screenHeight;
        view.Setup(cam, tw, th);
        if (view.ViewW <= 0 || view.ViewH <= 0) return;
        list.SetTarget(target);
        list.SetBlend(BlendMode.Alpha);
        var full = view.ViewX <= 0 && view.ViewY <= 0 && view.ViewW >= tw && view.ViewH >= th;
        if (full) list.ClearClip();
        else
        {
            var x0 = (int)MathF.Floor(view.ViewX);
            var y0 = (int)MathF.Floor(view.ViewY);
            list.SetClip(x0, y0, (int)MathF.Ceiling(view.ViewX + view.ViewW) - x0, (int)MathF.Ceiling(view.ViewY + view.ViewH) - y0);
        }
        if (cam.ClearFlags == CameraClearFlags.SolidColor)
        {
            if (full) list.ClearTarget(target, cam.BackgroundColor);
            else
            {
                list.SetTexture(null);
                list.AddRect(view.ViewX, view.ViewY, view.ViewW, view.ViewH, cam.BackgroundColor);
            }
        }

        var n = 0;
        var mask = cam.CullingMask;
        var pass = ++passNumber;
        // A camera of every layer walks the registry as it is; one of some layers walks those layers' runs.
        var everyLayer = mask == -1;
        if (!everyLayer && (groupedRegistry != registryVersion || groupedLayers != Objects.SceneObject.LayerVersion)) GroupByLayer();
        var runs = everyLayer ? 1 : Objects.Layers.Count;
        var candidates = everyLayer ? renderers.Count : 0;
        for (var layer = 0; layer < runs && !everyLayer; layer++)
            if ((mask & (1 << layer)) != 0) candidates += layerStart[layer + 1] - layerStart[layer];
        if (keys.Length < renderers.Count) Array.Resize(ref keys, Math.Max(renderers.Count, keys.Length * 2));
        if (placed.Length < renderers.Count) Array.Resize(ref placed, Math.Max(renderers.Count, placed.Length * 2));
        // The renderers of last frame's order first, then those new to this camera: from there an insertion sort has
        // little to do. The order is total (sequence numbers are unique), so it is the order a full sort gives.
        var lastOrder = cam.lastOrder;
        var lastCount = cam.lastOrderCount;
        var seen = 0;
        for (var i = 0; i < lastCount; i++)
        {
            var r = lastOrder[i].Renderer;
            if (r.registryIndex < 0 || r.seenPass == pass || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            r.seenPass = pass;
            seen++;
            Collect(r, ref n);
        }
        // When every renderer of the camera's layers was in last frame's order, the walk for new ones has nothing to find.
        for (var layer = 0; layer < runs && seen < candidates; layer++)
        {
            if (!everyLayer && (mask & (1 << layer)) == 0) continue;
            var end = everyLayer ? renderers.Count : layerStart[layer + 1];
            for (var k = everyLayer ? 0 : layerStart[layer]; k < end; k++)
            {
                var i = everyLayer ? k : byLayer[k];
                if (i >= renderers.Count) continue;
                var r = renderers[i];
                if (r.seenPass == pass || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
                r.seenPass = pass;
                Collect(r, ref n);
            }
        }
        placedCount = Math.Max(placedCount, n);
        SortNearlySorted(keys.AsSpan(0, n));
        if (lastOrder.Length < n)
        {
            lastOrder = cam.lastOrder = new RendererSlot[Math.Max(n, lastOrder.Length * 2)];
            lastCount = 0;
        }
        // Written only where the order changed; what lies past the new count is let go.
        if (n < lastCount) Array.Clear(lastOrder, n, lastCount - n);
        cam.lastOrderCount = n;
        for (var i = 0; i < n; i++)
        {
            var r = placed[keys[i].Slot].Renderer;
            if (!ReferenceEquals(lastOrder[i].Renderer, r)) lastOrder[i].Renderer = r;
            bool drawn;
            try { drawn = r.Draw(view, list); }
            catch (Exception e)
            {
                Diagnostics.EngineLog.Error($"Drawing {r.GetType().Name} on '{r.Name}' failed: {e}", r);
                drawn = false;
            }
            if (!drawn) continue;
            DrawnCount++;
            if (r.visibleFrame == frameNumber) continue;
            r.visibleFrame = frameNumber;
            if (!r.IsVisible) newlyVisible++;
            if (nowVisibleCount == nowVisible.Length) Array.Resize(ref nowVisible, nowVisibleCount * 2);
            // The list of two frames ago, most often holding the same renderer here.
            ref var slot = ref nowVisible[nowVisibleCount++];
            if (!ReferenceEquals(slot.Renderer, r)) slot.Renderer = r;
        }
        if (cam.imageEffects is { Count: > 0 } effects) ImageEffect.AppendSteps(effects, view, list, target);
    }

    /// <summary>Gives a renderer the camera sees its sort key; orthographic views keep what lies between the near and far planes (perspective clips per vertex).</summary>
    private void Collect(Renderer r, ref int n)
    {
        var depth = view.Depth(r.SortPoint);
        if (view.Orthographic && (depth < view.Near || depth > view.Far)) return;
        if (!ReferenceEquals(placed[n].Renderer, r)) placed[n].Renderer = r;
        keys[n] = new RenderKey(r.SortingLayerIndex, r.SortingOrder, r.DrawsAfterItsOrder ? 1 : 0, depth, r.sequence, n);
        n++;
    }

    /// <summary>Groups the registry by layer (a counting sort), keeping registry order within each layer.</summary>
    private void GroupByLayer()
    {
        groupedRegistry = registryVersion;
        groupedLayers = Objects.SceneObject.LayerVersion;
        var count = renderers.Count;
        if (byLayer.Length < count) byLayer = new int[Math.Max(count, byLayer.Length * 2)];
        Array.Clear(layerStart);
        for (var i = 0; i < count; i++) layerStart[renderers[i].SceneObject.Layer + 1]++;
        for (var l = 1; l < layerStart.Length; l++) layerStart[l] += layerStart[l - 1];
        Span<int> next = stackalloc int[Objects.Layers.Count];
        layerStart.AsSpan(0, next.Length).CopyTo(next);
        for (var i = 0; i < count; i++) byLayer[next[renderers[i].SceneObject.Layer]++] = i;
    }

    /// <summary>After all cameras: renderers no camera drew turn invisible, newly drawn ones visible.</summary>
    private void UpdateVisibility()
    {
        // A renderer shown is in last frame's list; so when none came new and the count is the same, the set is too.
        if (newlyVisible == 0 && nowVisibleCount == lastVisibleCount)
        {
            (lastVisible, nowVisible) = (nowVisible, lastVisible);
            nowVisibleCount = 0;
            return;
        }
        for (var i = 0; i < lastVisibleCount; i++)
        {
            var r = lastVisible[i].Renderer;
            lastVisible[i] = default;
            if (r.visibleFrame != frameNumber) r.SetVisible(false);
        }
        for (var i = 0; i < nowVisibleCount; i++) nowVisible[i].Renderer.SetVisible(true);
        // This list held the renderers of two frames ago (no more than last frame's count): past this frame's, they go.
        var stale = Math.Min(lastVisibleCount, nowVisible.Length);
        if (nowVisibleCount < stale) Array.Clear(nowVisible, nowVisibleCount, stale - nowVisibleCount);
        (lastVisible, nowVisible) = (nowVisible, lastVisible);
        lastVisibleCount = nowVisibleCount;
        nowVisibleCount = 0;
    }

    /// <summary>
    /// An insertion sort, linear on last frame's order when few keys moved; past a bound on the moves it hands the
    /// rest to a full sort, so a shuffled order costs no more than sorting from scratch.
    /// </summary>
    private static void SortNearlySorted(Span<RenderKey> span)
    {
        var budget = 8 * span.Length + 64;
        for (var i = 1; i < span.Length; i++)
        {
            var key = span[i];
            var j = i - 1;
            while (j >= 0 && RenderKeyOrder.Compare(span[j], key) > 0)
            {
                span[j + 1] = span[j];
                j--;
                if (--budget > 0) continue;
                span[j + 1] = key;
                // A cached comparison delegate: sorting through an IComparer would allocate a delegate per call.
                span.Sort(RenderKeyOrder.Comparison);
                return;
            }
            span[j + 1] = key;
        }
    }

    private readonly record struct RenderKey(int Layer, int Order, int Late, float Depth, int Sequence, int Slot);

    private static class RenderKeyOrder
    {
        public static readonly Comparison<RenderKey> Comparison = (a, b) => Compare(a, b);

        public static int Compare(in RenderKey a, in RenderKey b)
        {
            if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
            if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
            if (a.Late != b.Late) return a.Late < b.Late ? -1 : 1;
            // Far first: a larger distance along the camera's forward axis draws earlier.
            if (a.Depth != b.Depth) return a.Depth > b.Depth ? -1 : 1;
            return a.Sequence.CompareTo(b.Sequence);
        }
    }
}
