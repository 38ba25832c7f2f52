/*
 * Parses a font's bytes in the constructor, then answers metrics, kerning and outlines by glyph
 * index. The constructor indexes the table directory, notes where the glyph, location and metric
 * tables begin, and loads the character map and kerning pairs into dictionaries; widths and
 * outlines are decoded from the bytes at each call. Callers turn a code point into an index with
 * GlyphIndex first. Outline finds the glyph's bytes through GlyphLocation and hands them to the
 * simple or the composite reader; the composite reader calls back into Outline with a combined
 * transform. Points are appended to lists the caller owns, while decoding uses scratch buffers
 * kept per thread.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Quor.Engine.Text;

/// <summary>
/// A TrueType font read from its bytes: character map (formats 4 and 12), horizontal metrics (hhea, hmtx),
/// glyph outlines (loca, glyf; simple quadratic contours and composite glyphs) and pair kerning from the
/// 'kern' table when the font has one. Units are font units (see <see cref="UnitsPerEm"/>), y up from the baseline.
/// </summary>
public sealed class TrueTypeFont
{
    /// <summary>
    /// The caller's array itself, not a copy: glyphs are read from it on demand, so it must stay
    /// unchanged while the font is in use.
    /// </summary>
    private readonly byte[] data;
    /// <summary>
    /// Offsets count from the start of the file. A tag listed twice keeps its last entry.
    /// </summary>
    private readonly Dictionary<string, (int Offset, int Length)> tables = new();
    private readonly Dictionary<int, int> cmap = new();
    /// <summary>
    /// The key packs the left glyph into the high 16 bits and the right into the low 16: the pair
    /// (3, 5) is 3 × 65536 + 5 = 196613.
    /// </summary>
    private readonly Dictionary<uint, short> kerning = new();
    private readonly int glyfOffset, locaOffset, hmtxOffset;
    private readonly bool longLoca;
    /// <summary>
    /// How many glyphs have an advance of their own in hmtx; the glyphs after them share the last
    /// one.
    /// </summary>
    private readonly int numberOfHMetrics;

    public TrueTypeFont(byte[] bytes, string name = "")
    {
        data = bytes ?? throw new ArgumentNullException(nameof(bytes));
        Name = name;
        if (data.Length < 12) throw new InvalidDataException("the font file is too short");
        var numTables = U16(4);
        for (var i = 0; i < numTables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so the third (i = 2) starts at 44. The
            // offset is at byte 8 of a record and the length at byte 12.
            var rec = 12 + i * 16;
            if (rec + 16 > data.Length) throw new InvalidDataException("the font's table directory is cut short");
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            tables[tag] = ((int)U32(rec + 8), (int)U32(rec + 12));
        }
        // Checked before the lookups below, which index the dictionary directly. Only 'kern' is
        // optional among the tables read here.
        foreach (var required in new[] { "head", "hhea", "hmtx", "maxp", "cmap", "loca", "glyf" })
            if (!tables.ContainsKey(required)) throw new InvalidDataException($"the font has no '{required}' table");

        var head = tables["head"].Offset;
        UnitsPerEm = U16(head + 18);
        longLoca = S16(head + 50) != 0;
        GlyphCount = U16(tables["maxp"].Offset + 4);
        var hhea = tables["hhea"].Offset;
        Ascent = S16(hhea + 4);
        Descent = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        numberOfHMetrics = U16(hhea + 34);
        hmtxOffset = tables["hmtx"].Offset;
        locaOffset = tables["loca"].Offset;
        glyfOffset = tables["glyf"].Offset;
        ReadCmap(tables["cmap"].Offset);
        if (tables.TryGetValue("kern", out var kern)) ReadKern(kern.Offset);
    }

    public static TrueTypeFont Load(string path) => new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public string Name { get; }
    public int UnitsPerEm { get; }
    public int GlyphCount { get; }
    public int Ascent { get; }
    /// <summary>Negative: how far below the baseline the font reaches.</summary>
    public int Descent { get; }
    public int LineGap { get; }
    public int KerningPairCount => kerning.Count;

    /// <summary>The glyph index of a code point; 0 (the missing glyph) when the font lacks it.</summary>
    public int GlyphIndex(int codePoint) => cmap.TryGetValue(codePoint, out var g) ? g : 0;

    public bool HasGlyph(int codePoint) => cmap.ContainsKey(codePoint);

    /// <summary>
    /// Clamping the index gives glyphs past the last full record that record's advance: with 3
    /// metrics, glyph 10 reads record 2. With no metrics there is no record to clamp to, hence the
    /// 0.
    /// </summary>
    public int AdvanceWidth(int glyph)
    {
        if (numberOfHMetrics == 0) return 0;
        var i = Math.Min(glyph, numberOfHMetrics - 1);
        return U16(hmtxOffset + i * 4);
    }

    public int LeftSideBearing(int glyph)
    {
        // After the 4-byte records come bare 2-byte bearings: with 3 metrics, glyph 5 is read at 3
        // × 4 + 2 × 2 = 16 bytes into the table.
        if (glyph < numberOfHMetrics) return S16(hmtxOffset + glyph * 4 + 2);
        return S16(hmtxOffset + numberOfHMetrics * 4 + (glyph - numberOfHMetrics) * 2);
    }

    /// <summary>Kerning between two glyphs in font units (usually negative), 0 without a pair.</summary>
    public int Kerning(int left, int right) => kerning.TryGetValue((uint)left << 16 | (uint)right, out var k) ? k : 0;

    /// <summary>The glyph's bounding box in font units (xMin, yMin, xMax, yMax); all zero for an empty glyph.</summary>
    public (int XMin, int YMin, int XMax, int YMax) Bounds(int glyph)
    {
        var (off, len) = GlyphLocation(glyph);
        if (len == 0) return (0, 0, 0, 0);
        return (S16(off + 2), S16(off + 4), S16(off + 6), S16(off + 8));
    }

    /// <summary>
    /// The glyph's outline flattened to closed polygons of points in font units (quadratic curves split
    /// into <paramref name="curveSteps"/> segments). Appends to <paramref name="points"/>; each contour's end
    /// (exclusive index) goes to <paramref name="contourEnds"/>.
    /// </summary>
    public void Outline(int glyph, List<Vector2> points, List<int> contourEnds, int curveSteps = 8) =>
        Outline(glyph, Matrix3x2.Identity, points, contourEnds, curveSteps, 0);

    /// <summary>
    /// The transform takes this glyph's units to those of the outermost glyph, and depth counts the
    /// composites around it. A negative contour count in the glyph's header marks a composite.
    /// </summary>
    private void Outline(int glyph, Matrix3x2 m, List<Vector2> points, List<int> contourEnds, int steps, int depth)
    {
        if (depth > 8) return; // a composite that refers to itself
        var (off, len) = GlyphLocation(glyph);
        if (len == 0) return;
        var contours = S16(off);
        if (contours >= 0) SimpleOutline(off, contours, m, points, contourEnds, steps);
        else CompositeOutline(off, m, points, contourEnds, steps, depth);
    }

    /// <summary>
    /// A glyph's length is the gap between its entry in loca and the next one. Length 0 stands for
    /// an index out of range, a glyph without an outline, or data running past the file; callers
    /// test the length alone.
    /// </summary>
    private (int Offset, int Length) GlyphLocation(int glyph)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)glyph >= (uint)GlyphCount) return (0, 0);
        int a, b;
        if (longLoca)
        {
            a = (int)U32(locaOffset + glyph * 4);
            b = (int)U32(locaOffset + glyph * 4 + 4);
        }
        else
        {
            // The short form stores offsets halved: entries 50 and 80 mean bytes 100 to 160, a
            // length of 60.
            a = U16(locaOffset + glyph * 2) * 2;
            b = U16(locaOffset + glyph * 2 + 2) * 2;
        }
        if (b <= a || glyfOffset + b > data.Length) return (0, 0);
        return (glyfOffset + a, b - a);
    }

    /// <summary>
    /// The parts lie one after another: contour ends, instructions, flags, every x, every y. Flags
    /// and coordinates vary in size, so the position of each part is known only once the one before
    /// it has been walked; the order of the loops cannot change.
    /// </summary>
    private void SimpleOutline(int off, int contours, Matrix3x2 m, List<Vector2> points, List<int> ends, int steps)
    {
        if (contours == 0) return;
        var endPts = Scratch(ref scratchEnds, contours);
        for (var i = 0; i < contours; i++) endPts[i] = U16(off + 10 + i * 2);
        // Ends are inclusive point indices, so the last gives the count: ends 3 and 7 make 8
        // points.
        var n = endPts[contours - 1] + 1;
        var p = off + 10 + contours * 2;
        var instrLen = U16(p);
        p += 2 + instrLen;
        var flags = Scratch(ref scratchFlags, n);
        for (var i = 0; i < n;)
        {
            var f = data[p++];
            flags[i++] = f;
            // Bit 8 says the next byte counts further copies of this flag: a count of 3 fills four
            // entries in all. The bound on i keeps a long run inside the glyph's points.
            if ((f & 8) != 0)
            {
                var repeat = data[p++];
                for (var r = 0; r < repeat && i < n; r++) flags[i++] = f;
            }
        }
        var xs = Scratch(ref scratchXs, n);
        var ys = Scratch(ref scratchYs, n);
        var v = 0;
        for (var i = 0; i < n; i++)
        {
            var f = flags[i];
            // Coordinates are steps from the previous point, carried on across contours. With bit
            // 2 the step is one byte, and bit 16 is its sign: byte 10 adds 10 when it is set and
            // subtracts 10 when clear. Without bit 2, bit 16 means no change and no bytes,
            // otherwise a signed 16-bit step follows.
            if ((f & 2) != 0) { var d = data[p++]; v += (f & 16) != 0 ? d : -d; }
            else if ((f & 16) == 0) { v += S16(p); p += 2; }
            xs[i] = v;
        }
        // The y steps start from zero again, with bits 4 and 32 in the roles of 2 and 16.
        v = 0;
        for (var i = 0; i < n; i++)
        {
            var f = flags[i];
            if ((f & 4) != 0) { var d = data[p++]; v += (f & 32) != 0 ? d : -d; }
            else if ((f & 32) == 0) { v += S16(p); p += 2; }
            ys[i] = v;
        }
        var start = 0;
        for (var c = 0; c < contours; c++)
        {
            var end = endPts[c];
            // The scratch buffers can be longer than n, so an end past it could read points left
            // by an earlier glyph.
            if (end >= n) throw new InvalidDataException("a contour of the glyph ends past its last point");
            FlattenContour(xs, ys, flags, start, end, m, points, steps);
            ends.Add(points.Count);
            start = end + 1;
        }
    }

    // A glyph's points are read into buffers kept per thread, so rasterising glyphs allocates nothing once they are big
    // enough; a composite's parts are read one after the other, never while another part's are in use.
    [ThreadStatic] private static int[]? scratchEnds;
    [ThreadStatic] private static int[]? scratchXs;
    [ThreadStatic] private static int[]? scratchYs;
    [ThreadStatic] private static byte[]? scratchFlags;

    /// <summary>A buffer of at least <paramref name="length"/> items (longer ones are read up to the length they are asked for).</summary>
    private static T[] Scratch<T>(ref T[]? buffer, int length)
    {
        // Growth at least doubles, from a minimum of 64: asking for 100 when 64 are held gives
        // 128. Old contents are not carried over, so callers fill what they read.
        if (buffer == null || buffer.Length < length) buffer = new T[Math.Max(length, Math.Max(64, (buffer?.Length ?? 0) * 2))];
        return buffer;
    }

    /// <summary>Walks one contour of on- and off-curve points; two off-curve points imply an on-curve midpoint.</summary>
    private static void FlattenContour(int[] xs, int[] ys, byte[] flags, int start, int end, Matrix3x2 m, List<Vector2> points, int steps)
    {
        var count = end - start + 1;
        if (count <= 0) return;
        // Transforming the points before the curves are split gives the same shape as after, since
        // an affine map keeps quadratic curves.
        Vector2 P(int i) => Vector2.Transform(new Vector2(xs[start + i], ys[start + i]), m);
        bool On(int i) => (flags[start + i] & 1) != 0;

        // Start at an on-curve point (or the midpoint of the first two off-curve points).
        int first = -1;
        for (var i = 0; i < count; i++) if (On(i)) { first = i; break; }
        Vector2 startPt;
        // With no on-curve point the walk starts at an implied midpoint and ends on point 0. The
        // remainder lets a contour of one point pair with itself.
        if (first < 0) { startPt = (P(0) + P(1 % count)) * 0.5f; first = 0; }
        else startPt = P(first);
        points.Add(startPt);
        var cur = startPt;
        Vector2? ctrl = null;
        // Counting up to and including count brings the walk back to its first point: from 2 of 4
        // it visits 3, 0, 1, 2.
        for (var k = 1; k <= count; k++)
        {
            var i = (first + k) % count;
            var pt = P(i);
            if (On(i))
            {
                if (ctrl is { } c) { AddQuad(points, cur, c, pt, steps); ctrl = null; }
                else points.Add(pt);
                cur = pt;
            }
            else
            {
                if (ctrl is { } c)
                {
                    // The midpoint ends the pending curve and starts the next: controls (0, 0) and
                    // (10, 0) meet at (5, 0).
                    var mid = (c + pt) * 0.5f;
                    AddQuad(points, cur, c, mid, steps);
                    cur = mid;
                }
                ctrl = pt;
            }
        }
        // A control is still pending only when the contour has no on-curve point; otherwise the
        // walk ended on one.
        if (ctrl is { } last) AddQuad(points, cur, last, startPt, steps);
        // The walk ends back on the start point; drop the duplicate.
        if (points.Count > 1 && points[^1] == startPt) points.RemoveAt(points.Count - 1);
    }

    /// <summary>
    /// Starts at step 1 because a is already in the list; the last step has t = 1 and lands on b.
    /// </summary>
    private static void AddQuad(List<Vector2> points, Vector2 a, Vector2 c, Vector2 b, int steps)
    {
        for (var s = 1; s <= steps; s++)
        {
            var t = (float)s / steps;
            var u = 1 - t;
            points.Add(u * u * a + 2 * u * t * c + t * t * b);
        }
    }

    /// <summary>
    /// Part records follow the 10-byte header until one has flag 0x20 clear. Optional fields set a
    /// record's size, so p must pass each field present, even an offset that is then zeroed.
    /// </summary>
    private void CompositeOutline(int off, Matrix3x2 m, List<Vector2> points, List<int> ends, int steps, int depth)
    {
        var p = off + 10;
        while (true)
        {
            var flags = U16(p);
            var glyph = U16(p + 2);
            p += 4;
            float dx, dy;
            if ((flags & 1) != 0) { dx = S16(p); dy = S16(p + 2); p += 4; }
            else { dx = (sbyte)data[p]; dy = (sbyte)data[p + 1]; p += 2; }
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0) { a = d = F2Dot14(p); p += 2; }
            else if ((flags & 0x40) != 0) { a = F2Dot14(p); d = F2Dot14(p + 2); p += 4; }
            else if ((flags & 0x80) != 0) { a = F2Dot14(p); b = F2Dot14(p + 2); c = F2Dot14(p + 4); d = F2Dot14(p + 6); p += 8; }
            // Offsets given as point numbers (flag 2 clear) are rare; they are placed at the origin.
            if ((flags & 2) == 0) { dx = 0; dy = 0; }
            // The part's own transform applies first, then the parent's. A scale of 0.5 with
            // offset 100 takes x = 40 to 120 before the parent's is applied.
            var local = new Matrix3x2(a, b, c, d, dx, dy);
            Outline(glyph, local * m, points, ends, steps, depth + 1);
            if ((flags & 0x20) == 0) break;
        }
    }

    /// <summary>
    /// Loads a single subtable, the one of highest rank; on a tie the first listed stays. Format 12
    /// outranks format 4, which reaches only code points of 16 bits.
    /// </summary>
    private void ReadCmap(int cmapOffset)
    {
        var count = U16(cmapOffset + 2);
        int best = -1, bestRank = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmapOffset + 4 + i * 8;
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var sub = cmapOffset + (int)U32(rec + 4);
            var format = U16(sub);
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (_, _, 12) => 2,
                (3, 1, 4) or (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map of format 4 or 12");
        if (U16(best) == 12) ReadCmap12(best);
        else ReadCmap4(best);
    }

    private void ReadCmap4(int sub)
    {
        var segX2 = U16(sub + 6);
        var ends = sub + 14;
        // The 2 skips a padding word between the end codes and the start codes.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = U16(ends + s * 2), start = U16(starts + s * 2);
            var delta = S16(deltas + s * 2);
            var ro = U16(rangeOffsets + s * 2);
            if (start == 0xFFFF) continue;
            for (var ch = start; ch <= end; ch++)
            {
                int g;
                // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                if (ro == 0) g = (ch + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own place in the array, which is why
                    // the segment's position is part of the address.
                    var addr = rangeOffsets + s * 2 + ro + (ch - start) * 2;
                    if (addr + 2 > data.Length) continue;
                    g = U16(addr);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                // Characters mapped to glyph 0 are left out, so HasGlyph answers false for them.
                if (g != 0) cmap[ch] = g;
            }
        }
    }

    /// <summary>
    /// Each 12-byte group maps a run of code points to consecutive glyphs: start 100, end 102,
    /// glyph 500 gives 500, 501 and 502.
    /// </summary>
    private void ReadCmap12(int sub)
    {
        var groups = (int)U32(sub + 12);
        for (var i = 0; i < groups; i++)
        {
            var g = sub + 16 + i * 12;
            var start = (int)U32(g);
            var end = (int)U32(g + 4);
            var glyph = (int)U32(g + 8);
            // Skips a group wider than the whole Unicode range, which would otherwise fill the map
            // with bogus entries.
            if (end - start > 0x10FFFF) continue;
            for (var ch = start; ch <= end; ch++) cmap[ch] = glyph + (ch - start);
        }
    }

    private void ReadKern(int kern)
    {
        var count = U16(kern + 2);
        var p = kern + 4;
        for (var t = 0; t < count; t++)
        {
            var length = U16(p + 2);
            var coverage = U16(p + 4);
            // Horizontal format 0 pair tables only.
            if ((coverage & 0xFF00) >> 8 == 0 && (coverage & 1) != 0)
            {
                var pairs = U16(p + 6);
                for (var i = 0; i < pairs; i++)
                {
                    // Pairs start 14 bytes into the subtable, 6 bytes each: left glyph, right
                    // glyph, signed value. A pair met again replaces the earlier value.
                    var e = p + 14 + i * 6;
                    if (e + 6 > data.Length) break;
                    kerning[(uint)U16(e) << 16 | (uint)U16(e + 2)] = S16(e + 4);
                }
            }
            // Moves on by the stored length, so subtables of other kinds are stepped over unread.
            p += length;
        }
    }

    /// <summary>
    /// Values are big-endian whatever the machine. A read past the end of the data becomes an
    /// InvalidDataException.
    /// </summary>
    private int U16(int at) => at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at)) : throw Cut();
    private short S16(int at) => at + 2 <= data.Length ? BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at)) : throw Cut();
    private uint U32(int at) => at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at)) : throw Cut();
    /// <summary>
    /// Signed fixed point with 14 fraction bits: 16384 is 1, 8192 is 0.5.
    /// </summary>
    private float F2Dot14(int at) => S16(at) / 16384f;
    private static InvalidDataException Cut() => new("the font file is cut short");
}
