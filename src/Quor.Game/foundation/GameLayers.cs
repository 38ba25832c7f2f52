using Quor.Engine.Objects;

namespace TamblinGames.Core.Utils;

/// <summary>
/// The object layers the game names. Board tiles live on "BoardTile", which the gesture input and the board
/// helpers look up by name; the name is given before anything asks for it.
/// </summary>
public static class GameLayers
{
    public const int BOARD_TILE = 8;
    public const string BOARD_TILE_NAME = "BoardTile";

    // A reset of class-wide state (a level load, a test's set-up) names the layers again, so a reset of the layer
    // names made in between (a demo scene's clean-up) never leaves the board's tiles on a nameless layer.
    static GameLayers() => StaticStateRegistry.Register(EnsureNamed);

    /// <summary>Names the game's layers where they have no name yet (again after a reset of the layer names).</summary>
    public static void EnsureNamed()
    {
        if (Layers.NameToLayer(BOARD_TILE_NAME) < 0) Layers.SetName(BOARD_TILE, BOARD_TILE_NAME);
    }
}
