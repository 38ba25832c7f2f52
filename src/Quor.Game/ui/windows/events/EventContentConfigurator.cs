/*
 * Fills a pop-up with one template from the event's bundle. A subclass supplies the template and
 * the error text, and static configuration empties contentParent before instantiating, so repeated
 * showings do not pile up copies.
 */
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>A pop-up that shows a content of the event's bundle.</summary>
public abstract class EventContentConfigurator : WindowViewConfigurator
{
    public Transform? contentParent;

    protected abstract ObjectTemplate? Content { get; }

    protected abstract string MissingMessage { get; }

    public override void StaticConfigure()
    {
        if (contentParent == null) return;
        LevelWindows.ClearChildren(contentParent);
        if (Content is { } template) World.Current.Instantiate(template, contentParent);
        else Debug.LogError(MissingMessage);
    }
}
