using System.Collections;
using System.Text.Json;
using Quor.Engine.Objects;

/// <summary>
/// One step of a tutorial, a component of a scene object. Created (from a template or with a scene), it fixes its
/// item id (the object's name without "(Clone)" unless set) and registers with the tutorial manager, at once or in
/// the first frame the manager exists; the manager plays it when a launcher asks for its id, polls
/// <see cref="IsPlayingTutorial"/> every frame and destroys it once that is false. A child of a composite is never
/// registered: its parent plays, polls and destroys it. Subclasses that override the creation or destruction hook
/// call the base hook in it.
/// </summary>
public abstract class AbstractTutorialItem : Component, ITutorialTemplatePart
{
    public const string CLONE_SUFFIX = "(Clone)";

    public string groupId = "";
    public string ItemId = "";
    public int parentIndex;
    public bool protectInputInGroup = true;
    public bool isTesting;
    public bool overrideDefaultSaving;
    public bool executeOnlyOnce;

    /// <summary>The object's name when the item was created (readable after the item is destroyed).</summary>
    public string ObjectName { get; private set; } = "";

    protected override void OnCreate()
    {
        ObjectName = SceneObject.Name;
        Configure();
        Register();
        ConfigureChildTriggers();
    }

    protected override void OnDestroy()
    {
        StopListening();
        Unregister();
    }

    private readonly TutorialEventListening listening = new();

    /// <summary>True while the step is subscribed to the event it waits on.</summary>
    protected bool IsListening => listening.IsListening;

    /// <summary>Subscribes to the event the step waits on, once; undone by <see cref="StopListening"/> and on destruction.</summary>
    protected void Listen(Action subscribe, Action unsubscribe) => listening.Start(subscribe, unsubscribe);

    protected void StopListening() => listening.Stop();

    public abstract void PlayTutorial();

    public virtual void StopTutorial() { }

    /// <summary>True while the step runs; false once it has finished, and before it was started.</summary>
    public abstract bool IsPlayingTutorial();

    public virtual void SetParentItemId(string itemId) => ItemId = itemId;

    public virtual void Register()
    {
        if (GetTutorialManager() is { } manager) manager.AddTutorialItem(this);
        else StartRoutine(RegisterWhenManagerExists());
    }

    private IEnumerator RegisterWhenManagerExists()
    {
        while (GetTutorialManager() == null) yield return null;
        GetTutorialManager()!.AddTutorialItem(this);
    }

    public void Configure()
    {
        if (string.IsNullOrEmpty(ItemId)) ItemId = GenerateItemId();
    }

    /// <summary>The object's name trimmed, then without "(Clone)": "Name (Clone)" keeps the blank before it.</summary>
    public string GenerateItemId() => IdFromName(SceneObject.Name);

    public static string IdFromName(string name) => name.Trim().Replace(CLONE_SUFFIX, "", StringComparison.Ordinal);

    /// <summary>Every launcher on this object or its active descendants without an id takes this item's id.</summary>
    public void ConfigureChildTriggers()
    {
        foreach (var launcher in SceneObject.GetAllInChildren<AbstractTutorialLauncher>())
            if (string.IsNullOrEmpty(launcher.itemId)) launcher.itemId = ItemId;
    }

    public void Unregister() => GetTutorialManager()?.DropTutorialItem(this);

    public bool IsChild() => SceneObject.Transform.Parent?.Owner is { } parent && parent.Get<AbstractTutorialItem>() != null;

    public TutorialsManager? GetTutorialManager() => TutorialsManager.Current;

    public virtual bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(groupId): groupId = TutorialTemplateFields.Text(value); return true;
            case nameof(ItemId): ItemId = TutorialTemplateFields.Text(value); return true;
            case nameof(parentIndex): parentIndex = TutorialTemplateFields.Whole(value); return true;
            case nameof(protectInputInGroup): protectInputInGroup = TutorialTemplateFields.Flag(value); return true;
            case nameof(isTesting): isTesting = TutorialTemplateFields.Flag(value); return true;
            case nameof(overrideDefaultSaving): overrideDefaultSaving = TutorialTemplateFields.Flag(value); return true;
            case nameof(executeOnlyOnce): executeOnlyOnce = TutorialTemplateFields.Flag(value); return true;
            default: return false;
        }
    }
}

/// <summary>
/// A tutorial step made of steps: its direct children are the tutorial items on the active objects right below its
/// object, in hierarchy order. It gives them its id and depth, keeps them unregistered and destroys them with it.
/// </summary>
public abstract class AbstractCompositeTutorialItem : AbstractTutorialItem
{
    public readonly List<AbstractTutorialItem> items = new();

    protected override void OnCreate()
    {
        CollectChildren();
        base.OnCreate();
    }

    private void CollectChildren()
    {
        items.Clear();
        var t = SceneObject.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (!child.ActiveInHierarchy) continue;
            items.AddRange(child.GetAll<AbstractTutorialItem>());
        }
    }

    public override void Register()
    {
        var manager = GetTutorialManager();
        foreach (var child in items)
        {
            if (!child.IsAlive()) continue;
            manager?.DropTutorialItem(child);
            child.SetParentItemId(ItemId);
            child.parentIndex = parentIndex + 1;
        }
        base.Register();
    }

    public override void SetParentItemId(string itemId)
    {
        foreach (var child in items)
            if (child.IsAlive()) child.SetParentItemId(itemId);
        base.SetParentItemId(itemId);
    }

    public override void StopTutorial()
    {
        base.StopTutorial();
        foreach (var child in items.ToArray())
            if (child.IsAlive()) child.StopTutorial();
    }
}

/// <summary>Plays its children one after another, each from the frame in which the previous one is found finished.</summary>
public class SequentialTutorialItem : AbstractCompositeTutorialItem
{
    public readonly Queue<AbstractTutorialItem> pendingItemsQueue = new();
    public AbstractTutorialItem? currentItem;
    public int step;
    public bool initPlaying;

    /// <summary>Raised with the sequence's id, the 1-based position of the child that has just finished and that child's depth.</summary>
    public static event Action<string, int, int>? OnFinishStep;

    public override void PlayTutorial()
    {
        foreach (var child in items) pendingItemsQueue.Enqueue(child);
        initPlaying = true;
    }

    public override bool IsPlayingTutorial() => pendingItemsQueue.Count > 0 || (currentItem.IsAlive() && currentItem.IsPlayingTutorial());

    protected override void OnUpdate()
    {
        if (!initPlaying) return;
        if (currentItem.IsAlive() && currentItem.IsPlayingTutorial()) return;
        if (currentItem.IsAlive())
        {
            var finishedIndex = currentItem.parentIndex;
            Quor.Engine.Loop.World.Current.DestroyImmediate(currentItem.SceneObject);
            OnFinishStep?.Invoke(ItemId, step, finishedIndex);
        }
        if (pendingItemsQueue.Count > 0)
        {
            currentItem = pendingItemsQueue.Dequeue();
            step++;
            if (currentItem.IsAlive()) currentItem.PlayTutorial();
        }
        else currentItem = null;
    }
}

/// <summary>Plays its children together; a finished child is destroyed at its next frame step while the others go on.</summary>
public sealed class ParallelTutorialItem : AbstractCompositeTutorialItem
{
    public readonly List<AbstractTutorialItem> stoppedTutorialItems = new();
    public bool initPlaying;

    public override void PlayTutorial()
    {
        foreach (var child in items.ToArray())
            if (child.IsAlive()) child.PlayTutorial();
        initPlaying = true;
    }

    public override bool IsPlayingTutorial()
    {
        var playing = false;
        foreach (var child in items)
        {
            if (child.IsAlive() && child.IsPlayingTutorial()) playing = true;
            else stoppedTutorialItems.Add(child);
        }
        return playing;
    }

    protected override void OnUpdate()
    {
        if (!initPlaying) return;
        foreach (var child in stoppedTutorialItems)
            if (child.IsAlive()) Quor.Engine.Loop.World.Current.DestroyImmediate(child.SceneObject);
        stoppedTutorialItems.Clear();
    }
}
