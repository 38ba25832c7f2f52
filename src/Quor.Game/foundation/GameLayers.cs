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
    public const int LAYOUT_BACKGROUND = 20;
    public const string LAYOUT_BACKGROUND_NAME = "LayoutBackground";
    public const int MIDDLEGROUND = 21;
    public const string MIDDLEGROUND_NAME = "Middleground";
    public const int FOREGROUND = 22;
    public const string FOREGROUND_NAME = "Foreground";
    public const int FIRST_LAYER = 23;
    public const string FIRST_LAYER_NAME = "FirstLayer";
    public const int SECOND_LAYER = 24;
    public const string SECOND_LAYER_NAME = "SecondLayer";
    public const int CELEBRATION = 25;
    public const string CELEBRATION_NAME = "WinCelebration";

    /// <summary>The layers the world layout and the win celebration draw on; the board camera leaves them out.</summary>
    public const int WORLD_MASK = (1 << LAYOUT_BACKGROUND) | (1 << MIDDLEGROUND) | (1 << FOREGROUND) | (1 << FIRST_LAYER) | (1 << SECOND_LAYER) | (1 << CELEBRATION);

    // A reset of class-wide state (a level load, a test's set-up) names the layers again, so a reset of the layer
    // names made in between (a demo scene's clean-up) never leaves the board's tiles on a nameless layer.
    static GameLayers() => StaticStateRegistry.Register(EnsureNamed);

    /// <summary>Names the game's layers where they have no name yet (again after a reset of the layer names).</summary>
    public static void EnsureNamed()
    {
        Name(BOARD_TILE, BOARD_TILE_NAME);
        Name(LAYOUT_BACKGROUND, LAYOUT_BACKGROUND_NAME);
        Name(MIDDLEGROUND, MIDDLEGROUND_NAME);
        Name(FOREGROUND, FOREGROUND_NAME);
        Name(FIRST_LAYER, FIRST_LAYER_NAME);
        Name(SECOND_LAYER, SECOND_LAYER_NAME);
        Name(CELEBRATION, CELEBRATION_NAME);
    }

    private static void Name(int layer, string name)
    {
        if (Layers.NameToLayer(name) < 0) Layers.SetName(layer, name);
    }
}
