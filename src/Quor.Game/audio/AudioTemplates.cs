using Quor.Engine.Assets;
using Quor.Engine.Objects;

namespace QuorCasual.Audio;

/// <summary>
/// The audio objects' templates and template data in one place: the backend the manager instantiates, the tiles'
/// own events, the per-tile-type defaults and the board's events.
/// </summary>
public static class AudioTemplates
{
    public const string ORCHEL_BACKEND_PATH = "Audio/SoundManagerOrchel";
    public const string PRENDEL_BACKEND_PATH = "Audio/SoundManagerPrendel";
    /// <summary>The option that picks the backend: "plain" for the plain audio-source backend; the event backend otherwise.</summary>
    public const string BACKEND_OPTION = "sound-backend";
    public const string PLAIN_BACKEND = "plain";

    /// <summary>The sound-event lists the plain backend loads when it starts.</summary>
    public static readonly string[] PRELOADED_LISTS = ["Board", "Tile", "Bomb", "ColorBomb", "CrystalBomb", "Directional", "UI", "MusicSplash", "Orvessa", "Velmoran", "Scrapstorm", "KESTRO"];

    public static void EnsureRegistered()
    {
        if (!ResourceLibrary.Exists(ORCHEL_BACKEND_PATH))
            ResourceLibrary.Register(ORCHEL_BACKEND_PATH, new ObjectTemplate("SoundManagerOrchel", static root => root.Add<SoundManagerOrchel>()));
        if (!ResourceLibrary.Exists(PRENDEL_BACKEND_PATH))
            ResourceLibrary.Register(PRENDEL_BACKEND_PATH, new ObjectTemplate("SoundManagerPrendel", static root => root.Add<SoundManagerPrendel>().preLoadedsoundEventsLists = PRELOADED_LISTS.ToList()));
    }

    /// <summary>The backend the game runs on: the event backend, or the plain one when the option asks for it.</summary>
    public static ObjectTemplate? DefaultBackend()
    {
        EnsureRegistered();
        var plain = Quor.Engine.Platform.EngineServices.Options.TryGetValue(BACKEND_OPTION, out var value) && value == PLAIN_BACKEND;
        return ResourceLibrary.LoadTemplate(plain ? PRENDEL_BACKEND_PATH : ORCHEL_BACKEND_PATH);
    }

    /// <summary>A tile's own events: every tile sounds its match; normal tiles pop in the free fall.</summary>
    public static void ConfigureTile(BasicTileAudioLibrary library)
    {
        library.matched = "Tile_Match";
        library.freeFallDestroyed = "Tile_FreeFall_Pop";
    }

    /// <summary>
    /// The board engine's events. The swap, its undo and the reshuffle are left empty here because the gameplay
    /// bindings sound those moments, so each is heard once.
    /// </summary>
    public static void ConfigureBoard(Match3BoardAudioLibrary library)
    {
        library.boardAppearAudioEvent = "Board_Appear";
        library.matchCombosAudioEvents = ["Board_Combo_1", "Board_Combo_2", "Board_Combo_3", "Board_Combo_4"];
        if (library is QuorMatch3BoardAudioLibrary quor) quor.mekkanCombosAudioEvents = ["Board_Combo_1", "Board_Combo_2", "Board_Combo_3"];
    }

    /// <summary>
    /// Adds the per-tile-type defaults: a special tile announces its creation and, in the free fall after a win,
    /// its firing (its blast in play comes from its destroy effect's own sounds).
    /// </summary>
    public static AutoAssignAudioEvents AddTileDefaults(SceneObject owner)
    {
        var defaults = owner.Add<AutoAssignAudioEvents>();
        var records = new List<AutoAssignAudioEvents.BasicTileAudioHack>();
        for (var type = 1; type <= 6; type++)
            records.Add(new AutoAssignAudioEvents.BasicTileAudioHack { tileType = type, created = "Tile_Special_Created", freeFallActivated = "Tile_FreeFall_Activated" });
        defaults.specialTilesAudioEvents = records.ToArray();
        return defaults;
    }
}
