using System.Collections;
using System.Text.Json;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

/// <summary>
/// Decides when a tutorial starts: placed on a tutorial item's object or below it, it waits for its moment and then
/// asks the tutorial manager to play every registered item of its id. An empty id is filled with the id of the item it
/// sits on or under when that item is created. A launcher lives and dies with its item's object.
/// </summary>
public abstract class AbstractTutorialLauncher : Component, ITutorialTemplatePart
{
    public string itemId = "";
    /// <summary>Seconds between the item's leaving the queue and its start (read by the manager at registration).</summary>
    public float timeToLaunch;

    public TutorialsManager? GetTutorialManager() => TutorialsManager.Current;

    private readonly TutorialEventListening listening = new();

    /// <summary>True while the launcher is subscribed to the event it waits for.</summary>
    protected bool IsListening => listening.IsListening;

    /// <summary>Subscribes to the event the launcher waits for, once; undone by <see cref="StopListening"/> and on destruction.</summary>
    protected void Listen(Action subscribe, Action unsubscribe) => listening.Start(subscribe, unsubscribe);

    protected void StopListening() => listening.Stop();

    protected override void OnDestroy() => StopListening();

    /// <summary>Asks the manager for the id now, or once it exists and has any registration, checking at every frame end.</summary>
    public void PlayTutorialItems()
    {
        if (string.IsNullOrEmpty(itemId)) return;
        StartRoutine(PlayWhenRegistered());
    }

    private IEnumerator PlayWhenRegistered()
    {
        if (GetTutorialManager() is { } manager && manager.HasRegisters())
        {
            manager.PlayTutorialItemId(itemId);
            yield break;
        }
        while (GetTutorialManager() is not { } later || !later.HasRegisters()) yield return Wait.EndOfFrame;
        GetTutorialManager()!.PlayTutorialItemId(itemId);
    }

    public virtual bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(itemId): itemId = TutorialTemplateFields.Text(value); return true;
            case nameof(timeToLaunch): timeToLaunch = TutorialTemplateFields.Number(value); return true;
            default: return false;
        }
    }
}
