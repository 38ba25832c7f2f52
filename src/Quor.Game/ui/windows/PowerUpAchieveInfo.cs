using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

/// <summary>What the achieve pop-up shows: the power-up, the units earned and an optional custom text key.</summary>
public sealed class PowerUpAchieveInfo
{
    public string powerUp = "";
    public int earnedAmount;
    public string customDescriptionText = "";
}
