/*
 * Reads the versus, dropper and hidden-symbol goals from the catalogue tree and turns them into
 * panel data and live win conditions. Deserialize comes first and settles numbers, keys and
 * pictures; GetData and UpdateWinCondition then only hand those fields on. Reading helpers,
 * picture lookup and the creation of the condition object come from the base class. These classes
 * stand in the global namespace, so their registry names carry no namespace prefix.
 */
using Core.Json.Levels.WinConditionsSerializer;
using Quor.Engine.Assets;
using Quor.Engine.Json;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.AppManager;
using static Core.Json.Levels.LevelJson;
using Dict = System.Collections.Generic.OrderedDictionary<string, object?>;

/// <summary>Own a number of battle cells in versus mode.</summary>
public class QuorBattleModeWinSerializer : AbstractWinConditionSerializer
{
    /// <summary>
    /// A new record starts at 50, but reading an object without this key sets 0.
    /// </summary>
    public int quantity = 50;
    public string player01Key = "";
    public string player02Key = "";
    public Sprite? thumbnail;

    public override AbstractWinConditionSerializer Deserialize(object? winConditionSerializer, object? thumbnailsPath)
    {
        var dict = winConditionSerializer as Dict ?? throw new DocumentException("the battle goal is not an object", "");
        quantity = dict.ContainsKey("quantity") ? Required<int>(dict, "quantity") : 0;
        // The fallback covers only an absent key. A key that is present but null, or not a text,
        // fails in Required and stops the read.
        player01Key = dict.ContainsKey("player01Key") ? Required<string>(dict, "player01Key") : "Sovri";
        player02Key = dict.ContainsKey("player02Key") ? Required<string>(dict, "player02Key") : "Zuffin";
        // The key itself must be present, though its value may be null, which means no picture. An
        // object must hold a "name" text.
        var picture = Required<object?>(dict, "thumbnail");
        thumbnail = null;
        if (picture != null)
        {
            var name = Required<string>(picture as Dict ?? throw new DocumentException("\"thumbnail\" is not an object", "thumbnail"), "name");
            // Passing the name twice makes a folder text act as a prefix, while a sprite list is
            // searched by the bare name.
            thumbnail = LastPicture(thumbnailsPath, name, name);
        }
        return this;
    }

    public override WinConditionData GetData()
    {
        // The text names the second player only: with the default keys it reads "Defeat Zuffin".
        var data = new WinConditionData(1) { title = "win_cond_title_versus", text = "Defeat " + player02Key, icon = "Versus", showQuantity = true };
        data.quantity[0] = quantity;
        data.thumbnails[0] = thumbnail;
        return data;
    }

    public override void UpdateWinCondition(MultipleWinConditions multipleWinCondition, object? thumbnailsPath)
    {
        var condition = AddCondition<QuorBattleModeWinCondition>(multipleWinCondition, "QuorBattleModeWinCondition");
        condition.battlePiecesToOwn = quantity;
        condition.goalThumbnail = thumbnail;
        condition.player01Key = player01Key;
        condition.player02Key = player02Key;
    }

    public override object Clone() => new QuorBattleModeWinSerializer { quantity = quantity, player01Key = player01Key, player02Key = player02Key, thumbnail = thumbnail };
}

/// <summary>The dropper goal: collect given numbers of items.</summary>
public class QuorDropWinSerializer : AbstractWinConditionSerializer
{
    public List<DestroyTilesPair> destroyTiles = new();

    public override AbstractWinConditionSerializer Deserialize(object? winConditionSerializer, object? thumbnailsPath)
    {
        if (EntryObjects(winConditionSerializer) is not { } entries) return this;
        var list = new List<DestroyTilesPair>();
        foreach (var element in entries)
        {
            var pair = DestroyTilesPairDeserializer.Execute(element, thumbnailsPath);
            // Entries by tile type take the settings' sprite in place of the one read from the
            // entry, even when that lookup gives null. Entries by colour keep their own picture.
            if (!pair.isByColor) pair.specificTileThumbnail = SettingsSprite(pair, byColorWhenSo: false);
            list.Add(pair);
        }
        // Assigned only once all entries are read, so a bad entry that throws leaves the former
        // list in place. A null entry counts as bad here.
        destroyTiles = list;
        return this;
    }

    public override WinConditionData GetData()
    {
        var data = new WinConditionData(destroyTiles.Count) { title = "win_cond_title_drop", text = "Help Sovri and KJ-7 collect scrap metal", icon = "Dropper", showQuantity = true };
        for (var i = 0; i < destroyTiles.Count; i++)
        {
            // Shows the number to collect; the entry's current count is not passed to the panel.
            data.quantity[i] = destroyTiles[i].number;
            data.thumbnails[i] = destroyTiles[i].specificTileThumbnail;
        }
        return data;
    }

    public override void UpdateWinCondition(MultipleWinConditions multipleWinCondition, object? thumbnailsPath) =>
        AddCondition<QuorDropWinCondition>(multipleWinCondition, "QuorDropWinCondition").destroyTiles = CloneEntries(destroyTiles);

    public override object Clone() => new QuorDropWinSerializer { destroyTiles = CloneList(destroyTiles) };
}

/// <summary>Uncover buried symbols.</summary>
public class QuorFindSymbolsSerializer : AbstractWinConditionSerializer
{
    public int quantity;
    public Sprite? thumbnail;
    public string spriteName = "";

    public override AbstractWinConditionSerializer Deserialize(object? winConditionSerializer, object? thumbnailsPath)
    {
        var dict = winConditionSerializer as Dict ?? throw new DocumentException("the hidden-symbols goal is not an object", "");
        quantity = dict.ContainsKey("quantity") ? Required<int>(dict, "quantity") : 0;
        spriteName = dict.ContainsKey("spriteName") ? Required<string>(dict, "spriteName") : "";
        // The empty second argument drops the folder: given a folder text, the sprite is loaded by
        // spriteName alone. A sprite list is searched by that same name.
        thumbnail = LastPicture(thumbnailsPath, "", spriteName);
        return this;
    }

    public override WinConditionData GetData()
    {
        // The text and icon are left empty, so a panel has only the title, the quantity and the
        // picture to show.
        var data = new WinConditionData(1) { title = "win_cond_hidden_tiles", showQuantity = true };
        data.quantity[0] = quantity;
        data.thumbnails[0] = thumbnail;
        return data;
    }

    public override void UpdateWinCondition(MultipleWinConditions multipleWinCondition, object? thumbnailsPath)
    {
        var condition = AddCondition<WinFindSymbols>(multipleWinCondition, "QuorFindSymbolWinCondition");
        condition.targetMekkansToFind = quantity;
        condition.goalThumbnail = thumbnail;
    }
}
