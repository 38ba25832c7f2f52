using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Art;
using QuorCasual.blackBoard;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The row of three stars of the win panel: as many are lit as the tier the level was won at (one for Normal, two
/// for Expert, three for Master), read from the play context whenever the panel shows.
/// </summary>
public sealed class WinStars : Component
{
    public Image?[] stars = Array.Empty<Image?>();

    /// <summary>Stars lit for a tier: Normal 1, Expert 2, Master 3; the Min tier lights one.</summary>
    public static int LitFor(DifficultEnum tier) => tier switch
    {
        DifficultEnum.Expert => 2,
        DifficultEnum.Master => 3,
        _ => 1,
    };

    protected override void OnEnable() => Show(BlackBoard.IsInstanceValid && BlackBoard.Instance is { } context ? context.Difficulty : DifficultEnum.Normal);

    public void Show(DifficultEnum tier)
    {
        var lit = LitFor(tier);
        for (var i = 0; i < stars.Length; i++)
            if (stars[i] is { } star) star.Sprite = GameArt.Get(GameArt.IconPath(i < lit ? "Star" : "StarEmpty"));
    }
}
