/*
 * Checks atlas packing and PNG writing by reading the results back pixel by pixel. Textures or
 * painters are added to an AtlasBuilder by name, a build places them on pages, and each sprite's
 * Rect tells where on its Texture to look. Colours are computed from the picture's index, so a
 * picture that lands in the wrong place or under the wrong name shows up as a wrong colour. The
 * PNG test walks the encoded bytes chunk by chunk before it decodes them.
 */
using System.Buffers.Binary;
using Quor.Engine.Maths;
using Quor.Engine.Rendering;
using Quor.Engine.Rendering.Painting;

namespace Quor.Engine.Tests.Rendering;

public class AtlasAndPngTests
{
    [Fact]
    public void Thousands_of_sprites_pack_into_few_pages_without_overlap()
    {
        var builder = new AtlasBuilder("Test", pageSize: 1024, padding: 2);
        // A fixed seed gives the same sizes on each run of the same runtime, so a packing failure
        // can be repeated.
        var rnd = new Random(3);
        for (var i = 0; i < 2000; i++)
        {
            var w = rnd.Next(4, 60);
            var h = rnd.Next(4, 60);
            var t = new Texture(w, h);
            // The pair (i % 251, i / 251) differs for each of the 2000 sprites: i = 1000 gives
            // (247, 3).
            t.Fill(new Color32((byte)(i % 251), (byte)(i / 251), 7));
            builder.Add("s" + i, t);
        }
        var atlas = builder.Build();
        // Sides run from 4 to 59, 31.5 on average, so the sprites cover about 2 million pixels,
        // nearly two pages of 1024 x 1024. Six pages is thus a loose cap on space lost to padding
        // and gaps.
        Assert.InRange(atlas.Pages.Count, 1, 6);
        Assert.Equal(2000, atlas.Sprites.Count);

        foreach (var page in atlas.Pages)
        {
            var rects = atlas.Sprites.Values.Where(s => s.Texture == page).Select(s => s.Rect).ToList();
            // One cell per page pixel: 0 is free, and k + 1 names the rectangle that took it.
            // Without the + 1 the first rectangle would write 0 and an overlap with it would go
            // unseen.
            var owner = new int[page.Width * page.Height];
            for (var k = 0; k < rects.Count; k++)
            {
                var (x, y, w, h) = rects[k];
                // The left and top margins must hold the full padding of 2; on the right and
                // bottom the check is just that the sprite stays on the page.
                Assert.True(x >= 2 && y >= 2 && x + w <= page.Width && y + h <= page.Height);
                for (var j = y; j < y + h; j++)
                    for (var i = x; i < x + w; i++)
                    {
                        Assert.Equal(0, owner[j * page.Width + i]);
                        owner[j * page.Width + i] = k + 1;
                    }
            }
        }
        // Every sprite is reachable by its name and shows its own picture.
        for (var i = 0; i < 2000; i++)
        {
            var s = atlas.Get("s" + i)!;
            Assert.Equal("s" + i, s.Name);
            Assert.Equal(new Color32((byte)(i % 251), (byte)(i / 251), 7), s.Texture.GetPixel(s.Rect.X + s.Rect.W / 2, s.Rect.Y + s.Rect.H / 2));
        }
        Assert.Null(atlas.Get("missing"));
    }

    [Fact]
    public void Padding_repeats_edge_pixels_and_names_are_unique()
    {
        var builder = new AtlasBuilder("Edge", 64, padding: 2);
        var t = new Texture(4, 4);
        t.Fill(new Color32(10, 20, 30));
        builder.Add("a", t);
        Assert.Throws<ArgumentException>(() => builder.Add("a", t));
        // 100 pixels cannot fit a 64-pixel page, and the refusal comes from Add, not later from
        // Build.
        Assert.Throws<ArgumentException>(() => builder.Add("huge", new Texture(100, 10)));
        var s = builder.Build().Get("a")!;
        // Two columns and one row before the sprite's corner lies in the padding, which must carry
        // the edge colour so that sampling just outside the sprite does not pick up a foreign one.
        Assert.Equal(new Color32(10, 20, 30), s.Texture.GetPixel(s.Rect.X - 2, s.Rect.Y - 1));
    }

    [Fact]
    public void Pictures_painted_side_by_side_land_where_they_would_one_by_one()
    {
        // Each painter fills its picture with its own colour and marks one pixel; several atlases are built at once.
        static void Fill(AtlasBuilder b, int i) =>
            b.Add("p" + i, 8 + i % 5 * 7, 6 + i % 3 * 9, p =>
            {
                p.Clear(new Quor.Engine.Maths.Color(i / 40f, 1 - i / 40f, i % 2, 1));
                // Must follow Clear, which would wipe it out. i % 4 is at most 3 and the narrowest
                // picture is 8 wide, so the pixel is inside.
                p.Target.SetPixel(i % 4, 0, new Color32(1, 2, (byte)i, 255));
            });
        var one = new AtlasBuilder("One", 256);
        var two = new AtlasBuilder("Two", 256);
        for (var i = 0; i < 40; i++) Fill(i % 2 == 0 ? one : two, i);
        // The result keeps the order of the builders, which is why atlases[i % 2] finds the even
        // pictures in "One" and the odd ones in "Two".
        var atlases = AtlasBuilder.BuildAll(new[] { one, two });
        for (var i = 0; i < 40; i++)
        {
            var sprite = atlases[i % 2].Get("p" + i)!;
            // Repeats the painter's two steps on a texture of its own, so the picture is compared
            // without regard to its place on the page.
            var expected = new Texture(sprite.Rect.W, sprite.Rect.H);
            expected.Fill(new Quor.Engine.Maths.Color(i / 40f, 1 - i / 40f, i % 2, 1));
            expected.SetPixel(i % 4, 0, new Color32(1, 2, (byte)i, 255));
            for (var y = 0; y < sprite.Rect.H; y++)
                for (var x = 0; x < sprite.Rect.W; x++)
                    Assert.Equal(expected.GetPixel(x, y), sprite.Texture.GetPixel(sprite.Rect.X + x, sprite.Rect.Y + y));
        }
        // Building again paints nothing twice: the pictures were painted once, and the pages are the same.
        var again = two.Build();
        Assert.Equal(atlases[1].Pages[0].Pixels, again.Pages[0].Pixels);
    }

    [Fact]
    public void Written_png_has_valid_chunks_and_round_trips_pixels()
    {
        var t = new Texture(7, 5);
        // The largest values are 240, 240 and 24, and alpha falls from 255 to 195, so no byte
        // wraps. The varying alpha would expose a codec that drops or premultiplies it.
        for (var y = 0; y < 5; y++)
            for (var x = 0; x < 7; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 40), (byte)(y * 60), (byte)(x * y), (byte)(255 - x * 10)));
        var png = PngWriter.Encode(t);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = new List<string>();
        var pos = 8;
        while (pos < png.Length)
        {
            // A chunk is a big-endian length, a four-letter type, the data and a CRC. The CRC
            // therefore sits at pos + 8 + len, and it covers type and data, 4 + len bytes, but not
            // the length.
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            Assert.Equal(crc, PngFiles.Crc(png.AsSpan(pos + 4, 4 + len)));
            if (type == "IHDR")
            {
                // IHDR data starts at pos + 8 with width and height, followed by the bit depth (8)
                // and colour type 6, which is RGBA.
                Assert.Equal(7, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos + 8)));
                Assert.Equal(5, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos + 12)));
                Assert.Equal(8, png[pos + 16]);
                Assert.Equal(6, png[pos + 17]);
            }
            // Image data may be split over several IDAT chunks, so a run of them counts as one
            // entry. The list is indexed only for an IDAT, which must come after IHDR.
            if (type != "IDAT" || chunks[^1] != "IDAT") chunks.Add(type);
            // 12 is the length, type and CRC fields, 4 bytes each, around the data.
            pos += 12 + len;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks);
        Assert.Equal(t.Pixels, PngReader.Decode(png).Pixels);
    }
}
