/*
 * Loads object templates by name, creates and names scene objects from them, and writes a layout
 * document's properties onto their components. Templates pass through GetPrefabByName, which
 * checks the name before loading; failures are logged and answered with null or a skipped entry.
 * ApplyProperties picks the typed reading that fits each entry's ValueType, resolves colour slots
 * against the level's runtime colours and hands the result to ApplyProperty, which sets the member
 * by name. No state is kept here between calls, but the readings may convert the values stored in
 * the property list.
 */
using System.Globalization;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace LevelLayoutEditor.Data;

/// <summary>Template loading and naming for the layout builder, and the application of property lists.</summary>
public static class Utils
{
    public const string RANDOM_TILE_TOKEN = TileInfo.DEFAULT_ID_TOKEN;
    public const string EMPTY_TILE_TOKEN = TileInfo.EMPTY_ID_TOKEN;

    // ---- Templates ----

    public static Dictionary<string, ObjectTemplate>? CreatePrefabsFromNames(string[]? names)
    {
        // Only a null array gives a null result. Bad entries are skipped one by one, so the
        // returned map can be smaller than the array, or empty.
        if (names == null)
        {
            Debug.LogError("[Utils] - CreatePrefabsFromNames: The prefab name array is NULL!");
            return null;
        }
        var map = new Dictionary<string, ObjectTemplate>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name))
            {
                Debug.LogError("[Utils] - CreatePrefabsFromNames: One of the prefab names is NULL!");
                continue;
            }
            // The first occurrence of a name is kept, and a repeat is not loaded again.
            if (map.ContainsKey(name))
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[Utils] - CreatePrefabsFromNames: The name {0} is already on the dict!", name));
                continue;
            }
            var template = GetPrefabByName(name);
            // GetPrefabByName has already logged the failure, so a missing template leaves two
            // messages.
            if (template == null)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[Utils] - CreatePrefabsFromNames: Can´t load the prefab [{0}]", name));
                continue;
            }
            map[name] = template;
        }
        return map;
    }

    /// <summary>A built-in template by name. Names come from documents, so one that could leave the template folder is refused.</summary>
    public static ObjectTemplate? GetPrefabByName(string name)
    {
        // A refused name never reaches the library and looks to the caller just like a template
        // that was not found: null plus the same message.
        var template = IsSafeName(name) ? ResourceLibrary.LoadTemplate(name) : null;
        if (template == null)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[Utils] - GetPrefabByName: Unable to find prefab instance for {0}", name));
        return template;
    }

    /// <summary>
    /// Rejects empty names, either slash and two dots in a row anywhere, so "a/b" and "a..b" fail
    /// while "a.b" passes.
    /// </summary>
    public static bool IsSafeName(string? name) =>
        !string.IsNullOrEmpty(name) && name.IndexOfAny(new[] { '/', '\\' }) < 0 && !name.Contains("..", StringComparison.Ordinal);

    public static SceneObject? GetInstanceForPrefab(ObjectTemplate? template, string? newName)
    {
        if (template == null) return null;
        var obj = World.Current.Instantiate(template);
        if (obj == null)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[Utils] - GetInstanceForPrefab: Unable to instan from prefab {0}", template.Name));
            return null;
        }
        // Without a new name the object takes the template's own name.
        obj.Name = string.IsNullOrEmpty(newName) ? template.Name : newName;
        return obj;
    }

    public static SceneObject? GetInstanceForPrefabAsChildOf(ObjectTemplate? template, string? newName, SceneObject? parent)
    {
        if (template == null) return null;
        var obj = World.Current.Instantiate(template, parent?.Transform);
        obj.Name = string.IsNullOrEmpty(newName) ? template.Name : newName;
        return obj;
    }

    /// <summary>
    /// When the template cannot be loaded, the null passes straight through and no object is
    /// created.
    /// </summary>
    public static SceneObject? GetInstanceForPrefabByNameAsChildOf(string name, string? newName, SceneObject? parent) =>
        GetInstanceForPrefabAsChildOf(GetPrefabByName(name), newName, parent);

    /// <summary>
    /// Row comes before column: row 2, column 5 and name "abc" give "[2,5] abc".
    /// </summary>
    public static string GetInstanceName(int row, int col, string name) =>
        string.Format(CultureInfo.InvariantCulture, "[{0},{1}] {2}", row, col, name);

    // ---- Properties ----

    /// <summary>The board colour of a colour slot (1-based); out of range is logged and answers the index itself (colour 0 gives −1).</summary>
    public static int ComputeGenericColor(int color, int[] runtimeColors)
    {
        // With runtime colours {4, 6, 9}, slot 2 becomes index 1 and gives 6; slot 5 becomes index
        // 4, which is logged and returned as 4.
        var index = color - 1;
        if (index >= 0 && index < runtimeColors.Length) return runtimeColors[index];
        Debug.LogError("[Utils] - ComputeGenericColor: Color is out of range [" + index.ToString(CultureInfo.InvariantCulture) + "/" +
                       runtimeColors.Length.ToString(CultureInfo.InvariantCulture) + "]");
        return index;
    }

    /// <summary>Applies a property list, in order, to the object's component of class T.</summary>
    public static void ApplyProperties<T>(SceneObject? obj, PropertiesInfo? properties, IReadOnlyDictionary<string, ObjectTemplate> tileTemplates, int[] runtimeColors) where T : Component
    {
        // A missing object, list or component is logged and ends the call before anything has been
        // changed.
        if (obj == null)
        {
            Debug.LogWarning("[Utils] - ApplyProperties: Can´t apply properties to a NULL Object.");
            return;
        }
        if (properties == null)
        {
            Debug.LogWarning("[Utils] _ ApplyProperties: There are no properties to apply!");
            return;
        }
        var component = obj.Get<T>();
        if (component == null)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[Utils] - ApplyProperties: Unable to get the component of type {0} for object {1}", typeof(T).Name, obj.Name));
            return;
        }

        foreach (var property in properties.Properties)
        {
            if (property == null) continue;
            object? value;
            // ValueType, not the form of the stored value, decides which reading runs; a stored
            // value that does not fit yields that reading's fallback.
            switch (property.ValueType)
            {
                case PropertyInfo.PropertyType.BOOL: value = property.BoolValue; break;
                case PropertyInfo.PropertyType.STRING: value = property.StringValue; break;
                case PropertyInfo.PropertyType.FLOAT: value = property.FloatValue; break;
                case PropertyInfo.PropertyType.GRAVITY: value = property.GravityValue; break;
                case PropertyInfo.PropertyType.BATTLEOWNEDBY: value = property.OwnedByValue; break;
                case PropertyInfo.PropertyType.SENSE: value = property.SenseValue; break;
                case PropertyInfo.PropertyType.INTEGER:
                    // Only the integer named by COLOR_TOKEN is a colour slot to be translated;
                    // other integers, such as NumLayers, are passed on as stored.
                    value = property.Name == PropertyInfo.COLOR_TOKEN ? ComputeGenericColor(property.IntValue, runtimeColors) : property.IntValue;
                    break;
                // The guard splits tile values in two: ordinary ones are set as TileData, and the
                // one named by SPAWN_DATA_TOKEN goes to the next case to become a TileSpawnData.
                case PropertyInfo.PropertyType.TILE when property.Name != PropertyInfo.SPAWN_DATA_TOKEN:
                    value = property.TileValue;
                    break;
                case PropertyInfo.PropertyType.TILE:
                {
                    var data = property.TileValue;
                    // This leaves the method, not just the entry: properties earlier in the list
                    // stay applied and later ones are not reached, so list order matters. The
                    // unknown tile name below ends the call in the same way.
                    if (string.IsNullOrEmpty(data.Name) || data.Name == RANDOM_TILE_TOKEN || data.Name == EMPTY_TILE_TOKEN) return;
                    if (!tileTemplates.TryGetValue(data.Name, out var template))
                    {
                        Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                            "<color=red>[Utils] - ApplyProperties:</color>Can´t find {0} in the list of valid tiles for this level", data.Name));
                        return;
                    }
                    // Both flags are set only once the template is known to exist, and before the
                    // spawn data itself, which is set at the end of the loop body.
                    ApplyProperty(component, component.GetType(), "usesLevelEditorLogic", true);
                    ApplyProperty(component, component.GetType(), "hasInnerTileData", true);
                    // The tile type comes from the template's description, or is 0 when there is
                    // none. The colour is a slot, so "abc;3;0" takes the third runtime colour.
                    value = new TileSpawnData
                    {
                        toSpawnType = TileTemplates.Describe(template)?.tileType ?? 0,
                        toSpawnColor = ComputeGenericColor(data.Color, runtimeColors),
                    };
                    break;
                }
                case PropertyInfo.PropertyType.MAGNETPRIORITY:
                    if (property.BoolValue)
                    {
                        // An existing magnet component is reused, so applying the list again does
                        // not add a second one.
                        var magnet = obj.Get<ManualTargetForMagnet>() ?? obj.Add<ManualTargetForMagnet>();
                        // The layer count is looked up by name, so it may stand before or after
                        // this entry. One layer, or no such entry, leaves UseTileLayer as it is.
                        if (properties.GetByName(PropertyInfo.LAYER_TOKEN) is { } layers && layers.IntValue >= 2) magnet.UseTileLayer = true;
                    }
                    // Skips the shared setter below, because this entry acts through the magnet
                    // component and not through a member of T.
                    continue;
                // Types without a case of their own, NONE among them, pass the raw value
                // unconverted.
                default: value = property.RawValue; break;
            }
            // The runtime class is passed instead of T, so the lookup starts from the component's
            // actual class when that derives from T.
            ApplyProperty(component, component.GetType(), property.Name, value);
        }
    }

    /// <summary>Sets a member by name through the class's setter table; an unknown name is logged and skipped.</summary>
    public static void ApplyProperty(object owner, Type ownerType, string name, object? value)
    {
        if (LayoutMembers.TrySet(owner, ownerType, name, value)) return;
        // The owner need not be a component; for other objects the message uses their text form.
        var objectName = owner is Component c ? c.Name : owner.ToString();
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "<color=red>[Utils] - ApplyProperty</color>: Unable to set the property {0} on object {1}", name, objectName));
    }
}
