/*
 * Checks how chapters chained by their previous-chapter names are laid out as one run of map
 * nodes, and how single nodes, background colours and tutorials are read. Nodes and Chain write
 * the JSON for a progression, and the shared chain abc serves most tests. A chapter's first global
 * index is the sum of the node counts before it, and the lookup from index to chapter is tested as
 * its reverse. The remaining tests build their own small documents.
 */
using System.Numerics;
using Core.Json;
using Core.Json.Areas;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Game.Tests.Content;

public sealed class ProgressionAreaTests : ContentTest
{
    /// <summary>
    /// The values follow from the index, so results can be worked out: node 9 has distance 90 and
    /// position (9, 18, -5), with rotation (10, 9, 0). Doubled braces are literal ones inside the
    /// interpolated string.
    /// </summary>
    private static string Nodes(string name, int count) =>
        "{'name':'" + name + "','nodesPosition':[" + string.Join(",", Enumerable.Range(0, count).Select(i =>
            $"{{'distance':{i * 10},'xPos':{i},'yPos':{i * 2},'zPos':-5,'xRot':10,'yRot':{i},'zRot':0}}")) + "]}";

    /// <summary>
    /// Chapters and node maps are separate lists joined by name, so a chapter may be given without
    /// a map.
    /// </summary>
    private static ProgressionConf Chain(string chapters, params (string name, int nodes)[] maps) =>
        new DataConf(Doc("{'progression':{'chapterSettings':" + chapters + ",'mapNodesSettings':["
            + string.Join(",", maps.Select(m => Nodes(m.name, m.nodes))) + "]}}")).progression;

    /// <summary>
    /// A, B and C follow one another with 10, 12 and 15 nodes, 37 in all. D has neither a
    /// previous-chapter key nor a map.
    /// </summary>
    private static readonly ProgressionConf abc = Chain(
        "[{'name':'A','previousChapterCompleted':''},{'name':'B','previousChapterCompleted':'A'},{'name':'C','previousChapterCompleted':'B'},{'name':'D'}]",
        ("A", 10), ("B", 12), ("C", 15));

    /// <summary>
    /// C starts at 10 + 12 = 22; its own 15 nodes do not count. An unknown chapter gives 0, the
    /// same as the first one.
    /// </summary>
    [Theory]
    [InlineData("A", 0)]
    [InlineData("B", 10)]
    [InlineData("C", 22)]
    [InlineData("Unknown", 0)]
    public void A_chapter_starts_after_every_node_of_its_predecessors(string chapter, int start) =>
        Assert.Equal(start, abc.GetNodeNumberToStart(chapter));

    /// <summary>
    /// The rows sit on both sides of each border. The last node is 10 + 12 + 15 - 1 = 36, and 37
    /// belongs to no chapter, which gives an empty name.
    /// </summary>
    [Theory]
    [InlineData(0, "A")]
    [InlineData(9, "A")]
    [InlineData(10, "B")]
    [InlineData(21, "B")]
    [InlineData(22, "C")]
    [InlineData(36, "C")]
    [InlineData(37, "")]
    public void A_global_node_index_names_its_chapter(int index, string chapter) =>
        Assert.Equal(chapter, abc.GetChapterFromNode(index));

    [Fact]
    public void Chapter_order_and_first_chapters_follow_the_document()
    {
        Assert.Equal(["A", "B", "C", "D"], abc.GetChapters());
        Assert.Equal(["A"], abc.GetFirstChapter()); // D has no previous-chapter key, so it is no first chapter
        Assert.Equal("A", abc.GetPreviousChapter("B"));
        Assert.Equal("", abc.GetPreviousChapter("Unknown"));
        Assert.Null(abc.GetChapterInfo("Unknown"));
        Assert.Equal(15, abc.GetNodeCount("C"));
        Assert.Equal(0, abc.GetNodeCount("D"));
    }

    [Fact]
    public void A_chain_that_loops_stops_after_fifty_steps()
    {
        var loop = Chain("[{'name':'X','previousChapterCompleted':'Y'},{'name':'Y','previousChapterCompleted':'X'}]", ("X", 2), ("Y", 3));
        // Going back from X adds Y's 3 nodes, then X's 2, and so on. Fifty steps make 25 of each,
        // 125 in all; without the limit the walk would never end.
        Assert.Equal(25 * 3 + 25 * 2, loop.GetNodeNumberToStart("X"));
    }

    /// <summary>
    /// Chapter A has indexes 0 to 9, so -3 answers as node 0 and 99 as node 9, at 9 * 10 = 90.
    /// </summary>
    [Theory]
    [InlineData(-3, 0f)]
    [InlineData(0, 0f)]
    [InlineData(4, 40f)]
    [InlineData(9, 90f)]
    [InlineData(99, 90f)]
    public void Node_distance_is_clamped_to_the_chapter(int index, float distance) =>
        Assert.Equal(distance, abc.GetNodeDistance("A", index));

    [Fact]
    public void Node_position_clamps_and_gives_the_camera_rotation()
    {
        var position = abc.GetNodePosition("A", 99, out var distance, out var rotation);
        Assert.Equal(new Vector3(9, 18, -5), position);
        Assert.Equal(90f, distance);
        var expected = Rotations.FromEuler(10, 9, 0);
        // The angle between the two rotations is compared, not their components, because a
        // quaternion and its negative describe the same rotation.
        Assert.True(Rotations.Angle(expected, rotation) < 0.01f);

        // Both out variables still hold node 9's values here, so the checks below show that a miss
        // resets them.
        Assert.Equal(Vector3.Zero, abc.GetNodePosition("Unknown", 1, out distance, out rotation));
        Assert.Equal(0f, distance);
        Assert.Equal(Quaternion.Identity, rotation);
        Assert.Equal(0f, abc.GetNodeDistance("Unknown", 1));
    }

    [Fact]
    public void Background_colours_default_to_opaque_white()
    {
        var area = new DataConf(Doc("{'progression':{'backgroundColors':[{'name':'Orvessa','r':0.1,'g':0.2,'b':0.3,'a':1}]}}")).progression;
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), area.GetColorBackground("Orvessa"));
        Assert.Equal(new Color(1f, 1f, 1f, 1f), area.GetColorBackground("Nowhere"));
    }

    [Fact]
    public void Node_settings_read_from_an_untyped_array()
    {
        // The root is the array itself, with no progression object around it. Two of the numbers
        // are written as strings, '2.5' and '1', and must still arrive as floats.
        var nodes = ProgressionConf.DeserializeNodesFromJson(
            "[{\"name\":\"A\",\"baseDistance\":\"2.5\",\"cameraStart\":1,\"nodesPosition\":[{\"distance\":3.5,\"xPos\":\"1\",\"zNodePos\":-2}]}]");
        var a = Assert.Single(nodes);
        Assert.Equal(("A", 2.5f, 1f), (a.name, a.baseDistance, a.cameraStart));
        var node = Assert.Single(a.nodesPosition!);
        Assert.Equal((3.5f, 1f, -2f), (node.distance, node.xPos, node.zNodePos));
    }

    [Fact]
    public void Tutorials_for_a_scene_are_a_fresh_list_each_time()
    {
        var tutorials = new DataConf(Doc("{'tutorialsData':{'scenesTutorials':[{'scene':'2_MekkanBay','tutorialItems':['Welcome','Map']}]}}")).tutorials;
        var first = tutorials.GetTutorialsForScene("2_MekkanBay")!;
        // Emptying the first answer would empty the second too if both were the same list.
        first.Clear();
        Assert.Equal(["Welcome", "Map"], tutorials.GetTutorialsForScene("2_MekkanBay"));
        Assert.Null(tutorials.GetTutorialsForScene("3_Game"));
        Assert.Null(tutorials.GetTutorialsForScene(""));
        Assert.Null(new DataConf(Doc("{}")).tutorials.GetTutorialsForScene("2_MekkanBay"));
    }
}
