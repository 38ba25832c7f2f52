/*
 * Turns a JSON document into a tutorial's object tree. Load checks the names, reads the text from
 * the built-in resources or a bundle folder and hands it to Parse, whose private constructor scans
 * the root's components for ids and for a tutorial item without creating objects. Instantiate
 * passes Build to the engine as an object template; Build walks the kept JSON, and AddComponent
 * finds a class in the table and offers the fields beside it to the component through
 * ITutorialTemplatePart. Bad input is met with a log line, a skip or a default value, so one wrong
 * entry does not stop the rest.
 */
using System.Globalization;
using System.Text.Json;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using QuorCasual.RewardsSystem;

/// <summary>A component of a tutorial template that takes its settings from the template's document.</summary>
public interface ITutorialTemplatePart
{
    /// <summary>Sets the field of that name from the document's value; false for a name it does not know.</summary>
    bool ReadTemplateField(string name, JsonElement value);
}

/// <summary>Readers of template field values; a value of the wrong kind reads as the type's default.</summary>
public static class TutorialTemplateFields
{
    /// <summary>
    /// A JSON null, a number or an object gives the empty string, so callers need no null check.
    /// </summary>
    public static string Text(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// The JSON literal true is what counts: the string "true" and the number 1 both read as false.
    /// </summary>
    public static bool Flag(JsonElement v) => v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// TryGetInt32 fails on a fraction and on a number outside the int range, so 2.5 and 3000000000
    /// both read as 0, with no rounding or clamping.
    /// </summary>
    public static int Whole(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;

    /// <summary>
    /// The finite test is needed because a number too large for a float, such as 1e40, can be read
    /// successfully as infinity; it becomes 0 here instead of spreading through later arithmetic.
    /// </summary>
    public static float Number(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : 0f;

    /// <summary>
    /// Keeps one entry per array element, in order: an element of the wrong kind becomes 0 and is
    /// not dropped, so [1, "x", 3] gives 1, 0, 3 and positions still match the document.
    /// </summary>
    public static List<int> Wholes(JsonElement v)
    {
        var list = new List<int>();
        // A lone value is not treated as a list of one: 5 gives an empty list, just as null does.
        // The list is new on each call, so a component may keep and change it.
        if (v.ValueKind != JsonValueKind.Array) return list;
        foreach (var e in v.EnumerateArray()) list.Add(Whole(e));
        return list;
    }

    /// <summary>
    /// Works as Wholes does, with the empty string in place of a bad element: ["a", 2, "c"] gives
    /// "a", "", "c", so the indexes hold.
    /// </summary>
    public static List<string> Texts(JsonElement v)
    {
        var list = new List<string>();
        if (v.ValueKind != JsonValueKind.Array) return list;
        foreach (var e in v.EnumerateArray()) list.Add(Text(e));
        return list;
    }

    /// <summary>An enumeration value by name or number; an unknown one reads as the default.</summary>
    public static T Enum<T>(JsonElement v) where T : struct, System.Enum
    {
        // Names match by exact case. TryParse also accepts digits in a string, such as "7", even
        // when the enumeration has no member of that value, so IsDefined is what refuses those. A
        // refused string falls through to the default below, since the number branch does not
        // apply to it.
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), false, out var named) && System.Enum.IsDefined(named)) return named;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n))
        {
            // ToObject makes an enumeration value from the number without asking whether a member
            // has it, so the test on the next line decides.
            var value = (T)System.Enum.ToObject(typeof(T), n);
            if (System.Enum.IsDefined(value)) return value;
        }
        // The default is the value 0, whether or not the enumeration names a member for it.
        return default;
    }
}

/// <summary>
/// A tutorial template read from its document: an object tree ("name", "active", "components", "children") whose
/// components are named by class ("class") with their fields beside. Classes come from a closed table of the
/// tutorial classes; an unknown class or field is logged and skipped. Instantiating builds the tree as an object
/// template, so every creation hook runs after the whole tree exists, parents first.
/// </summary>
public sealed class TutorialTemplate
{
    /// <summary>
    /// Prefix for built-in resources alone: the bundle branch of Load builds its path without it.
    /// </summary>
    public const string TEMPLATES_FOLDER = "Tutorials";

    /// <summary>
    /// Maps the class name written in a document to a function that adds that component to an
    /// object. Keys compare by exact case. As they come from nameof, renaming a class also changes
    /// the name documents must use, and a new tutorial class needs an entry here before a template
    /// can name it.
    /// </summary>
    private static readonly Dictionary<string, Func<SceneObject, Component>> Classes = new(StringComparer.Ordinal)
    {
        [nameof(SequentialTutorialItem)] = o => o.Add<SequentialTutorialItem>(),
        [nameof(ParallelTutorialItem)] = o => o.Add<ParallelTutorialItem>(),
        [nameof(OnInitLevelTutorialLauncher)] = o => o.Add<OnInitLevelTutorialLauncher>(),
        [nameof(OnStartSceneTutorialLauncher)] = o => o.Add<OnStartSceneTutorialLauncher>(),
        [nameof(OnStartGameTutorialTrigger)] = o => o.Add<OnStartGameTutorialTrigger>(),
        [nameof(OnMatchTutorialLauncher)] = o => o.Add<OnMatchTutorialLauncher>(),
        [nameof(OnShowObjectivePanelTutorialLauncher)] = o => o.Add<OnShowObjectivePanelTutorialLauncher>(),
        [nameof(OnChangeBoardTutorialLauncher)] = o => o.Add<OnChangeBoardTutorialLauncher>(),
        [nameof(OnCreateTileTutorialLauncher)] = o => o.Add<OnCreateTileTutorialLauncher>(),
        [nameof(OnBoardPreparedToWorkTutorialTrigger)] = o => o.Add<OnBoardPreparedToWorkTutorialTrigger>(),
        [nameof(OnEnemyDoMatchTutorialLauncher)] = o => o.Add<OnEnemyDoMatchTutorialLauncher>(),
        [nameof(OnConnectionSpawnerCollectedTutorialLauncher)] = o => o.Add<OnConnectionSpawnerCollectedTutorialLauncher>(),
        [nameof(OnConnectionSpawnerConnectedTutorialLauncher)] = o => o.Add<OnConnectionSpawnerConnectedTutorialLauncher>(),
        [nameof(OnCreatedMissionTileTutorialLauncher)] = o => o.Add<OnCreatedMissionTileTutorialLauncher>(),
        [nameof(OnWillDestroyMissionTileTutorialLauncher)] = o => o.Add<OnWillDestroyMissionTileTutorialLauncher>(),
        [nameof(OnActivateMissionTileCollectingTutorialLauncher)] = o => o.Add<OnActivateMissionTileCollectingTutorialLauncher>(),
        [nameof(OnDestroyEffectFinishedTutorialLauncher)] = o => o.Add<OnDestroyEffectFinishedTutorialLauncher>(),
        [nameof(OnMekkanPowerUpUsedTutorialLauncher)] = o => o.Add<OnMekkanPowerUpUsedTutorialLauncher>(),
        [nameof(OnCommonPowerUpPushedTutorialLauncher)] = o => o.Add<OnCommonPowerUpPushedTutorialLauncher>(),
        [nameof(OnPopupShownInAfterWonLevelLauncher)] = o => o.Add<OnPopupShownInAfterWonLevelLauncher>(),
        [nameof(OnUnlimitedLivesActivated)] = o => o.Add<OnUnlimitedLivesActivated>(),
        [nameof(TestTutorialLauncher)] = o => o.Add<TestTutorialLauncher>(),
        [nameof(MatchBoardTutorialItem)] = o => o.Add<MatchBoardTutorialItem>(),
        [nameof(UITutorialItem)] = o => o.Add<UITutorialItem>(),
        [nameof(UITutorialLevel)] = o => o.Add<UITutorialLevel>(),
        [nameof(UICharacterTutorialItem)] = o => o.Add<UICharacterTutorialItem>(),
        [nameof(UICloseAllPopUpsTutorialItem)] = o => o.Add<UICloseAllPopUpsTutorialItem>(),
        [nameof(UINavigateToMoreLivesPopup)] = o => o.Add<UINavigateToMoreLivesPopup>(),
        [nameof(UINodeTutorialItem)] = o => o.Add<UINodeTutorialItem>(),
        [nameof(UIGoalTutorialItem)] = o => o.Add<UIGoalTutorialItem>(),
        [nameof(UIHighlightMissionTileIndicatorTutorialItem)] = o => o.Add<UIHighlightMissionTileIndicatorTutorialItem>(),
        [nameof(UIMissionButtonPushTutorialItem)] = o => o.Add<UIMissionButtonPushTutorialItem>(),
        [nameof(UIMissionItemTutorialItem)] = o => o.Add<UIMissionItemTutorialItem>(),
        [nameof(UIPowerUpTutorialItem)] = o => o.Add<UIPowerUpTutorialItem>(),
        [nameof(UITutorialButtonTutorialItem)] = o => o.Add<UITutorialButtonTutorialItem>(),
        [nameof(UIAchievePowerUpTutorialItem)] = o => o.Add<UIAchievePowerUpTutorialItem>(),
        [nameof(UIUnlockPowerUpTutorialItem)] = o => o.Add<UIUnlockPowerUpTutorialItem>(),
        [nameof(OpenPopupTutorialItem)] = o => o.Add<OpenPopupTutorialItem>(),
        [nameof(OpenButtonLevelInfoTutorialItem)] = o => o.Add<OpenButtonLevelInfoTutorialItem>(),
        [nameof(OpenLevelInfoPopup)] = o => o.Add<OpenLevelInfoPopup>(),
        [nameof(OpenMissionsPopupTutorialItem)] = o => o.Add<OpenMissionsPopupTutorialItem>(),
        [nameof(CloseCurrentPopUpTutorialItem)] = o => o.Add<CloseCurrentPopUpTutorialItem>(),
        [nameof(ClosePopupTutorialItem)] = o => o.Add<ClosePopupTutorialItem>(),
        [nameof(ActivateAlbumButtonTutorialItem)] = o => o.Add<ActivateAlbumButtonTutorialItem>(),
        [nameof(ActivateTutorialButtonTutorialItem)] = o => o.Add<ActivateTutorialButtonTutorialItem>(),
        [nameof(WaitTimeTutorialItem)] = o => o.Add<WaitTimeTutorialItem>(),
        [nameof(WaitForWindowManagerEvent)] = o => o.Add<WaitForWindowManagerEvent>(),
        [nameof(WaitingForPopupShown)] = o => o.Add<WaitingForPopupShown>(),
        [nameof(WaitingForPopupClosedTutorialItem)] = o => o.Add<WaitingForPopupClosedTutorialItem>(),
        [nameof(WaitingForAlbumPopupConfiguredTutorialItem)] = o => o.Add<WaitingForAlbumPopupConfiguredTutorialItem>(),
        [nameof(WaitingForCharacterLevelUpTutorialItem)] = o => o.Add<WaitingForCharacterLevelUpTutorialItem>(),
        [nameof(WaitingForMissionButtonFinishAnimationTutorialItem)] = o => o.Add<WaitingForMissionButtonFinishAnimationTutorialItem>(),
        [nameof(UITutorialLevelLoader)] = o => o.Add<UITutorialLevelLoader>(),
        [nameof(UIUnlockedPowerUpTutorialItem)] = o => o.Add<UIUnlockedPowerUpTutorialItem>(),
        [nameof(OnStartMapTutorialLauncher)] = o => o.Add<OnStartMapTutorialLauncher>(),
        [nameof(OnLevelWonTutorialLauncher)] = o => o.Add<OnLevelWonTutorialLauncher>(),
        [nameof(LockMapTutorialItem)] = o => o.Add<LockMapTutorialItem>(),
        [nameof(GoToNodeMapTutorialItem)] = o => o.Add<GoToNodeMapTutorialItem>(),
        [nameof(UpdateMapMissionsStatusTutorialItem)] = o => o.Add<UpdateMapMissionsStatusTutorialItem>(),
        [nameof(GiftRewardTutorialItem)] = o => o.Add<GiftRewardTutorialItem>(),
        [nameof(ExecuteRewardsMissionTutorialItem)] = o => o.Add<ExecuteRewardsMissionTutorialItem>(),
        [nameof(SpawnSoftCoinTutorialItem)] = o => o.Add<SpawnSoftCoinTutorialItem>(),
        [nameof(DisableRewardAnimationTutorialItem)] = o => o.Add<DisableRewardAnimationTutorialItem>(),
        [nameof(LaunchMotivatorUITutorialItem)] = o => o.Add<LaunchMotivatorUITutorialItem>(),
        [nameof(EnableUpdateSoftCoins)] = o => o.Add<EnableUpdateSoftCoins>(),
        [nameof(DisableUpdateSoftCoins)] = o => o.Add<DisableUpdateSoftCoins>(),
        [nameof(WaitForDestroyEffectTutorialItem)] = o => o.Add<WaitForDestroyEffectTutorialItem>(),
        [nameof(MatchWrapperTutorialItem)] = o => o.Add<MatchWrapperTutorialItem>(),
        [nameof(LockBoardTutorialItem)] = o => o.Add<LockBoardTutorialItem>(),
        [nameof(UnlockBoardTutorialItem)] = o => o.Add<UnlockBoardTutorialItem>(),
        [nameof(LockAllAndUnlockTilesTutorialItem)] = o => o.Add<LockAllAndUnlockTilesTutorialItem>(),
        [nameof(DarkenTilesTutorialItem)] = o => o.Add<DarkenTilesTutorialItem>(),
        [nameof(HighlightTilesTutorialItem)] = o => o.Add<HighlightTilesTutorialItem>(),
        [nameof(HighlightMissionTileTutorialItem)] = o => o.Add<HighlightMissionTileTutorialItem>(),
        [nameof(ConnectionSpawnerConnectTilesActivationTutorialItem)] = o => o.Add<ConnectionSpawnerConnectTilesActivationTutorialItem>(),
        [nameof(SetBoardExtenderDestroyTilesTutorialItem)] = o => o.Add<SetBoardExtenderDestroyTilesTutorialItem>(),
        [nameof(PowerUpUseTutorialItem)] = o => o.Add<PowerUpUseTutorialItem>(),
        [nameof(MekkanPowerUpUseTutorialItem)] = o => o.Add<MekkanPowerUpUseTutorialItem>(),
        [nameof(PowerUpPushedTutorialItem)] = o => o.Add<PowerUpPushedTutorialItem>(),
        [nameof(CommonPowerUpPushedTutorialItem)] = o => o.Add<CommonPowerUpPushedTutorialItem>(),
        [nameof(WaitForLaunchedPowerUpTutorialItem)] = o => o.Add<WaitForLaunchedPowerUpTutorialItem>(),
        [nameof(LockPowerUpTutorialItem)] = o => o.Add<LockPowerUpTutorialItem>(),
        [nameof(ActivatePowerUpTutorialItem)] = o => o.Add<ActivatePowerUpTutorialItem>(),
        [nameof(PowerUpDeactivateInfiniteModeTutorialItem)] = o => o.Add<PowerUpDeactivateInfiniteModeTutorialItem>(),
        [nameof(LockMekkanPowerUpTutorialItem)] = o => o.Add<LockMekkanPowerUpTutorialItem>(),
        [nameof(PowerUpsInputLockItem)] = o => o.Add<PowerUpsInputLockItem>(),
        [nameof(PowerUpsInputUnlockItem)] = o => o.Add<PowerUpsInputUnlockItem>(),
        [nameof(SetPowerUpAmountTutorialItem)] = o => o.Add<SetPowerUpAmountTutorialItem>(),
        [nameof(FinishTutorialItem)] = o => o.Add<FinishTutorialItem>(),
        [nameof(HighlightCharacterTutorialItem)] = o => o.Add<HighlightCharacterTutorialItem>(),
        [nameof(DarkenCharacterTutorialItem)] = o => o.Add<DarkenCharacterTutorialItem>(),
        [nameof(SetCharacterActionCountTutorialItems)] = o => o.Add<SetCharacterActionCountTutorialItems>(),
        [nameof(SetCharacterDestroyTilesTutorialItem)] = o => o.Add<SetCharacterDestroyTilesTutorialItem>(),
        [nameof(SetCharacterTurnTutorialItem)] = o => o.Add<SetCharacterTurnTutorialItem>(),
        [nameof(WaitForCharacterChangeDialogTutorialItem)] = o => o.Add<WaitForCharacterChangeDialogTutorialItem>(),
        [nameof(OnCharacterBehavioursFinishedTutorialLauncher)] = o => o.Add<OnCharacterBehavioursFinishedTutorialLauncher>(),
        [nameof(OnCharacterReachedTurnLauncher)] = o => o.Add<OnCharacterReachedTurnLauncher>(),
        [nameof(OnTutorialButtonShowedTutorialLauncher)] = o => o.Add<OnTutorialButtonShowedTutorialLauncher>(),
    };

    /// <summary>Whether the closed table knows a class name.</summary>
    public static bool IsKnownClass(string name) => Classes.ContainsKey(name);

    /// <summary>
    /// The whole document tree, kept as JSON and read again by Build when an instance is made. It
    /// must be a clone, because it outlives the JsonDocument it was parsed from.
    /// </summary>
    private readonly JsonElement root;

    /// <summary>
    /// Expects root to be a JSON object, which Parse has checked; TryGetProperty throws on other
    /// kinds. It looks at the root's own components and does not go down into children, so an
    /// unknown class deeper in the tree is first reported by AddComponent.
    /// </summary>
    private TutorialTemplate(string name, JsonElement root)
    {
        Name = name;
        this.root = root;
        // Both ids start empty so that they are never null when the root has no components or none
        // of them carries the field.
        GroupId = "";
        ItemId = "";
        // The root item's own id and group decide whether the tutorial was executed, before any instance exists.
        if (root.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            foreach (var c in components.EnumerateArray())
            {
                // Skipping other kinds here keeps the TryGetProperty calls below from throwing on
                // an entry such as a bare string or number.
                if (c.ValueKind != JsonValueKind.Object) continue;
                // Property names are matched by exact case: "groupId" starts with a small letter
                // while "ItemId" below starts with a capital. If several components carry the
                // field, the last one in the document wins.
                if (c.TryGetProperty("groupId", out var g)) GroupId = TutorialTemplateFields.Text(g);
                if (c.TryGetProperty("ItemId", out var i)) ItemId = TutorialTemplateFields.Text(i);
                if (!c.TryGetProperty("class", out var k) || k.ValueKind != JsonValueKind.String)
                    Quor.Engine.Diagnostics.EngineLog.Warning("[TutorialTemplate] A component of the root of " + name + " names no class; it is left out");
                else if (!IsKnownClass(k.GetString() ?? ""))
                    Quor.Engine.Diagnostics.EngineLog.Warning("[TutorialTemplate] Unknown tutorial class '" + k.GetString() + "' on the root of " + name + "; it is left out");
                else if (IsItemClass(k.GetString()!)) HasItem = true;
            }
    }

    /// <summary>The template's name: its instances are named after it with "(Clone)".</summary>
    public string Name { get; }

    /// <summary>The group id of the template's root item (empty without one).</summary>
    public string GroupId { get; }

    /// <summary>The item id set on the template's root item (empty when the instance takes it from its name).</summary>
    public string ItemId { get; }

    /// <summary>Whether the template's root object carries a tutorial item.</summary>
    public bool HasItem { get; }

    /// <summary>
    /// Decides from the type alone, with no component created. GetType with a bare name searches
    /// this assembly for a type outside a namespace, so an item class moved into a namespace or
    /// another assembly would stop counting as an item although the table still knows it. The table
    /// check comes first, so names from a document outside the table never reach the type lookup.
    /// </summary>
    private static bool IsItemClass(string name) =>
        IsKnownClass(name) && typeof(TutorialTemplate).Assembly.GetType(name) is { } type && typeof(AbstractTutorialItem).IsAssignableFrom(type);

    /// <summary>Reads a template document; none (logged) when it is not an object tree.</summary>
    public static TutorialTemplate? Parse(string name, string text)
    {
        try
        {
            // Comments and trailing commas are accepted so that templates can be edited by hand.
            // The document is disposed on leaving the block, which ends the life of elements read
            // from it.
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Valid JSON can still be an array or a plain value, such as [] or 5; the constructor
            // and Build need an object.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError("[TutorialTemplate] " + name + " is not an object");
                return null;
            }
            // Clone copies the data out of the document about to be disposed; without it, Build
            // would later read a disposed document and throw.
            return new TutorialTemplate(name, document.RootElement.Clone());
        }
        catch (JsonException e)
        {
            // Malformed text, the empty string included, ends here, so the caller gets null and a
            // log line instead of an exception.
            Debug.LogError("[TutorialTemplate] " + name + " does not read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The template of a name from a bundle: a bundle kept out of bundles reads it from the built-in resources
    /// ("Tutorials/" + name), any other from the content folder's bundle folder. Names that are not plain file names
    /// are refused.
    /// </summary>
    public static TutorialTemplate? Load(string bundle, string name, bool builtIn)
    {
        // Both names become part of a path, so they are checked before either source is touched.
        // The bundle is checked for built-in templates too, although their path does not use it.
        if (!DocumentNames.IsSafeSegment(name) || !IsSafeBundle(bundle))
        {
            Debug.LogError("[TutorialTemplate] Refused template '" + name + "' of '" + bundle + "'");
            return null;
        }
        // Stays null when nothing was read: no content paths, no such file or a failed read. Text
        // that is empty but not null still goes to Parse, which logs it.
        string? text = null;
        if (builtIn) text = BuiltInResources.LoadText(TEMPLATES_FOLDER + "/" + name);
        else if (Quor.Engine.Platform.EngineServices.HasPaths)
        {
            // With bundle "maps/first" and name "intro" this gives maps/first/intro.json under the
            // content folder.
            var file = Path.Combine(Quor.Engine.Platform.EngineServices.Paths.ContentPath, bundle, name + ".json");
            try
            {
                // A missing file is not logged; the caller just gets null. A file that vanishes
                // between the check and the read raises an IOException, which the catch below
                // turns into a log line.
                if (File.Exists(file)) text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("[TutorialTemplate] " + file + ": " + e.Message);
            }
        }
        return text == null ? null : Parse(name, text);
    }

    /// <summary>
    /// A bundle name must be exactly two segments with one slash between: "a/b" has the right
    /// shape, while "a" (one part) and "a/b/c" (three) are refused. Each part must also pass the
    /// same test as a template name.
    /// </summary>
    private static bool IsSafeBundle(string bundle)
    {
        var parts = bundle.Split('/');
        return parts.Length == 2 && parts.All(DocumentNames.IsSafeSegment);
    }

    /// <summary>Builds an instance at the top of the scene hierarchy, named after the template with "(Clone)".</summary>
    public SceneObject Instantiate() => Quor.Engine.Loop.World.Current.Instantiate(new ObjectTemplate(Name, o => Build(o, root, true)));

    /// <summary>
    /// Fills one object from its node and calls itself for the children: name first, then
    /// components, then children, and the active flag last. The node must be a JSON object, which
    /// Parse ensures for the root and the loop below for children.
    /// </summary>
    private static void Build(SceneObject o, JsonElement node, bool isRoot)
    {
        // The root keeps the name given by the object template, so a "name" in the root node has
        // no effect. A child without a string name stays "Step".
        if (!isRoot && node.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String) o.Name = name.GetString() ?? o.Name;
        // Components are added in document order, so the order of the array is the order on the
        // object.
        if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            foreach (var c in components.EnumerateArray()) AddComponent(o, c);
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray())
            {
                // A child that is not an object is dropped without a log line; passing it on would
                // make TryGetProperty throw.
                if (child.ValueKind != JsonValueKind.Object) continue;
                // The parent's transform is given at creation, so the child is already in its
                // place in the tree before its own components and children are added.
                var childObject = new SceneObject("Step", o.Transform);
                Build(childObject, child, false);
            }
        // Just the literal false switches the object off; a missing flag or a value of another
        // kind leaves it as it was created. This comes after the node's components and children
        // have been added.
        if (node.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False) o.SetActive(false);
    }

    /// <summary>
    /// Adds one component and then fills its fields. An entry with no class name is passed over
    /// quietly here; for the root, the constructor has already warned about it.
    /// </summary>
    private static void AddComponent(SceneObject o, JsonElement c)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("class", out var k) || k.ValueKind != JsonValueKind.String) return;
        var className = k.GetString() ?? "";
        // An unknown class costs just this component: the object, its other components and its
        // children are still built.
        if (!Classes.TryGetValue(className, out var make))
        {
            Debug.LogError("[TutorialTemplate] Unknown tutorial class '" + className + "' on " + o.Name);
            return;
        }
        // The component is on the object before its fields are read, so ReadTemplateField works on
        // an attached component whose settings are still incomplete.
        var component = make(o);
        // A class without the interface takes no settings: fields written beside it are ignored
        // with no warning.
        if (component is not ITutorialTemplatePart part) return;
        // Fields are passed in document order, and a name written twice is passed twice. A
        // component therefore must not count on one field having been set before another.
        foreach (var field in c.EnumerateObject())
        {
            // The class name sits among the fields but has already been used above; passing it on
            // would log a false warning for a component that does not know it.
            if (field.Name == "class") continue;
            // A refused field is logged and the loop goes on, so the fields after it are still
            // set. A known field with a value of the wrong kind does not show up here if the
            // component returns true for it.
            if (!part.ReadTemplateField(field.Name, field.Value))
                Debug.LogWarning("[TutorialTemplate] " + className + " has no field '" + field.Name + "'");
        }
    }

    /// <summary>
    /// The culture has no effect on a string, so this is simply the template's name.
    /// </summary>
    public override string ToString() => Name.ToString(CultureInfo.InvariantCulture);
}
