/*
 * Checks the painted art catalogue: expected sprites load and have visible pixels, the sprites
 * share a few textures and come back after the library is cleared, and painting is quick and can
 * be written out as PNG files. Each test makes its own host and calls GameArt.EnsureBuilt before
 * it asks for a sprite. The export test also writes a contact sheet, which ContactSheet puts
 * together from the copies that Crop makes.
 */
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Rendering;
using QuorCasual.Art;

namespace Quor.Game.Tests.Art;

public class GameArtTests
{
    /// <summary>
    /// Each path becomes a case of its own, 7 gems, 6 specials and 23 others, so a missing picture
    /// is reported by its path.
    /// </summary>
    public static TheoryData<string> ExpectedPaths()
    {
        var data = new TheoryData<string>();
        foreach (var c in new[] { "Red", "Green", "Blue", "Yellow", "Purple", "Orange", "Cyan" }) data.Add("Sprites/Gems/" + c);
        foreach (var s in new[] { "Bomb", "Directional_hor", "Directional_ver", "ColorBomb", "CrystalBomb", "TimeBomb" }) data.Add("Sprites/Special/" + s);
        foreach (var p in new[] { "Blockers/Plate1", "Blockers/Plate2", "Blockers/Plate3", "Board/CellLight", "Board/CellDark",
                     "Board/BorderStraight", "Board/BorderCornerConvex", "Board/BorderCornerConcave", "UI/Panel", "UI/ButtonGreen", "UI/Frame",
                     "Icons/Star", "Icons/Heart", "Icons/Coin", "Icons/Gem", "Icons/Lock", "Icons/Moves", "Icons/Settings", "Icons/Close", "Icons/Play",
                     "Backgrounds/Chapter1", "Robots/KJ7", "Robots/T5K9" })
            data.Add("Sprites/" + p);
        return data;
    }

    [Theory]
    [MemberData(nameof(ExpectedPaths))]
    public void Every_expected_picture_is_registered_and_painted(string path)
    {
        using var host = new HeadlessHost();
        GameArt.EnsureBuilt();
        var sprite = ResourceLibrary.Load<Sprite>(path);
        Assert.NotNull(sprite);
        // Painted, not blank: some pixel of the sprite's rect is visible.
        var (x, y, w, h) = sprite!.Rect;
        var visible = 0;
        for (var j = y; j < y + h; j++)
        for (var i = x; i < x + w; i++)
            if (sprite.Texture.GetPixel(i, j).A > 200) visible++;
        // The bound is a twentieth of the area in whole numbers: a 100 by 100 sprite needs more
        // than 500 pixels with alpha above 200.
        Assert.True(visible > w * h / 20, $"{path} is nearly empty ({visible} opaque pixels)");
    }

    [Fact]
    public void Catalogue_shares_few_textures_and_reregisters_after_the_library_is_cleared()
    {
        using var host = new HeadlessHost();
        GameArt.EnsureBuilt();
        var textures = GameArt.Entries.Select(e => GameArt.Get(e.Path)!.Texture).Distinct().Count();
        Assert.InRange(textures, 1, 4);
        // Names have to be unique because GetByName, used on the next line, has nothing but the
        // name to go by.
        Assert.Equal(GameArt.Entries.Count, GameArt.Entries.Select(e => e.Name).Distinct().Count());
        Assert.Same(GameArt.Get(GameArt.GemPath("Red")), GameArt.GetByName("gem_red.png"));

        ResourceLibrary.Clear();
        // The art is already painted at this point, so the call must still notice the emptied
        // library and register the sprites again.
        GameArt.EnsureBuilt();
        Assert.All(GameArt.Entries, e => Assert.NotNull(ResourceLibrary.Load<Sprite>(e.Path)));
    }

    [Fact]
    public void Painting_the_catalogue_is_quick_and_writes_viewable_pngs()
    {
        using var host = new HeadlessHost();
        GameArt.EnsureBuilt();
        Assert.True(GameArt.BuildTime < TimeSpan.FromSeconds(3), $"painting took {GameArt.BuildTime.TotalMilliseconds} ms");
        // Set QUOR_ART_DIR to keep the pictures in a folder of your choice; without it they go
        // under the host's temporary folder.
        var folder = Environment.GetEnvironmentVariable("QUOR_ART_DIR") ?? Path.Combine(host.Paths.TemporaryPath, "art");
        var files = GameArt.WriteAtlases(folder);
        Assert.NotEmpty(files);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length > 1000));
        PngWriter.Write(ContactSheet(), Path.Combine(folder, "ContactSheet.png"));
    }

    // Every sprite on a dark board-like backdrop, and each special overlay over each gem, for a person to look at.
    private static Texture ContactSheet()
    {
        const int cell = 100;
        var entries = GameArt.Entries;
        var cols = 12;
        // The division rounds up, so 36 entries take 3 rows of 12 and 37 take 4; one more row is
        // added for each gem colour. The height below is doubled because the catalogue part steps
        // down two cells at a time.
        var rows = (entries.Count + cols - 1) / cols + GemArt.ColorNames.Count;
        var sheet = new Texture(cols * cell, rows * cell * 2);
        var painter = new Quor.Engine.Rendering.Painting.Painter(sheet);
        painter.Clear(new Quor.Engine.Maths.Color(0.09f, 0.1f, 0.2f));
        var y = 0;
        var x = 0;
        foreach (var e in entries)
        {
            var s = GameArt.Get(e.Path)!;
            var pic = Crop(s);
            painter.Draw(pic, x, y);
            // A picture wider than 96 pixels pushes the next one further right, so a row may hold
            // fewer than 12: one of 150 pixels takes 154.
            x += Math.Max(cell, pic.Width + 4);
            if (x + cell > sheet.Width) { x = 0; y += Math.Max(cell, 2 * cell); }
        }
        y += 2 * cell;
        foreach (var color in GemArt.ColorNames)
        {
            x = 0;
            painter.Draw(Crop(GameArt.Get("Sprites/Board/CellDark")!), x, y);
            painter.Draw(Crop(GameArt.Get(GameArt.GemPath(color))!), x, y);
            x += cell;
            foreach (var special in GemArt.SpecialNames)
            {
                // The column number picks the backdrop, so dark and light cells alternate: x = 100
                // gives column 1, light, and x = 200 gives column 2, dark.
                painter.Draw(Crop(GameArt.Get(x / cell % 2 == 0 ? "Sprites/Board/CellDark" : "Sprites/Board/CellLight")!), x, y);
                // These three specials are drawn straight on the cell; the others lie over the gem
                // of the row's colour.
                if (special is not ("ColorBomb" or "CrystalBomb" or "TimeBomb")) painter.Draw(Crop(GameArt.Get(GameArt.GemPath(color))!), x, y);
                painter.Draw(Crop(GameArt.Get(GameArt.SpecialPath(special))!), x, y);
                x += cell;
            }
            y += cell;
            // Stops when another full row would not fit, so wide catalogue pictures that use up
            // the height can cost the last colours their rows.
            if (y + cell > sheet.Height) break;
        }
        return sheet;
    }

    /// <summary>
    /// Copies the sprite's rect into a texture of its own, starting at 0, 0, because the sprite's
    /// texture is shared and the painter should get this picture alone.
    /// </summary>
    private static Texture Crop(Sprite s)
    {
        var (x, y, w, h) = s.Rect;
        var t = new Texture(w, h);
        for (var j = 0; j < h; j++)
        for (var i = 0; i < w; i++)
            t.SetPixel(i, j, s.Texture.GetPixel(x + i, y + j));
        return t;
    }
}
