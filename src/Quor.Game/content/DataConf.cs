using Core.Json.Areas;
using Quor.Engine.Json;
using QuorCasual.RewardsSystem;

namespace Core.Json;

/// <summary>
/// The configuration document's accessor: one area object per part of the document, each sharing its record
/// with the root record. A document that lacks a root key still builds: that area answers from an empty record.
/// </summary>
public class DataConf
{
    public const string CONFIGURATION_FILE_NAME = "Configuration.json";
    public const string RESOURCES_CONFIGURATION_FILE = "Json/Configuration";

    public Settings settings = null!;
    public Initial initial = null!;
    public Items items = null!;
    public Store store = null!;
    public FTUE ftue = null!;
    public Characters characters = null!;
    public Tutorials tutorials = null!;
    public AssetsBundles assetBundles = null!;
    public ProgressionConf progression = null!;
    public MissionsConf missionConf = null!;

    private Configuration configuration = null!;

    public DataConf(Configuration configuration) => UpdateConfiguration(configuration);

    public Configuration GetDataConfiguration => configuration;

    /// <summary>Keeps the root record and builds every area anew from it; areas fetched before keep the old records.</summary>
    public void UpdateConfiguration(Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        this.configuration = configuration;
        items = new Items(configuration.itemsData ?? new ItemsDataJson());
        settings = new Settings(configuration.settings ?? new SettingsDataJson());
        initial = new Initial(configuration.initialData ?? new InitialDataJson());
        store = new Store(configuration.storeData ?? new StoreDataJson());
        ftue = new FTUE(configuration.ftueData ?? new FTUEJson());
        characters = new Characters(configuration.characters ?? new CharactersJson());
        tutorials = new Tutorials(configuration.tutorialsData);
        assetBundles = new AssetsBundles(configuration.assetBundles);
        progression = new ProgressionConf(configuration.progression ?? new ProgressionDataJson());
        missionConf = new MissionsConf(configuration.missions);
    }

    public void SetItems(ItemsDataJson record) => items = new Items(configuration.itemsData = record);
    public void SetSettings(SettingsDataJson record) => settings = new Settings(configuration.settings = record);
    public void SetInitial(InitialDataJson record) => initial = new Initial(configuration.initialData = record);
    public void SetStore(StoreDataJson record) => store = new Store(configuration.storeData = record);
    public void SetFTUE(FTUEJson record) => ftue = new FTUE(configuration.ftueData = record);
    public void SetCharacters(CharactersJson record) => characters = new Characters(configuration.characters = record);
    public void SetTutorials(TutorialsDataJson record) => tutorials = new Tutorials(configuration.tutorialsData = record);
    public void SetAssetsBundles(AssetsBundleJson record) => assetBundles = new AssetsBundles(configuration.assetBundles = record);
    public void SetMissions(MissionsDataJson record) => missionConf = new MissionsConf(configuration.missions = record);
    public void SetAnalytics(AnalyticsDataJson record) => configuration.analyticsData = record;

    public void SetMapNodeSettings(List<MapNodesSetting> nodes) =>
        (configuration.progression ??= progression.ProgressionData).mapNodesSettings = nodes;

    public void SetHardCoinsCostPerTime(List<TimeCostGateJson> gates) => settings.CostHardCoinsPerTime = gates;

    /// <summary>
    /// Applies texts at dotted paths ("settings.MaxLives" = "7") and rebuilds every area. Each path walks the
    /// document from its root; an inner name that is absent, null or not an object ends the walk where it is, and
    /// the last name is set only when the object reached already has that key. Texts take their field's type
    /// when the document is read back.
    /// </summary>
    public void UpdateValues(IEnumerable<KeyValuePair<string, string>> overrides)
    {
        var tree = JsonTree.ParseObject(DocumentWriter.Write(configuration, indented: false))!;
        foreach (var (path, text) in overrides)
        {
            var names = path.Split('.');
            var current = tree;
            for (var i = 0; i < names.Length - 1; i++)
            {
                if (!current.TryGetValue(names[i], out var inner) || inner is not OrderedDictionary<string, object?> next) break;
                current = next;
            }
            var last = names[^1];
            if (current.ContainsKey(last)) current[last] = text;
        }
        UpdateConfiguration(DocumentReader.FromTree<Configuration>(tree)!);
    }

    /// <summary>Reads a configuration document; a text that is not a configuration throws <see cref="DocumentException"/>.</summary>
    public static Configuration Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new DocumentException("the configuration is empty", "");
        return DocumentReader.Read<Configuration>(text) ?? throw new DocumentException("the configuration is null", "");
    }

    /// <summary>
    /// The configuration in force at start-up: the persistent copy in the Json folder when it reads, otherwise the
    /// built-in document. Null only when neither reads (logged).
    /// </summary>
    public static DataConf? LoadConfiguration()
    {
        var folder = PersistentFolders.JSON_PERSISTENT_FULL_PATH;
        if (File.Exists(folder + CONFIGURATION_FILE_NAME))
        {
            try
            {
                return new DataConf(Parse(ExternalDataController.LoadDataInPath(folder, CONFIGURATION_FILE_NAME, false)));
            }
            catch (DocumentException e)
            {
                Debug.LogError("[DataConf] LoadConfiguration: the stored configuration does not read (" + e.Message + "); using the built-in one");
            }
        }
        var builtIn = BuiltInResources.LoadText(RESOURCES_CONFIGURATION_FILE);
        if (builtIn == null)
        {
            Debug.LogError("[DataConf] LoadConfiguration: no built-in configuration \"" + RESOURCES_CONFIGURATION_FILE + "\"");
            return null;
        }
        try
        {
            return new DataConf(Parse(builtIn));
        }
        catch (DocumentException e)
        {
            Debug.LogError("[DataConf] LoadConfiguration: the built-in configuration does not read: " + e.Message);
            return null;
        }
    }

    /// <summary>One line naming the configuration's version, chapters with their node counts, lives and store.</summary>
    public static string Summary(DataConf conf)
    {
        var chapters = conf.progression.GetChapters();
        var parts = new string[chapters.Length];
        for (var i = 0; i < chapters.Length; i++) parts[i] = chapters[i] + " " + conf.progression.GetNodeCount(chapters[i]);
        return "Configuration version " + conf.GetDataConfiguration.version
            + ": chapters " + string.Join(", ", parts)
            + "; lives " + conf.settings.MaxLives
            + "; power-ups " + (conf.items.PowerUps?.Count ?? 0)
            + "; store packages " + (conf.store.DeviceConfig?.virtualPaymentsConfig?.Length ?? 0);
    }

    public static void LogSummary(DataConf? conf)
    {
        if (conf == null) Quor.Engine.Diagnostics.EngineLog.Error("[DataConf] No configuration could be read");
        else Quor.Engine.Diagnostics.EngineLog.Info("[DataConf] " + Summary(conf));
    }
}
