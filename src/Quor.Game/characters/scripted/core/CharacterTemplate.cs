using Quor.Engine.Json;

/// <summary>
/// A scripted character as the level defines it: its name, model, layout slot and its stored action list, one
/// object per step whose key names the step class and whose value is the step's record.
/// </summary>
public class CharacterTemplate
{
    public string? name = "";
    public string? model = "";
    public string? templateName = "";
    public int position;
    public List<OrderedDictionary<string, object?>> actionsSerialized = new();
    public List<AbstractAction.AbstractActionData> actions = new();

    public CharacterTemplate() { }

    public CharacterTemplate(string name, string model, string templateName)
    {
        this.name = name;
        this.model = model;
        this.templateName = templateName;
    }

    public CharacterTemplate(CharacterTemplate other)
    {
        name = other.name;
        model = other.model;
        templateName = other.templateName;
        actionsSerialized = new List<OrderedDictionary<string, object?>>(other.actionsSerialized);
        actions = other.GetCopyActions();
    }

    /// <summary>Reads a template document; a text that is not a template object throws <see cref="DocumentException"/>.</summary>
    public static CharacterTemplate Parse(string text)
    {
        var tree = JsonTree.ParseObject(text) ?? throw new DocumentException("the character template is empty", "");
        var template = new CharacterTemplate();
        if (tree.TryGetValue("name", out var n)) template.name = n as string ?? throw new DocumentException("name is not a text", "name");
        if (tree.TryGetValue("model", out var m)) template.model = m as string ?? throw new DocumentException("model is not a text", "model");
        if (tree.TryGetValue("templateName", out var t)) template.templateName = t as string ?? "";
        if (tree.TryGetValue("position", out var p)) template.position = p is int i ? i : throw new DocumentException("position is not an integer", "position");
        if (tree.TryGetValue("actionsSerialized", out var a))
        {
            if (RecordValues.Objects(a) is not { } list) throw new DocumentException("actionsSerialized is not a list of objects", "actionsSerialized");
            template.actionsSerialized.AddRange(list);
        }
        return template;
    }

    /// <summary>Appends one step record per key of each stored entry; unknown step classes are logged and left out.</summary>
    public void DeserializeContent() => actions.AddRange(ReadRecords(actionsSerialized, withReason: true));

    public List<AbstractAction.AbstractActionData> GetCopyActions() => ReadRecords(actionsSerialized, withReason: false);

    private static List<AbstractAction.AbstractActionData> ReadRecords(List<OrderedDictionary<string, object?>> stored, bool withReason)
    {
        var list = new List<AbstractAction.AbstractActionData>();
        foreach (var entry in stored)
            foreach (var (key, value) in entry)
            {
                var className = key + "+" + key + "Data";
                var record = ActionCatalogue.CreateRecord(className, out var failure);
                if (record == null)
                {
                    Debug.LogError(withReason
                        ? "The class named '" + key + "' not found on proyect - " + failure
                        : "The class named '" + className + "' not found on proyect");
                    continue;
                }
                record.Deserialize(value);
                record.InitFlags();
                list.Add(record);
            }
        return list;
    }

    /// <summary>Rebuilds the stored action list from the step records.</summary>
    public void SerializeContent()
    {
        actionsSerialized.Clear();
        foreach (var record in actions)
            actionsSerialized.Add(new OrderedDictionary<string, object?>(StringComparer.Ordinal) { [ActionCatalogue.StepClassName(record)] = record.Serialize() });
    }

    public void ResetList()
    {
        actionsSerialized = new List<OrderedDictionary<string, object?>>();
        actions = new List<AbstractAction.AbstractActionData>();
    }

    public void SetActions(List<AbstractAction.AbstractActionData> list)
    {
        ResetList();
        actions = list;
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

/// <summary>The level editor's list of character templates.</summary>
public class CharacterTemplateList
{
    public List<CharacterTemplate> templates = new();

    public CharacterTemplateList() { }

    public CharacterTemplateList(List<CharacterTemplate> templates) => this.templates = templates;

    public void Add(CharacterTemplate template) => templates.Add(template);

    public void SerializeList()
    {
        foreach (var t in templates) t.SerializeContent();
    }

    public void DeserializeList()
    {
        foreach (var t in templates) t.DeserializeContent();
    }
}
