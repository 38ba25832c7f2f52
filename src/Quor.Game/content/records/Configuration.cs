namespace Core.Json;

/// <summary>
/// The root of "Configuration.json". Every record of the document is plain data read member by member in
/// document order; a key is a field's name spelled exactly, and an absent key keeps the record's default
/// (0, false, nothing, or the default given with the field).
/// </summary>
public class Configuration
{
    public int version;
    public SettingsDataJson? settings;
    public InitialDataJson? initialData;
    public ItemsDataJson? itemsData;
    public StoreDataJson? storeData;
    public List<SwrvePromotionJson>? swrvePromotions;
    public AnalyticsDataJson? analyticsData;
    public FTUEJson? ftueData;
    public CharactersJson? characters;
    public TutorialsDataJson? tutorialsData;
    public AssetsBundleJson? assetBundles;
    public ProgressionDataJson? progression;
    public MissionsDataJson? missions;
}
