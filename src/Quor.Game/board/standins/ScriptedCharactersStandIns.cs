// Stand-ins for the scripted characters: the tile description they look for and their template documents.
using Quor.Engine.Json;
using Quor.Engine.Objects;

/// <summary>
/// Stand-in: a description of tiles a scripted character looks for; -1 accepts any type or colour, an empty family
/// any family. Tiles on blocked and on empty cells are admitted unless switched off.
/// </summary>
[Serializable]
[StandIn(StandInOwner.SCRIPTED_CHARACTERS)]
public sealed class TileSpawnInfo
{
    public int tileType = -1;
    public int tileColor = -1;
    public string tileFamily = string.Empty;
    public bool admitBlockedPieces = true;
    public bool admitEmptyPieces = true;
    public bool excludeReserved;

    public TileSpawnInfo() { }

    public TileSpawnInfo(int tileType, int tileColor)
    {
        this.tileType = tileType;
        this.tileColor = tileColor;
    }

    public bool IsSameTile(AbstractTile? tile)
    {
        if (tile == null || (tileType >= 0 && tile.tileType != tileType) || (tileColor >= 0 && tile.tileColor != tileColor)) return false;
        if (excludeReserved && tile.cantBeTarget) return false;
        if (tileFamily.Length > 0)
        {
            var types = BoardEngineLinks.Manager?.tileTypeAsset;
            if (types == null || tile.tileType < 0 || tile.tileType >= types.GetNames().Count || types.GetTileFamily(tile.tileType) != tileFamily) return false;
        }
        var piece = tile.BoardPiece;
        if (!admitBlockedPieces && piece is Match3BoardPiece { IsBlocked: true }) return false;
        if (!admitEmptyPieces && piece != null && piece.IsEmpty) return false;
        return true;
    }
}

/// <summary>
/// Stand-in: a scripted character read from a JSON text whose keys are its field names. The actions stay as
/// their parsed objects until the scripted characters build action records from them.
/// </summary>
[StandIn(StandInOwner.SCRIPTED_CHARACTERS)]
public class CharacterTemplate
{
    public string? name;
    public string? model;
    public string? templateName;
    public int position;
    public List<OrderedDictionary<string, object?>> actionsSerialized = new();
    public List<object> actions = new();

    /// <summary>Reads a template document; a text that is not a template object throws <see cref="DocumentException"/>.</summary>
    public static CharacterTemplate Parse(string text)
    {
        var tree = JsonTree.ParseObject(text) ?? throw new DocumentException("the character template is empty", "");
        var template = new CharacterTemplate();
        if (tree.TryGetValue("name", out var n)) template.name = n as string;
        if (tree.TryGetValue("model", out var m)) template.model = m as string;
        if (tree.TryGetValue("templateName", out var t)) template.templateName = t as string;
        if (tree.TryGetValue("position", out var p)) template.position = p is int i ? i : throw new DocumentException("position is not an integer", "position");
        if (tree.TryGetValue("actionsSerialized", out var a))
        {
            if (!JsonTree.TryGetArray<OrderedDictionary<string, object?>>(a, out var list)) throw new DocumentException("actionsSerialized is not a list of objects", "actionsSerialized");
            template.actionsSerialized.AddRange(list);
        }
        return template;
    }

    public void DeserializeContent()
    {
        actions.Clear();
        foreach (var action in actionsSerialized) actions.Add(action);
    }

    /// <summary>Writes the actions back into <see cref="actionsSerialized"/>.</summary>
    public void SerializeContent()
    {
        actionsSerialized.Clear();
        foreach (var action in actions)
            if (action is OrderedDictionary<string, object?> entry) actionsSerialized.Add(entry);
    }

    /// <summary>The template as a compact document that <see cref="Parse"/> reads back.</summary>
    public string ToJson() => DocumentWriter.Write(new OrderedDictionary<string, object?>(StringComparer.Ordinal)
    {
        ["name"] = name,
        ["model"] = model,
        ["templateName"] = templateName,
        ["position"] = position,
        ["actionsSerialized"] = actionsSerialized,
    }, indented: false);
}

/// <summary>Stand-in: the root component of a scripted character; it keeps its name and template.</summary>
[StandIn(StandInOwner.SCRIPTED_CHARACTERS)]
public class Character : Component
{
    public string characterName = "";
    public CharacterTemplate? template;

    public void InitComponent(CharacterTemplate template) => this.template = template;
}

/// <summary>Stand-in: the scripted step by which a character beside the board takes hits from the matches around it.</summary>
[StandIn(StandInOwner.SCRIPTED_CHARACTERS)]
public class MatchesListenerAction : Component
{
    /// <summary>The invisible cell beside the board that stands for the character, holding its auxiliary tile.</summary>
    public AbstractBoardPiece? EmptyBoardPiece { get; set; }

    public bool CanReceiveHits { get; set; }
}
