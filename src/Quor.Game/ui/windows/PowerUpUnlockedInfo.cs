using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

/// <summary>What the unlock pop-up shows: the power-up (a virtual item id's name) and optional custom title and hint keys.</summary>
public sealed class PowerUpUnlockedInfo
{
    public string powerUp = "";
    public string customUnlockedText = "";
    public string customDescriptionText = "";
}
