using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

/// <summary>Which batches of a draw list share one GPU draw, and which texture slot each samples.</summary>
public class DrawGroupsTests
{
    // A script of draw-list calls: a letter draws a unit quad with that texture (at x = 2n with "@n", else at 0, so
    // quads at different places do not overlap), "-" an untextured quad, "empty" a batch of no triangles with
    // texture E; "add"/"alpha" set the blend, "clip"/"noclip" the clip, "rt"/"screen" the target, "clear" clears the
    // screen, "mul" multiplies; a script that begins with "mix" is planned for a backend that draws alpha-blended and
    // additive batches together. Expected: each draw's textures ("-" for none), each batch's slot (x for empty), the batches' drawing order.
    public static TheoryData<string, int, string, string, string> Cases => new()
    {
        { "A B A C", 8, "ABC", "0 1 0 2", "0 1 2 3" },
        { "A - A", 8, "A-", "0 1 0", "0 1 2" },
        { "A add A alpha A", 8, "A|A|A", "0 0 0", "0 1 2" },
        { "A clip B C noclip A", 8, "A|BC|A", "0 0 1 0", "0 1 2 3" },
        { "A rt B screen B", 8, "A|B|B", "0 0 0", "0 1 2" },
        { "A clear A", 8, "A|A", "0 0", "0 1" },
        { "A B C", 2, "AB|C", "0 1 0", "0 1 2" },
        { "A B A B C A", 2, "AB|CA", "0 1 0 1 0 1", "0 1 2 3 4 5" },
        { "A B C", 1, "A|B|C", "0 0 0", "0 1 2" },
        { "A empty A", 8, "A", "0 x 0", "0 2" },
        { "A B empty clear B", 8, "AB|B", "0 1 x 0", "0 1 3" },
        // Where the order does not show, a batch joins an earlier draw of its state.
        { "A add B@1 alpha C@2", 8, "AC|B", "0 0 1", "0 2 1" },
        { "A add B@1 alpha C@2 add D", 8, "AC|BD", "0 0 1 1", "0 2 1 3" },
        { "add A alpha B@1 add C", 8, "AC|B", "0 0 1", "0 2 1" },
        { "add A add B alpha C@1 add D", 8, "ABD|C", "0 1 0 2", "0 1 3 2" },
        { "A add B@1 alpha C@2", 1, "A|B|C", "0 0 0", "0 1 2" },
        // Where it shows (overlapping, not both additive), across a clear or another target, it does not.
        { "A add B alpha C", 8, "A|B|C", "0 0 0", "0 1 2" },
        { "add A alpha B add C", 8, "A|B|C", "0 0 0", "0 1 2" },
        { "A add B@1 alpha C@1", 8, "A|B|C", "0 0 0", "0 1 2" },
        { "A add B@1 clear alpha C@2", 8, "A|B|C", "0 0 0", "0 1 2" },
        { "A rt B@1 screen C@2", 8, "A|B|C", "0 0 0", "0 1 2" },
        { "A clip B@1 noclip C@2", 8, "AC|B", "0 0 1", "0 2 1" },
        // A backend that blends each vertex by its batch's mode draws alpha-blended and additive batches together, in
        // the list's order; multiplying ones stay apart.
        { "mix A add A alpha A", 8, "A", "0 0 0", "0 1 2" },
        { "mix A add B alpha C add A", 8, "ABC", "0 1 2 0", "0 1 2 3" },
        { "mix A add B mul C alpha D", 8, "AB|C|D", "0 1 0 0", "0 1 2 3" },
        { "mix A mul B@1 add C@2", 8, "AC|B", "0 0 1", "0 2 1" },
        { "mix A add B clip A", 8, "AB|A", "0 1 0", "0 1 2" },
        { "mix A add B alpha C", 2, "AB|C", "0 1 0", "0 1 2" },
        { "mul A alpha B@1 mul C@2", 8, "AC|B", "0 0 1", "0 2 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Batches_share_a_draw_until_blend_clip_target_a_clear_or_the_texture_slots_change(string script, int maxTextures, string draws, string slots, string order)
    {
        var list = new DrawList();
        var textures = new Dictionary<char, Texture>();
        var mixed = script.StartsWith("mix ", StringComparison.Ordinal);
        foreach (var step in script.Split(' ').Skip(mixed ? 1 : 0))
        {
            switch (step)
            {
                case "mul": list.SetBlend(BlendMode.Multiply); break;
                case "add": list.SetBlend(BlendMode.Additive); break;
                case "alpha": list.SetBlend(BlendMode.Alpha); break;
                case "clip": list.SetClip(0, 0, 10, 10); break;
                case "noclip": list.ClearClip(); break;
                case "rt": list.SetTarget(Named('R')); break;
                case "screen": list.SetTarget(null); break;
                case "clear": list.ClearTarget(null, Color32.White); break;
                case "empty":
                    list.SetTexture(Named('E'));
                    list.AddTriangles([], []);
                    break;
                default:
                    list.SetTexture(step == "-" ? null : Named(step[0]));
                    var x = step.Contains('@') ? 2 * int.Parse(step[(step.IndexOf('@') + 1)..]) : 0;
                    list.AddRect(x, 0, 1, 1, Color32.White);
                    break;
            }
        }
        var groups = new DrawGroups();
        groups.Plan(list, maxTextures, mixed);

        var shown = string.Join("|", groups.Groups.ToArray().Select(g =>
            string.Concat(groups.Textures.Slice(g.FirstTexture, g.TextureCount).ToArray().Select(t => t == null ? "-" : t.Name))));
        Assert.Equal(draws, shown);
        Assert.Equal(slots, string.Join(" ", Enumerable.Range(0, list.BatchCount).Select(b => groups.SlotOf(b) < 0 ? "x" : groups.SlotOf(b).ToString())));
        Assert.Equal(order, string.Join(" ", groups.Order.ToArray()));
        // Every triangle corner is drawn once, and a draw's batches follow one another in the list's order.
        Assert.Equal(list.IndexCount, groups.Groups.ToArray().Sum(g => g.IndexCount));
        foreach (var g in groups.Groups)
        {
            var batches = groups.Order[g.First..g.End].ToArray();
            Assert.Equal(g.IndexCount, batches.Sum(b => list.Batches[b].IndexCount));
            Assert.Equal(batches.Order(), batches);
        }

        Texture Named(char name)
        {
            if (!textures.TryGetValue(name, out var t)) textures[name] = t = new Texture(1, 1, name.ToString());
            return t;
        }
    }

    [Fact]
    public void A_second_plan_starts_afresh()
    {
        var list = new DrawList();
        var a = new Texture(1, 1, "A");
        list.SetTexture(a);
        list.AddRect(0, 0, 1, 1, Color32.White);
        list.SetBlend(BlendMode.Additive);
        list.AddRect(0, 0, 1, 1, Color32.White);
        var groups = new DrawGroups();
        groups.Plan(list, 8);
        list.Clear();
        list.SetTexture(a);
        list.AddRect(0, 0, 1, 1, Color32.White);
        groups.Plan(list, 8);
        Assert.Equal(1, groups.Count);
        Assert.Equal(1, groups.Textures.Length);
    }
}
