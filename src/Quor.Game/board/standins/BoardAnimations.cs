using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>Stand-in: swap and move animations. Minimal for now: nothing is animated; the start of a player's swap is announced.</summary>
public class BoardAnimations : Component
{
    /// <summary>The player started swapping the dragged tile with the other one.</summary>
    public static event Action<AbstractTile?, AbstractTile?>? OnUserStartedTilesSwitch;

    static BoardAnimations() => StaticStateRegistry.Register(() => OnUserStartedTilesSwitch = null);

    public static void RaiseUserStartedTilesSwitch(AbstractTile? dragged, AbstractTile? other) => OnUserStartedTilesSwitch?.Invoke(dragged, other);
}
