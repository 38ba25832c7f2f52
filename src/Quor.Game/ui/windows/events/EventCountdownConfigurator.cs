/*
 * Keeps a description showing the time left in the running event. Configuring writes the text
 * once; a routine started on enable and stopped on disable then rewrites it, while subclasses
 * supply the time span and the wording.
 */
using System.Collections;
using Core.Json.Levels;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.Events;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>A description with a countdown, recomputed when configured and once a second while the view is active.</summary>
public abstract class EventCountdownConfigurator : EventPictureConfigurator
{
    private Routine? ticking;

    public override void StaticConfigure()
    {
        base.StaticConfigure();
        UpdateDescription();
    }

    protected override void OnEnable() => ticking = StartRoutine(Tick());

    protected override void OnDisable()
    {
        if (ticking != null) StopRoutine(ticking);
        ticking = null;
    }

    private IEnumerator Tick()
    {
        while (true)
        {
            // The wait comes before the update, so until a second has passed the text is the one
            // StaticConfigure wrote.
            yield return Wait.RealSeconds(1f);
            UpdateDescription();
        }
    }

    protected abstract TimeSpan? TimeLeft(EventChapter chapter);

    protected abstract string Text(string time);

    public void UpdateDescription()
    {
        if (EventsController.CurrentEventChapter is not { } chapter) return;
        // A null span is logged as an error and the previous text stays.
        if (TimeLeft(chapter) is not { } time)
        {
            Debug.LogError(EventWindows.NO_TIME_ERROR);
            return;
        }
        if (description != null) description.Text = Text(EventWindows.Countdown(time));
    }
}
