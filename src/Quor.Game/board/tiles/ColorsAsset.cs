using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;

/// <summary>The colour registry: the index of an entry is the colour number; colour 0 means no colour.</summary>
public class ColorsAsset
{
    public const int NONE = 0;

    /// <summary>Resource path of the shipped registry.</summary>
    public const string RESOURCE_PATH = "Colors Asset/Colors";

    public int limitBasicColors;
    public List<ColorType>? colors = new();

    public void OnEnable() => colors ??= new List<ColorType>();

    private List<ColorType> Colors => colors ??= new List<ColorType>();

    public ColorType GetColorType(int index) => Colors[index];

    public ColorType? GetColorType(string name)
    {
        var list = Colors;
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].name, name, StringComparison.Ordinal)) return list[i];
        return null;
    }

    /// <summary>The colour's first gradient, which tints floating score text.</summary>
    public Gradient? GetScoreText(int index) => Colors[index].GetGradient(0);

    public Gradient? GetScoreText(string name) => GetColorType(name)?.GetGradient(0);

    /// <summary>The colour's name; the empty string past the end of the list.</summary>
    public string GetName(int index) => index >= 0 && index < Colors.Count ? Colors[index].name : string.Empty;

    /// <summary>How many colours the registry holds, colour 0 included.</summary>
    public int Count => Colors.Count;

    public List<string> GetNames()
    {
        var list = Colors;
        var result = new List<string>(list.Count);
        for (var i = 0; i < list.Count; i++) result.Add(list[i].name);
        return result;
    }

    /// <summary>Colour names of the shipped registry in colour-number order (colour 0 is "None").</summary>
    public static readonly string[] SHIPPED_NAMES = { "None", "Red", "Green", "Blue", "Yellow", "Purple", "Orange", "Cyan" };

    public static readonly string[] SHIPPED_HEX = { "#808080", "#E8283C", "#2FCB4A", "#2F7BF0", "#FFC21A", "#A33CE8", "#FF7A1A", "#1FD6E0" };

    /// <summary>
    /// The registry the game ships with: colour 0 (none) and seven named colours, each with a light-to-dark "Main"
    /// gradient and the name of its gem sprite, looked up when first asked for.
    /// </summary>
    public static ColorsAsset CreateShipped()
    {
        var asset = new ColorsAsset { limitBasicColors = SHIPPED_NAMES.Length - 1 };
        for (var i = 0; i < SHIPPED_NAMES.Length; i++)
        {
            Color.TryParseHex(SHIPPED_HEX[i], out var baseColor);
            var light = Color.Lerp(baseColor, Color.White, 0.35f);
            var dark = Color.Lerp(baseColor, Color.Black, 0.3f);
            var type = new ColorType(SHIPPED_NAMES[i]) { spriteName = i == 0 ? string.Empty : "Sprites/Gems/" + SHIPPED_NAMES[i] };
            type.Add("Main", Gradient.TwoColors(light, dark));
            asset.colors!.Add(type);
        }
        return asset;
    }
}

/// <summary>One named colour with its gradients (parallel to their names) and its sprite.</summary>
public class ColorType
{
    public string name;
    public List<string> gradientsName = new();
    public List<Gradient> gradients = new();

    /// <summary>Resource name of the sprite; the sprite is looked up on first use (null when missing).</summary>
    public string spriteName = string.Empty;
    private Sprite? cachedSprite;

    public ColorType(string name = "") => this.name = name;

    public Sprite? sprite
    {
        get
        {
            if (cachedSprite == null && !string.IsNullOrEmpty(spriteName)) cachedSprite = ResourceLibrary.Load<Sprite>(spriteName);
            return cachedSprite;
        }
        set => cachedSprite = value;
    }

    /// <summary>The colour of a gradient at position 0.</summary>
    public Color GetColor(int index) => gradients[index].Evaluate(0f);

    /// <summary>Black when no gradient has that name.</summary>
    public Color GetColor(string gradientName) => GetGradient(gradientName)?.Evaluate(0f) ?? Color.Black;

    public Gradient? GetGradient(int index) => index >= 0 && index < gradients.Count ? gradients[index] : null;

    public Gradient? GetGradient(string gradientName)
    {
        var i = gradientsName.IndexOf(gradientName);
        return i >= 0 && i < gradients.Count ? gradients[i] : null;
    }

    public Sprite? GetSprite() => sprite;

    public void Add(string gradientName, Gradient gradient)
    {
        gradientsName.Add(gradientName);
        gradients.Add(gradient);
    }
}
