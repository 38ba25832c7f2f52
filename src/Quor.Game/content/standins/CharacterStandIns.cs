// Thin stand-ins for the board characters' and scripted characters' records that the character serializers fill,
// with the members those serializers set. Each is replaced, never duplicated, when its part lands.
using Quor.Engine.Json;

/// <summary>Stand-in: a rectangle of board cells, both ends included.</summary>
public class FilterInZone
{
    public int rangeOriginRow;
    public int rangeOriginCol;
    public int rangeEndRow;
    public int rangeEndCol;
}

/// <summary>Stand-in: a board cell with an offset.</summary>
public class PieceCoords
{
    public int row;
    public int col;
    public float horizontalOffset;
    public float verticalOffset;
}

/// <summary>Stand-in: a target description of a board character.</summary>
public class SpecificSenderData
{
    public bool isByColor;
    public int specificColor;
    public int tileType;
    public bool ifByColorOnlyNormals;
    public bool isByFamily;
    public string familyType = string.Empty;
}

/// <summary>Stand-in: a screen position as fractions of the screen.</summary>
public class ScreenCoords
{
    public float widthPercentage;
    public float heightPercentage;
}

/// <summary>Stand-in: the throw-graphic actor's actions and parameters.</summary>
public class ThrowGraphicAtCharacterBaseBehaviourActor
{
    public enum Actions { SetOffset = 0 }

    public class Parameter
    {
        public float vector_x;
        public float vector_y;
        public float vector_z;
    }
}

/// <summary>
/// Stand-in: a scripted character read from a JSON text whose keys are its field names. The actions stay as
/// their parsed objects until the scripted characters build action records from them.
/// </summary>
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
}
