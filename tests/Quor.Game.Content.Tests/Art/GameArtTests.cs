/*
 * Checks the catalogue of painted sprites that GameArt registers in ResourceLibrary: that the
 * expected paths exist and are visibly painted, that paths and names lead to the same sprite, and
 * that lost registrations are put back. Every test opens its own HeadlessHost, and most call
 * EnsureBuilt before they look anything up. The last test also writes the atlases and a contact
 * sheet as PNG files; the helpers below it crop, scale and rotate sprites pixel by pixel to
 * compose that sheet.
 */
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Rendering;
using QuorCasual.Art;

namespace Quor.Game.Tests.Art;

public class GameArtTests
{
    /// <summary>
    /// The paths are written out here instead of being read from GameArt.Entries, so a sprite
    /// missing from the catalogue fails its own case.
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
        // Sprites share textures, so only the sprite's own rectangle is scanned; its neighbours'
        // pixels would make a blank one look painted.
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
                if (sprite.Texture.GetPixel(i, j).A > 200) visible++;
        // More than a twentieth of the area must be nearly opaque: a 100 by 100 sprite needs over
        // 500 pixels with an alpha above 200.
        Assert.True(visible > w * h / 20, $"{path} is nearly empty ({visible} opaque pixels)");
    }

    [Fact]
    public void Catalogue_shares_few_textures_and_reregisters_after_the_library_is_cleared()
    {
        using var host = new HeadlessHost();
        GameArt.EnsureBuilt();
        var textures = GameArt.Entries.Select(e => GameArt.Get(e.Path)!.Texture).Distinct().Count();
        Assert.InRange(textures, 1, 4);
        // GetByName finds a sprite by its name alone, so no two entries may share one.
        Assert.Equal(GameArt.Entries.Count, GameArt.Entries.Select(e => e.Name).Distinct().Count());
        Assert.Same(GameArt.Get(GameArt.GemPath("Red")), GameArt.GetByName("gem_red.png"));

        // The pictures have been built by now, yet EnsureBuilt must still notice the emptied
        // library and register every path again.
        ResourceLibrary.Clear();
        GameArt.EnsureBuilt();
        Assert.All(GameArt.Entries, e => Assert.NotNull(ResourceLibrary.Load<Sprite>(e.Path)));
    }

    [Theory]
    [InlineData("Sprites/Gems/Red")]
    [InlineData("/Sprites/Gems/Red/")]
    [InlineData("Sprites\\Gems\\Red")]
    [InlineData("\\Sprites/Gems\\Red")]
    public void A_path_in_any_written_form_finds_its_sprite(string path)
    {
        using var host = new HeadlessHost();
        // EnsureBuilt is not called here, so the look-up has to build the catalogue itself.
        Assert.NotNull(GameArt.Get(path));
        Assert.Same(GameArt.GetByName("gem_red"), GameArt.Get(path));
        // Tidying slashes must not go so far that a longer path matches: "/Sprites/Gems/Red/X"
        // finds nothing.
        Assert.Null(GameArt.Get(path + "X"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_look_up_puts_back_a_path_taken_out_of_the_library_after_the_catalogue_was_registered(bool clearAll)
    {
        using var host = new HeadlessHost();
        GameArt.EnsureBuilt();
        var red = GameArt.GemPath("Red");
        var blue = GameArt.GemPath("Blue");
        Assert.NotNull(ResourceLibrary.Load<Sprite>(red));
        if (clearAll) ResourceLibrary.Clear();
        else ResourceLibrary.Unregister(red);
        Assert.False(ResourceLibrary.Exists(red));

        // Blue is looked up first. When only red was taken out, blue is still registered, so this
        // look-up succeeding says nothing yet about red.
        Assert.NotNull(GameArt.Get(blue));
        // Arguments are evaluated left to right, so Get puts the path back before Load asks the
        // library for it. Swapped, Load would run first, without that look-up before it.
        Assert.Same(GameArt.Get(red), ResourceLibrary.Load<Sprite>(red));
        Assert.All(GameArt.Entries, e => Assert.True(ResourceLibrary.Exists(e.Path), e.Path));
    }

    [Fact]
    public void Painting_the_catalogue_writes_viewable_pngs()
    {
        using var host = new HeadlessHost();
        GameArt.EnsureBuilt();
        // QUOR_ART_DIR chooses a folder to keep the pictures in; without it they go to the host's
        // temporary folder.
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
        // Rounds the entries up to whole rows of 12, so 36 entries take 3 rows and 37 take 4, then
        // adds one row for each gem colour.
        var rows = (entries.Count + cols - 1) / cols + GemArt.ColorNames.Count;
        // Pictures keep their full size and may be larger than a cell, so the height is doubled
        // and 800 pixels are added as room.
        var sheet = new Texture(cols * cell, rows * cell * 2 + 800);
        var painter = new Quor.Engine.Rendering.Painting.Painter(sheet);
        painter.Clear(new Quor.Engine.Maths.Color(0.09f, 0.1f, 0.2f));
        var y = 0;
        var x = 0;
        var rowHeight = cell;
        foreach (var e in entries)
        {
            var pic = Crop(GameArt.Get(e.Path)!);
            // A picture that would cross the right edge starts a new row below the tallest one so
            // far, and the row height starts again from one cell.
            if (x + pic.Width > sheet.Width) { x = 0; y += rowHeight; rowHeight = cell; }
            painter.Draw(pic, x, y);
            // Small pictures advance by a whole cell, larger ones by their width and a gap of 4:
            // 90 wide moves 100, 120 wide moves 124.
            x += Math.Max(cell, pic.Width + 4);
            rowHeight = Math.Max(rowHeight, pic.Height + 4);
        }
        y += rowHeight;
        BoardMock(painter, 800, y + 30);
        foreach (var color in GemArt.ColorNames)
        {
            x = 0;
            painter.Draw(Crop(GameArt.Get("Sprites/Board/CellDark")!), x, y);
            painter.Draw(Crop(GameArt.Get(GameArt.GemPath(color))!), x, y);
            x += cell;
            foreach (var special in GemArt.SpecialNames)
            {
                painter.Draw(Crop(GameArt.Get(x / cell % 2 == 0 ? "Sprites/Board/CellDark" : "Sprites/Board/CellLight")!), x, y);
                // These three are drawn straight on the cell; the other specials are overlays and
                // need the gem beneath them.
                if (special is not ("ColorBomb" or "CrystalBomb" or "TimeBomb")) painter.Draw(Crop(GameArt.Get(GameArt.GemPath(color))!), x, y);
                painter.Draw(Crop(GameArt.Get(GameArt.SpecialPath(special))!), x, y);
                x += cell;
            }
            y += cell;
            // Stops before a row that would not fit whole on the sheet.
            if (y + cell > sheet.Height) break;
        }
        return sheet;
    }

    // A 4 by 4 board with its border, as the board renderer lays the pieces out.
    private static void BoardMock(Quor.Engine.Rendering.Painting.Painter painter, int ox, int oy)
    {
        // The board is drawn at half size, so the cell and border measures are halved along with
        // the pictures.
        const int n = 4, c = BoardArt.CELL / 2, b = BoardArt.BORDER / 2;
        Texture Half(string path) => Scale(Crop(GameArt.Get(path)!), 0.5f);
        var straight = Half("Sprites/Board/BorderStraight");
        var corner = Half("Sprites/Board/BorderCornerConvex");
        for (var r = 0; r < n; r++)
            for (var k = 0; k < n; k++)
            {
                painter.Draw(Half((r + k) % 2 == 0 ? "Sprites/Board/CellLight" : "Sprites/Board/CellDark"), ox + k * c, oy + r * c);
                // The colour index moves by 2 along a row and by 3 down a column, modulo 7, so
                // neighbours never share a colour. Row 1, column 2 gives 7 % 7 = 0. ColorNames
                // must hold at least seven names.
                painter.Draw(Half(GameArt.GemPath(GemArt.ColorNames[(r * 3 + k * 2) % 7])), ox + k * c, oy + r * c);
            }
        for (var k = 0; k < n; k++)
        {
            // The straight piece is painted as a top edge. A half turn makes it the bottom, three
            // quarters the left side and one quarter the right.
            painter.Draw(straight, ox + k * c, oy - b);
            painter.Draw(Rotate(straight, 2), ox + k * c, oy + n * c);
            painter.Draw(Rotate(straight, 3), ox - b, oy + k * c);
            painter.Draw(Rotate(straight, 1), ox + n * c, oy + k * c);
        }
        // The corner is painted as the top left one, and each further quarter turn moves it on
        // clockwise.
        painter.Draw(corner, ox - b, oy - b);
        painter.Draw(Rotate(corner, 1), ox + n * c, oy - b);
        painter.Draw(Rotate(corner, 2), ox + n * c, oy + n * c);
        painter.Draw(Rotate(corner, 3), ox - b, oy + n * c);
    }

    // Quarter turns clockwise.
    private static Texture Rotate(Texture t, int quarters)
    {
        for (var q = 0; q < quarters; q++)
        {
            // Each turn swaps width and height and sends pixel (x, y) to (height - 1 - y, x): in a
            // picture 3 high, the top left pixel lands at (2, 0). With no quarters the given
            // texture itself is returned, not a copy.
            var r = new Texture(t.Height, t.Width);
            for (var y = 0; y < t.Height; y++)
                for (var x = 0; x < t.Width; x++)
                    r.SetPixel(t.Height - 1 - y, x, t.GetPixel(x, y));
            t = r;
        }
        return t;
    }

    private static Texture Scale(Texture t, float k)
    {
        // Takes the nearest source pixel without blending: at k = 0.5, target pixel 3 reads source
        // pixel 6. The size is kept to at least 1, and the source position is held inside the
        // picture against rounding.
        var r = new Texture(Math.Max(1, (int)(t.Width * k)), Math.Max(1, (int)(t.Height * k)));
        for (var y = 0; y < r.Height; y++)
            for (var x = 0; x < r.Width; x++)
                r.SetPixel(x, y, t.GetPixel(Math.Min(t.Width - 1, (int)(x / k)), Math.Min(t.Height - 1, (int)(y / k))));
        return r;
    }

    /// <summary>
    /// Copies the sprite's rectangle out of its shared texture into one of its own, so that the
    /// drawing helpers can work from (0, 0).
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
