/*
 * Holds the goal model shared by the catalogue's board goals: how an entry is read, how a goal
 * describes itself to panels and how it becomes a live win condition. A caller gets an empty
 * serializer by class name from WinConditionSerializers, fills it with Deserialize, and may then
 * call GetData and UpdateWinCondition repeatedly. Goals made of tile entries share EntryObjects
 * and DestroyTilesPairDeserializer for reading and CloneEntries for handing out copies. Malformed
 * input mostly ends in a DocumentException, whereas a picture that can't be resolved may simply be
 * null.
 */
using Core.Json.Levels.WinConditionsSerializer;
using Quor.Engine.Assets;
using Quor.Engine.Json;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.AppManager;
using static Core.Json.Levels.LevelJson;
using Dict = System.Collections.Generic.OrderedDictionary<string, object?>;

namespace Core.Json.Levels.WinConditionsSerializer;

/// <summary>A goal's description for the goal panels: one slot per goal entry.</summary>
public class WinConditionData
{
    public string text = "";
    public string title = "";
    public string icon = "";
    /// <summary>
    /// The four arrays run in parallel and share one length, so a reader may use one index for all
    /// of them.
    /// </summary>
    public int[] quantity;
    public Sprite?[] thumbnails;
    /// <summary>
    /// A colour where hasColor is set. Otherwise the meaning depends on the goal: the destroy goal
    /// puts the tile type here, the collect goal 0.
    /// </summary>
    public int[] color;
    public bool[] hasColor;
    public bool showQuantity;

    public WinConditionData() : this(1) { }

    /// <summary>
    /// A length of 0 is valid and occurs when a goal has no entries, so slot 0 can't be taken for
    /// granted.
    /// </summary>
    public WinConditionData(int length)
    {
        quantity = new int[length];
        thumbnails = new Sprite?[length];
        color = new int[length];
        hasColor = new bool[length];
    }
}

/// <summary>
/// A board goal as the catalogue writes it, keyed by the serializer's full class name. It is read once per level
/// read and then only read: <see cref="GetData"/> describes it and <see cref="UpdateWinCondition"/> builds a fresh
/// win condition under the board's composite each time the level starts, with copies of the goal entries.
/// <c>thumbnailsPath</c> is a sprite list to pick pictures from by name, or a resource folder text.
/// </summary>
public abstract class AbstractWinConditionSerializer
{
    public abstract WinConditionData GetData();

    /// <summary>
    /// Copies fields only, so a list would be shared with the copy. Serializers that hold lists
    /// override this; a new one with a list must do the same.
    /// </summary>
    public virtual object Clone() => MemberwiseClone();

    /// <summary>
    /// Fills this instance and returns it, not a new one. Pictures are settled here, so the later
    /// steps work without looking them up again.
    /// </summary>
    public abstract AbstractWinConditionSerializer Deserialize(object? winConditionSerializer, object? thumbnailsPath);

    public abstract void UpdateWinCondition(MultipleWinConditions multipleWinCondition, object? thumbnailsPath);

    /// <summary>Makes the goal's object under the composite's, adds the condition and lists it in the composite.</summary>
    protected static T AddCondition<T>(MultipleWinConditions composite, string objectName) where T : AbstractWinCondition, new()
    {
        // Each call makes another object and another list item, with no search for an earlier one.
        // Calling it twice for a goal on the same composite lists that goal twice.
        var obj = new SceneObject(objectName);
        obj.SetParent(composite.SceneObject, keepWorld: false);
        var condition = obj.Add<T>();
        composite.winConditionsList.Add(condition);
        return condition;
    }

    protected static DestroyTilesPair[] CloneEntries(List<DestroyTilesPair> entries)
    {
        var copy = new DestroyTilesPair[entries.Count];
        // Clones entry by entry: copying only the array would leave the live condition and the
        // catalogue record holding the same entry objects.
        for (var i = 0; i < copy.Length; i++) copy[i] = (DestroyTilesPair)entries[i].Clone();
        return copy;
    }

    protected static List<DestroyTilesPair> CloneList(List<DestroyTilesPair> entries) => new(CloneEntries(entries));

    /// <summary>The goal entries under the required "destroyTiles" when it is an array of objects; otherwise none.</summary>
    protected static Dict?[]? EntryObjects(object? value)
    {
        // A null value fails here as well, so a goal that accepts null has to test for it before
        // calling.
        var dict = value as Dict ?? throw new DocumentException("the goal is not an object", "");
        // A missing key throws, but a key holding null passes and ends as "none" below.
        var entries = Required<object?>(dict, "destroyTiles");
        if (entries is Dict[] objects) return objects;
        // Accepts a general array whose items are objects or nulls, and an empty one, which gives
        // zero entries, not "none". One item of another kind, such as a number, turns the whole
        // array into "none". Null items are passed on for the caller to handle.
        if (entries is object?[] mixed && Array.TrueForAll(mixed, e => e is null or Dict)) return Array.ConvertAll(mixed, e => (Dict?)e);
        return null;
    }

    /// <summary>The atlas game sprite that the settings name for the entry's colour (by colour) or tile type.</summary>
    protected static Sprite? SettingsSprite(DestroyTilesPair entry, bool byColorWhenSo)
    {
        // Without a loaded configuration the result is null, and callers that assign it directly
        // lose the picture read from the entry.
        var settings = LevelDataController.Configuration?.settings;
        if (settings == null) return null;
        // The colour is used only if the caller asks for it and the entry is by colour; in the
        // other three combinations the tile type decides.
        var name = byColorWhenSo && entry.isByColor ? settings.GetSpriteNameFromColor(entry.tileColor) : settings.GetSpriteNameFromTile(entry.tileType);
        return GameSprite(name);
    }

    protected static Sprite? GameSprite(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // Needs a valid manager with an atlas loader; in a setting without them the goal is still
        // read, only without its picture.
        return QuorManager.IsInstanceValid && QuorManager.Instance?.atlasLoader is { } atlas ? atlas.GetGameSpriteFromAtlas(name) : null;
    }

    /// <summary>A picture by name: from the resources at the folder text + name, or the last sprite of the list with that name.</summary>
    protected static Sprite? LastPicture(object? thumbnailsPath, string folderPrefixedName, string name)
    {
        switch (thumbnailsPath)
        {
            case string folder:
                // The folder text is joined without a separator, so it must end in one if needed:
                // "Pics/" and "a" load "Pics/a". An empty folderPrefixedName loads the plain name
                // and ignores the folder.
                return ResourceLibrary.Load<Sprite>(folderPrefixedName.Length > 0 ? folder + folderPrefixedName : name);
            case IEnumerable<Sprite?> sprites:
                // The loop runs to the end on purpose of the rule that a later sprite replaces an
                // earlier one of the same name. Null items are skipped.
                Sprite? last = null;
                foreach (var s in sprites)
                    if (s != null && s.Name == name) last = s;
                return last;
            default:
                return null;
        }
    }
}

/// <summary>
/// Reads one goal entry ("current", "number", "isByColor", "tileType", "tileColor" required); a count outside 0 to
/// <see cref="DestroyTilesPair.MAX_NUMBER"/> makes the level unreadable.
/// </summary>
public static class DestroyTilesPairDeserializer
{
    public static DestroyTilesPair Execute(object? destroyTilesPairSerializer, object? thumbnailsPath)
    {
        // Null is refused like any other non-object, so callers that tolerate null entries must
        // skip them first.
        var entry = destroyTilesPairSerializer as Dict ?? throw new DocumentException("a goal entry is not an object", "");
        var pair = new DestroyTilesPair
        {
            current = Required<int>(entry, "current"),
            number = Required<int>(entry, "number"),
            isByColor = Required<bool>(entry, "isByColor"),
            tileType = Required<int>(entry, "tileType"),
            tileColor = Required<int>(entry, "tileColor"),
        };
        // Both ends of the range are allowed: 0 and MAX_NUMBER pass, -1 and MAX_NUMBER + 1 throw.
        // The number is tested before the current count, so it is the one named when both are out
        // of range.
        foreach (var (key, count) in new[] { ("number", pair.number), ("current", pair.current) })
            if (count is < 0 or > DestroyTilesPair.MAX_NUMBER)
                throw new DocumentException("\"" + key + "\" is " + count + "; a goal counts 0 to " + DestroyTilesPair.MAX_NUMBER + " tiles", key);
        // The family keys may be absent, which keeps the pair's defaults, but a present key of the
        // wrong kind still throws.
        if (entry.ContainsKey("familyType")) pair.familyType = Required<string>(entry, "familyType");
        if (entry.ContainsKey("isByFamily")) pair.isByFamily = Required<bool>(entry, "isByFamily");
        // The key is required even for an entry without a picture, which must hold null.
        var thumbnail = Required<object?>(entry, "specificTileThumbnail");
        if (thumbnail != null)
        {
            var name = Required<string>(thumbnail as Dict ?? throw new DocumentException("\"specificTileThumbnail\" is not an object", "specificTileThumbnail"), "name");
            // Takes the first sprite with the name, while LastPicture takes the last; the two
            // differ when a list repeats a name.
            pair.specificTileThumbnail = thumbnailsPath switch
            {
                string folder => ResourceLibrary.Load<Sprite>(folder + name),
                IEnumerable<Sprite?> sprites => sprites.FirstOrDefault(s => s != null && s.Name == name),
                _ => null,
            };
        }
        return pair;
    }
}

/// <summary>Destroy tiles of given types or colours.</summary>
public class WinDestroyTilesSerializer : AbstractWinConditionSerializer
{
    public List<DestroyTilesPair> destroyTiles = new();
    /// <summary>
    /// Runs in step with destroyTiles: flag i belongs to entry i, so the two lists must be changed
    /// together.
    /// </summary>
    public List<bool> tilesWillFlyToUI = new();

    public override AbstractWinConditionSerializer Deserialize(object? winConditionSerializer, object? thumbnailsPath)
    {
        // Null is tested before EntryObjects, which would throw on it, so a null goal leaves the
        // serializer as it is.
        if (winConditionSerializer == null || EntryObjects(winConditionSerializer) is not { } entries) return this;
        bool[]? flags = null;
        foreach (var element in entries)
        {
            // A skipped null entry uses up no flag. Entries A, null, B with the flags true, false
            // give A true and B false.
            if (element == null) continue;
            var pair = DestroyTilesPairDeserializer.Execute(element, thumbnailsPath);
            // Replaces any picture the entry named, by colour or by tile type as the entry says.
            pair.specificTileThumbnail = SettingsSprite(pair, byColorWhenSo: true);
            // Entries are added to the list already held, not to a new one, so the position is the
            // count before adding and not the index in the document's array.
            var position = destroyTiles.Count;
            destroyTiles.Add(pair);
            // Read once, at the first real entry; a goal whose array is empty or holds only nulls
            // therefore needs no "tilesWillFlyToUI". The cast holds because EntryObjects has
            // already refused anything but an object.
            flags ??= Required<bool[]>((Dict)winConditionSerializer, "tilesWillFlyToUI");
            // Too few flags stop the read, while surplus flags are ignored.
            if (position >= flags.Length) throw new DocumentException("\"tilesWillFlyToUI\" has no flag for entry " + position, "tilesWillFlyToUI");
            tilesWillFlyToUI.Add(flags[position]);
        }
        return this;
    }

    public override WinConditionData GetData()
    {
        var data = new WinConditionData(destroyTiles.Count) { showQuantity = true, title = "win_cond_title_destroy", text = "Destroy", icon = "Destroy" };
        for (var i = 0; i < destroyTiles.Count; i++)
        {
            var entry = destroyTiles[i];
            // The entry's number is not shown: the amount to destroy depends on the built board,
            // where QuorBoardObjectiveFinder counts it from the color and hasColor set below.
            data.quantity[i] = 0;
            data.hasColor[i] = entry.isByColor;
            // One field carries either meaning, told apart by hasColor. An entry by colour 3 gives
            // 3 with true, one by tile type 3 gives 3 with false.
            data.color[i] = entry.isByColor ? entry.tileColor : entry.tileType;
            data.thumbnails[i] = entry.specificTileThumbnail;
        }
        return data;
    }

    public override void UpdateWinCondition(MultipleWinConditions multipleWinCondition, object? thumbnailsPath)
    {
        var condition = AddCondition<WinDestroyTiles>(multipleWinCondition, "WinDestroyTiles");
        condition.destroyTiles = CloneEntries(destroyTiles);
        condition.tilesWillFlyToUI = tilesWillFlyToUI.ToArray();
    }

    public override object Clone() => new WinDestroyTilesSerializer { destroyTiles = CloneList(destroyTiles), tilesWillFlyToUI = new List<bool>(tilesWillFlyToUI) };
}

/// <summary>Collect given numbers of tiles of types or colours.</summary>
public class WinCollectSerializer : AbstractWinConditionSerializer
{
    public List<DestroyTilesPair> destroyTiles = new();

    public override AbstractWinConditionSerializer Deserialize(object? winConditionSerializer, object? thumbnailsPath)
    {
        // When "destroyTiles" holds no usable array the present list stays; an empty array does
        // replace it, with an empty list.
        if (EntryObjects(winConditionSerializer) is not { } entries) return this;
        var list = new List<DestroyTilesPair>();
        foreach (var element in entries)
        {
            var pair = DestroyTilesPairDeserializer.Execute(element, thumbnailsPath);
            // Entries of the "Trigger" family keep the picture named in the catalogue; the others
            // take the settings' sprite.
            if (pair.familyType != "Trigger") pair.specificTileThumbnail = SettingsSprite(pair, byColorWhenSo: true);
            list.Add(pair);
        }
        destroyTiles = list;
        return this;
    }

    public override WinConditionData GetData()
    {
        var data = new WinConditionData(destroyTiles.Count) { title = "win_cond_title_collect", showQuantity = true, icon = "Collect" };
        for (var i = 0; i < destroyTiles.Count; i++)
        {
            var entry = destroyTiles[i];
            data.hasColor[i] = entry.isByColor;
            // A goal by tile type gives 0 here, so its type can't be read back from the panel
            // data.
            data.color[i] = entry.isByColor ? entry.tileColor : 0;
            data.quantity[i] = entry.number;
            data.thumbnails[i] = entry.specificTileThumbnail;
        }
        data.text = CollectText();
        return data;
    }

    private string CollectText()
    {
        // Only the first entry and the count decide the wording. A first entry by tile type gives
        // "Collect All" whatever follows; a first entry by colour gives "Collect all circuits"
        // with two or more entries, and names its colour when alone.
        if (destroyTiles.Count == 0) return "Collect All";
        var first = destroyTiles[0];
        if (!first.isByColor) return "Collect All";
        if (destroyTiles.Count >= 2) return "Collect all circuits";
        return "Collect all " + ColorName(first.tileColor) + " circuits";
    }

    private static string ColorName(int color)
    {
        var registry = QuorManager.IsInstanceValid ? QuorManager.Instance?.colorTypes : null;
        // Falls back to the shipped colours when no manager or colour list is available, so the
        // text can be built outside a running game.
        return (registry ?? ColorsAsset.CreateShipped()).GetName(color);
    }

    public override void UpdateWinCondition(MultipleWinConditions multipleWinCondition, object? thumbnailsPath) =>
        AddCondition<WinCollectTiles>(multipleWinCondition, "WinCollectTiles").destroyTiles = CloneEntries(destroyTiles);

    public override object Clone() => new WinCollectSerializer { destroyTiles = CloneList(destroyTiles) };
}

/// <summary>Collect tile groups one after another.</summary>
public class WinCollectSequentialSerializer : AbstractWinConditionSerializer
{
    public List<DestroyTilesPair> destroyTiles = new();

    public override AbstractWinConditionSerializer Deserialize(object? winConditionSerializer, object? thumbnailsPath)
    {
        if (EntryObjects(winConditionSerializer) is not { } entries) return this;
        var list = new List<DestroyTilesPair>();
        // Document order is kept, and the pictures stay those named in the entries, since the
        // settings are not consulted for this goal.
        foreach (var element in entries) list.Add(DestroyTilesPairDeserializer.Execute(element, thumbnailsPath));
        destroyTiles = list;
        return this;
    }

    public override WinConditionData GetData()
    {
        var data = new WinConditionData(destroyTiles.Count) { text = "Match the mekkan circuits", showQuantity = false };
        for (var i = 0; i < destroyTiles.Count; i++)
        {
            data.quantity[i] = destroyTiles[i].number;
            data.thumbnails[i] = destroyTiles[i].specificTileThumbnail;
        }
        return data;
    }

    public override void UpdateWinCondition(MultipleWinConditions multipleWinCondition, object? thumbnailsPath) =>
        AddCondition<WinCollectTilesSequential>(multipleWinCondition, "WinCollectTilesSequential").destroyTiles = CloneEntries(destroyTiles);

    public override object Clone() => new WinCollectSequentialSerializer { destroyTiles = CloneList(destroyTiles) };
}

/// <summary>Clear the layered cells.</summary>
public class WinIlluminableSerializer : AbstractWinConditionSerializer
{
    public const string DEFAULT_THUMBNAIL = "Illuminables/illuminable_layer_02.png";

    public bool hasToFillAll;
    public int targetIlluminations;
    public string thumbnailName = "";
    public Sprite? thumbnail;

    public override AbstractWinConditionSerializer Deserialize(object? winConditionSerializer, object? thumbnailsPath)
    {
        var dict = winConditionSerializer as Dict ?? throw new DocumentException("the illuminable goal is not an object", "");
        hasToFillAll = Required<bool>(dict, "hasToFillAll");
        targetIlluminations = Required<int>(dict, "targetIlluminations");
        // An absent name and an empty one both end at the default, so thumbnailName is not empty
        // after a read.
        var name = Optional(dict, "thumbnailName", DEFAULT_THUMBNAIL);
        thumbnailName = string.IsNullOrEmpty(name) ? DEFAULT_THUMBNAIL : name;
        // The whole name, with its subfolder, is both the suffix to a folder text and the name
        // sought in a sprite list.
        thumbnail = LastPicture(thumbnailsPath, thumbnailName, thumbnailName);
        return this;
    }

    public override WinConditionData GetData()
    {
        var data = new WinConditionData(1) { title = "win_cond_title_illuminable", text = "Clear all of the holo-layers", icon = "Illuminable", showQuantity = false };
        // Gives the number written in the catalogue; the count of layered cells on a real board
        // comes from QuorBoardObjectiveFinder instead.
        data.quantity[0] = targetIlluminations;
        data.thumbnails[0] = thumbnail;
        return data;
    }

    public override void UpdateWinCondition(MultipleWinConditions multipleWinCondition, object? thumbnailsPath)
    {
        var condition = AddCondition<WinIlluminablesOn>(multipleWinCondition, "WinIlluminablesOn");
        condition.hasToFillAll = hasToFillAll;
        condition.targetIlluminations = targetIlluminations;
        condition.thumbnail = thumbnail;
    }

    public override object Clone() => new WinIlluminableSerializer { hasToFillAll = hasToFillAll, targetIlluminations = targetIlluminations, thumbnailName = thumbnailName, thumbnail = thumbnail };
}

/// <summary>Reach a score; the score is also the composite's one-, two- and three-star threshold.</summary>
public class WinScoreSerializer : AbstractWinConditionSerializer
{
    public int scoreTier;

    public override AbstractWinConditionSerializer Deserialize(object? winConditionSerializer, object? thumbnailsPath)
    {
        scoreTier = Required<int>(winConditionSerializer as Dict ?? throw new DocumentException("the score goal is not an object", ""), "scoreTier");
        return this;
    }

    public override WinConditionData GetData()
    {
        var data = new WinConditionData(1) { title = "win_cond_title_score", text = "Get " + scoreTier + " points", showQuantity = true, icon = "Score" };
        data.quantity[0] = scoreTier;
        // Looks for the sprite named "Empty" and stops at the first one; without it the thumbnail
        // stays null.
        foreach (var s in LevelDataController.GameSprites)
        {
            if (s.Name != "Empty") continue;
            data.thumbnails[0] = s;
            break;
        }
        return data;
    }

    public override void UpdateWinCondition(MultipleWinConditions multipleWinCondition, object? thumbnailsPath)
    {
        var condition = AddCondition<QuorWinScore>(multipleWinCondition, "QuorWinScore");
        // One number fills all three star targets: a scoreTier of 5000 sets each to 5000.
        condition.targetScore1Stars = condition.targetScore2Stars = condition.targetScore3Stars = scoreTier;
        // Writes to the shared composite, not just to this goal's condition, so of several score
        // goals the last one applied sets the tiers.
        multipleWinCondition.tier1 = multipleWinCondition.tier2 = multipleWinCondition.tier3 = scoreTier;
    }

    public override object Clone() => new WinScoreSerializer { scoreTier = scoreTier };
}

/// <summary>The closed registry of objective serializers by full class name.</summary>
public static class WinConditionSerializers
{
    /// <summary>
    /// Keys come from the types' full names, so renaming a class or moving it to another namespace
    /// changes the name the catalogue must use. Names match by exact case. Each value is a factory
    /// because Deserialize fills the instance, and a shared one would mix the goals of different
    /// levels. A new goal class must be added here before Create can make it.
    /// </summary>
    private static readonly Dictionary<string, Func<AbstractWinConditionSerializer>> factories = new(StringComparer.Ordinal)
    {
        [typeof(WinDestroyTilesSerializer).FullName!] = () => new WinDestroyTilesSerializer(),
        [typeof(WinCollectSerializer).FullName!] = () => new WinCollectSerializer(),
        [typeof(WinCollectSequentialSerializer).FullName!] = () => new WinCollectSequentialSerializer(),
        [typeof(WinIlluminableSerializer).FullName!] = () => new WinIlluminableSerializer(),
        [typeof(WinScoreSerializer).FullName!] = () => new WinScoreSerializer(),
        [typeof(QuorBattleModeWinSerializer).FullName!] = () => new QuorBattleModeWinSerializer(),
        [typeof(QuorDropWinSerializer).FullName!] = () => new QuorDropWinSerializer(),
        [typeof(QuorFindSymbolsSerializer).FullName!] = () => new QuorFindSymbolsSerializer(),
    };

    public static IEnumerable<string> Names => factories.Keys;

    /// <summary>A new serializer of that full class name with its defaults; none for a name outside the registry.</summary>
    public static AbstractWinConditionSerializer? Create(string fullName) => factories.TryGetValue(fullName, out var make) ? make() : null;
}
