using System.Globalization;
using System.Numerics;
using Quor.Engine.Json;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Core.Json.Areas;

/// <summary>
/// Chapter order and map node positions. Level indices across chapters are 0-based and global: a chapter's
/// first node follows every node of the chapters before it along the previous-chapter chain.
/// </summary>
public class ProgressionConf
{
    private const int MAX_CHAIN_STEPS = 50;

    private readonly ProgressionDataJson progression;

    public ProgressionConf(ProgressionDataJson progression) => this.progression = progression;

    public ProgressionDataJson ProgressionData => progression;

    /// <summary>Every chapter whose previous chapter is exactly the empty text (a missing key does not count).</summary>
    public string[] GetFirstChapter()
    {
        var first = new List<string>();
        if (progression.chapterSettings != null)
            foreach (var chapter in progression.chapterSettings)
                if (chapter.previousChapterCompleted is { Length: 0 }) first.Add(chapter.name ?? "");
        return first.ToArray();
    }

    public string[] GetChapters()
    {
        if (progression.chapterSettings == null) return [];
        var names = new string[progression.chapterSettings.Length];
        for (var i = 0; i < names.Length; i++) names[i] = progression.chapterSettings[i].name ?? "";
        return names;
    }

    public ChapterSettings? GetChapterInfo(string chapter)
    {
        if (progression.chapterSettings != null)
            foreach (var info in progression.chapterSettings)
                if (info.name == chapter) return info;
        return null;
    }

    public string GetPreviousChapter(string chapter) => GetChapterInfo(chapter)?.previousChapterCompleted ?? "";

    public int GetNodeCount(string chapter) => FindNodes(chapter)?.nodesPosition?.Count ?? 0;

    /// <summary>The 0-based global index of the chapter's first node; a chain that loops stops after 50 steps.</summary>
    public int GetNodeNumberToStart(string chapter)
    {
        var current = GetPreviousChapter(chapter);
        var sum = 0;
        for (var steps = 0; current.Length != 0 && steps < MAX_CHAIN_STEPS; steps++)
        {
            sum += GetNodeCount(current);
            current = GetPreviousChapter(current);
        }
        return sum;
    }

    /// <summary>The chapter holding a global node index, walking chapters in configured order; the empty text beyond them all.</summary>
    public string GetChapterFromNode(int levelIndex)
    {
        var sum = 0;
        foreach (var chapter in GetChapters())
        {
            sum += GetNodeCount(chapter);
            if (sum >= levelIndex + 1) return chapter;
        }
        return "";
    }

    /// <summary>
    /// The map camera's position at a node, with its distance and rotation. An index beyond the last node takes the
    /// last node and a negative one the first; an unknown chapter or one without nodes answers zeros.
    /// </summary>
    public Vector3 GetNodePosition(string chapter, int index, out float distance, out Quaternion rotation)
    {
        distance = 0f;
        rotation = Quaternion.Identity;
        var nodes = FindNodes(chapter)?.nodesPosition;
        if (nodes == null || nodes.Count == 0) return Vector3.Zero;
        var node = nodes[QMath.Clamp(index, 0, nodes.Count - 1)];
        distance = node.distance;
        rotation = Rotations.FromEuler(node.xRot, node.yRot, node.zRot);
        return new Vector3(node.xPos, node.yPos, node.zPos);
    }

    public float GetNodeDistance(string chapter, int index)
    {
        var nodes = FindNodes(chapter)?.nodesPosition;
        if (nodes == null || nodes.Count == 0) return 0f;
        return nodes[QMath.Clamp(index, 0, nodes.Count - 1)].distance;
    }

    /// <summary>The board background colour of that name; opaque white when none is configured.</summary>
    public Color GetColorBackground(string name)
    {
        if (progression.backgroundColors != null)
            foreach (var c in progression.backgroundColors)
                if (c.name == name) return new Color(c.r, c.g, c.b, c.a);
        return new Color(1f, 1f, 1f, 1f);
    }

    private MapNodesSetting? FindNodes(string chapter)
    {
        if (progression.mapNodesSettings != null)
            foreach (var entry in progression.mapNodesSettings)
                if (entry.name == chapter) return entry;
        return null;
    }

    /// <summary>
    /// Node settings from an untyped JSON array, numbers read from their text in the invariant format (a value
    /// that is no number reads 0). A tool operation; a text that is not such an array gives an empty list.
    /// </summary>
    public static List<MapNodesSetting> DeserializeNodesFromJson(string text)
    {
        var result = new List<MapNodesSetting>();
        if (!JsonTree.TryParse(text, out var tree, out _) || tree is not OrderedDictionary<string, object?>[] entries) return result;
        foreach (var entry in entries)
        {
            var setting = new MapNodesSetting
            {
                name = entry.TryGetValue("name", out var n) ? n as string : null,
                baseDistance = Number(entry, "baseDistance"),
                cameraStart = Number(entry, "cameraStart"),
                cameraEnd = Number(entry, "cameraEnd"),
                nodesPosition = new List<MapNodePosition>(),
            };
            if (entry.TryGetValue("nodesPosition", out var nodes) && nodes is OrderedDictionary<string, object?>[] positions)
                foreach (var p in positions)
                    setting.nodesPosition.Add(new MapNodePosition
                    {
                        distance = Number(p, "distance"),
                        xPos = Number(p, "xPos"), yPos = Number(p, "yPos"), zPos = Number(p, "zPos"),
                        xRot = Number(p, "xRot"), yRot = Number(p, "yRot"), zRot = Number(p, "zRot"),
                        xNodePos = Number(p, "xNodePos"), yNodePos = Number(p, "yNodePos"), zNodePos = Number(p, "zNodePos"),
                    });
            result.Add(setting);
        }
        return result;
    }

    private static float Number(OrderedDictionary<string, object?> map, string key)
    {
        if (!map.TryGetValue(key, out var v) || v == null) return 0f;
        var text = Convert.ToString(v, CultureInfo.InvariantCulture);
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
    }
}
