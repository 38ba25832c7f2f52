/*
 * Holds named values from a layout document as loosely typed raw values and turns them into flags,
 * numbers, texts, enum members or tile data on demand. A typed reading looks at the form RawValue
 * currently has, converts it if it can, and usually writes the result back, so reading changes the
 * entry. The enum readings share EnumValue, and forms that no case accepts end in Unreadable,
 * which warns and gives a fallback. PropertiesInfo keeps the entries in order and finds them by
 * name.
 */
using System.Globalization;
using Quor.Engine.Json;

namespace LevelLayoutEditor.Data;

/// <summary>The list of named values of a board piece or tile in a layout document.</summary>
public class PropertiesInfo
{
    /// <summary>
    /// The list may contain null entries; GetByName steps over them.
    /// </summary>
    public List<PropertyInfo> Properties = new();

    /// <summary>The first entry of that name, or none.</summary>
    public PropertyInfo? GetByName(string name)
    {
        // The match is exact and case-sensitive, and with duplicate names the earliest entry wins.
        foreach (var p in Properties)
            if (p != null && p.Name == name) return p;
        return null;
    }
}

/// <summary>
/// One named value of a layout document. <see cref="RawValue"/> holds the value as stored (a flag, a number or a
/// text); the typed readings convert it and, where the stored form was none or another form, store the converted
/// value back so later readings see it typed. Each reading's setter stores the typed value.
/// </summary>
public class PropertyInfo
{
    public enum PropertyType { NONE = -1, BOOL = 0, STRING = 1, INTEGER = 2, FLOAT = 3, GRAVITY = 4, TILE = 5, BATTLEOWNEDBY = 6, MAGNETPRIORITY = 7, SENSE = 8 }

    public const string COLOR_TOKEN = "tileColor";
    public const string GRAVITY_TOKEN = "gravityDirection";
    public const string ISMAGNETPRIORITY = "IsMagnetPriority";
    public const string LAYER_TOKEN = "NumLayers";
    public const string VARIANT_TOKEN = "variant";
    public const string SPAWN_DATA_TOKEN = "spawnData";

    public string Name = string.Empty;
    /// <summary>
    /// Because readings store their result here, their order matters: after IntValue has turned the
    /// text "5" into the number 5, StringValue gives null.
    /// </summary>
    public object? RawValue;
    public string Group = string.Empty;
    public PropertyType ValueType = PropertyType.NONE;

    public PropertyInfo() { }

    public PropertyInfo(string name, PropertyType type, object? rawValue)
    {
        Name = name;
        ValueType = type;
        RawValue = rawValue;
    }

    /// <summary>A name, a colour slot and an editing flag, written "name;colour;flag".</summary>
    public sealed class TileData
    {
        public string Name = string.Empty;
        /// <summary>
        /// Slots count from 1 when they are resolved to board colours, so -1 lies outside the
        /// usable range.
        /// </summary>
        public int Color = -1;
        public bool Editing;

        public TileData() { }

        public TileData(string name, int color)
        {
            Name = name;
            Color = color;
        }

        /// <summary>Empty or none gives name "", colour −1; otherwise split at ";": name, colour (−1 when unreadable), flag true only for 1.</summary>
        public static TileData Parse(string? text)
        {
            var data = new TileData();
            if (string.IsNullOrEmpty(text)) return data;
            var parts = text.Split(';');
            data.Name = parts[0];
            // "abc;3;1" gives name abc, colour 3 and the flag set; "abc;x" gives colour -1 and the
            // flag clear. Parts after the third are ignored.
            data.Color = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var c) ? c : -1;
            data.Editing = parts.Length > 2 && int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var e) && e == 1;
            return data;
        }

        /// <summary>
        /// Parse reads this form back, which requires a Name without ";", since the split would
        /// otherwise shift the colour and the flag.
        /// </summary>
        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0};{1};{2}", Name, Color, Editing ? 1 : 0);

        /// <summary>
        /// Editing is left out of equality, and the hash uses the same two fields, so equal values
        /// hash alike.
        /// </summary>
        public override bool Equals(object? obj) => obj is TileData other && other.Name == Name && other.Color == Color;

        public override int GetHashCode() => Name.GetHashCode() ^ Color.GetHashCode();
    }

    [NotAKey]
    public bool BoolValue
    {
        get
        {
            switch (RawValue)
            {
                case null: RawValue = false; return false;
                case bool b: return b;
                // Accepts "true" and "false" in any letter case. Other text, such as "1", goes to
                // the default case, which gives false and leaves RawValue as it was.
                case string s when bool.TryParse(s, out var parsed): RawValue = parsed; return parsed;
                default: return Unreadable(false, "BoolValue");
            }
        }
        set => RawValue = value;
    }

    [NotAKey]
    public string? StringValue
    {
        // Converts nothing and logs nothing: a stored number, flag or enum member simply gives
        // null.
        get => RawValue as string;
        set => RawValue = value;
    }

    [NotAKey]
    public int IntValue
    {
        get
        {
            switch (RawValue)
            {
                case null: RawValue = 0; return 0;
                case int i: return i;
                // A long is narrowed only when it fits an int; a larger one falls to the default
                // case, giving 0 with a warning.
                case long l when l is >= int.MinValue and <= int.MaxValue: RawValue = (int)l; return (int)l;
                case string s:
                    // Text that is not a whole number, such as "2.5", counts as 0 without a
                    // warning, and that 0 replaces the text.
                    var v = int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
                    RawValue = v;
                    return v;
                default: return Unreadable(0, "IntValue");
            }
        }
        set => RawValue = value;
    }

    [NotAKey]
    public float FloatValue
    {
        get
        {
            switch (RawValue)
            {
                case null: RawValue = 0f; return 0f;
                case float f: return f;
                case double d:
                    // Going through the round-trip text picks the float nearest to the decimal as
                    // written, so a stored 0.1 becomes 0.1f.
                    var viaText = float.Parse(d.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
                    RawValue = viaText;
                    return viaText;
                case int i: RawValue = (float)i; return i;
                case string s:
                    // The invariant culture expects a point as decimal sign: "1.5e2" gives 150,
                    // while "1,5" fails and is stored as 0.
                    var v = float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0f;
                    RawValue = v;
                    return v;
                default: return Unreadable(0f, "FloatValue");
            }
        }
        set => RawValue = value;
    }

    /// <summary>
    /// The member passed to EnumValue serves both when nothing is stored and when the stored form
    /// cannot be read; only in the first case is it written back.
    /// </summary>
    [NotAKey]
    public TileGravityDirection GravityValue { get => EnumValue(TileGravityDirection.Bottom); set => RawValue = value; }

    [NotAKey]
    public ColorSelectionMethod ColorSelectionMethodValue { get => EnumValue(ColorSelectionMethod.ColorBased); set => RawValue = value; }

    [NotAKey]
    public GenericColorType GenericColorTypeValue { get => EnumValue(GenericColorType.GenericColor1); set => RawValue = value; }

    [NotAKey]
    public BattleBoardPiece.PieceOwnedBy OwnedByValue { get => EnumValue(BattleBoardPiece.PieceOwnedBy.none); set => RawValue = value; }

    [NotAKey]
    public ConveyorBeltController.ConveyorBeltSense SenseValue { get => EnumValue(ConveyorBeltController.ConveyorBeltSense.Right); set => RawValue = value; }

    /// <summary>The stored text read as a tile value; not stored back. Setting stores the text form (empty for none).</summary>
    [NotAKey]
    public TileData TileValue
    {
        // Each call parses a new object, so changing the returned TileData has no effect on
        // RawValue until it is assigned back.
        get => TileData.Parse(RawValue as string);
        set => RawValue = value?.ToString() ?? string.Empty;
    }

    private T EnumValue<T>(T absent) where T : struct, Enum
    {
        switch (RawValue)
        {
            case null: RawValue = absent; return absent;
            case T typed: return typed;
            // A number counts only if the enum defines a member with that value; others reach the
            // default case.
            case int i when Enum.IsDefined(typeof(T), i):
                var fromInt = (T)Enum.ToObject(typeof(T), i);
                RawValue = fromInt;
                return fromInt;
            // TryParse also accepts numeric text, including numbers with no member, so IsDefined
            // is needed to turn those away. Member names must match in letter case.
            case string s when Enum.TryParse<T>(s, false, out var parsed) && Enum.IsDefined(parsed):
                RawValue = parsed;
                return parsed;
            default: return Unreadable(absent, typeof(T).Name + "Value");
        }
    }

    /// <summary>
    /// RawValue is not changed, so another typed reading can still use it, and repeating the failed
    /// reading logs the warning again.
    /// </summary>
    private T Unreadable<T>(T fallback, string reading)
    {
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
            "[PropertyInfo] - {0}: the value of {1} ({2}) is not of that kind", reading, Name, RawValue));
        return fallback;
    }
}
