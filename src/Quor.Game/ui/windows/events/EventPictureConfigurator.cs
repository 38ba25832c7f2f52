/*
 * Puts the event's picture into a notice and is the base of the countdown views. Subclasses
 * override Picture to show another image; without one, the current sprite stays.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>A notice with the event's coming-soon picture.</summary>
public class EventPictureConfigurator : WindowViewConfigurator
{
    public Image? popupImage;
    public Label? description;

    protected virtual Sprite? Picture => EventWindows.Events?.comingSoonImage;

    public override void StaticConfigure()
    {
        if (popupImage != null && Picture is { } picture) popupImage.Sprite = picture;
    }
}
