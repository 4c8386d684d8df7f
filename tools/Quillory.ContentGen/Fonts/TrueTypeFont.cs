/*
 * Parses a TrueType file held in memory and gives outlines and advance widths for code points. The
 * constructor indexes the tables, reads a few header values and picks one character map; nothing
 * changes after that. Outline goes through GlyphIndex to GlyphOutline, which either has
 * SimpleGlyph decode the points and Flatten turn them into polylines, or calls itself for the
 * parts of a composite glyph. Numbers in the file are big-endian, and a position outside the data
 * ends in an exception from the span or array access.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Quillory.ContentGen.Fonts;

/// <summary>
/// Reads glyph outlines from a TrueType file (cmap formats 4 and 12, simple and composite glyphs),
/// flattened to closed point lists in font units with y pointing up.
/// </summary>
internal sealed class TrueTypeFont
{
    /// <summary>
    /// Straight pieces per quadratic curve; more gives smoother edges but longer point lists.
    /// </summary>
    private const int CurveSteps = 12;

    private readonly byte[] _data;
    private readonly Dictionary<string, int> _tables = [];
    /// <summary>
    /// True when "loca" holds 4-byte offsets, false when it holds 2-byte offsets stored halved.
    /// </summary>
    private readonly bool _longOffsets;
    private readonly int _glyphCount;
    /// <summary>
    /// Number of full records in "hmtx", which can be smaller than the number of glyphs.
    /// </summary>
    private readonly int _horizontalMetrics;
    private readonly int _cmap;

    public TrueTypeFont(byte[] data)
    {
        _data = data;
        var tableCount = U16(4);
        for (var i = 0; i < tableCount; i++)
        {
            // Records follow the 12-byte file header, 16 bytes each: tag, checksum, offset,
            // length. The offset counts from the start of the file, so the values in _tables are
            // absolute positions.
            var record = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            _tables[tag] = (int)U32(record + 8);
        }

        // Checked up front so that the later lookups by tag cannot miss.
        foreach (var required in new[] { "head", "maxp", "cmap", "loca", "glyf", "hhea", "hmtx" })
        {
            if (!_tables.ContainsKey(required))
            {
                throw new InvalidDataException($"font has no '{required}' table");
            }
        }

        UnitsPerEm = U16(_tables["head"] + 18);
        _longOffsets = S16(_tables["head"] + 50) != 0;
        _glyphCount = U16(_tables["maxp"] + 4);
        _horizontalMetrics = U16(_tables["hhea"] + 34);
        _cmap = FindUnicodeCmap();
    }

    public int UnitsPerEm { get; }

    public static TrueTypeFont Load(string path) => new(File.ReadAllBytes(path));

    /// <summary>
    /// Glyph 0 is the font's "missing" glyph, so it doubles as the not-found result.
    /// </summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    public int Advance(int codepoint)
    {
        var glyph = GlyphIndex(codepoint);
        // Glyphs beyond the last full record share its advance: with 3 records, glyph 10 uses
        // record 2.
        var metric = Math.Min(glyph, _horizontalMetrics - 1);
        return U16(_tables["hmtx"] + metric * 4);
    }

    public IReadOnlyList<Vector2[]> Outline(int codepoint) => GlyphOutline(GlyphIndex(codepoint), Matrix3x2.Identity, depth: 0);

    /// <summary>
    /// Picks the character map by preference, not by file order. A Windows format 12 map wins at
    /// once because it also covers code points above U+FFFF; next comes the Windows format 4 map,
    /// and a format 4 map of platform 0 is kept only while nothing else was found.
    /// </summary>
    private int FindUnicodeCmap()
    {
        var cmap = _tables["cmap"];
        var count = U16(cmap + 2);
        var best = -1;
        for (var i = 0; i < count; i++)
        {
            var platform = U16(cmap + 4 + i * 8);
            var encoding = U16(cmap + 6 + i * 8);
            var offset = cmap + (int)U32(cmap + 8 + i * 8);
            var format = U16(offset);
            if (platform == 3 && encoding == 10 && format == 12)
            {
                return offset;
            }

            if ((platform == 3 && encoding == 1 && format == 4) || (platform == 0 && format == 4 && best < 0))
            {
                best = offset;
            }
        }

        return best >= 0 ? best : throw new InvalidDataException("font has no Unicode character map");
    }

    private int GlyphIndex(int codepoint)
    {
        if (U16(_cmap) == 12)
        {
            var groups = (int)U32(_cmap + 12);
            for (var g = 0; g < groups; g++)
            {
                var rec = _cmap + 16 + g * 12;
                var start = U32(rec);
                var end = U32(rec + 4);
                // A group maps a run of code points to consecutive glyphs: if it starts at 65 with
                // glyph 36, code point 67 gives 36 + 67 - 65 = 38.
                if (codepoint >= start && codepoint <= end)
                {
                    return (int)(U32(rec + 8) + (uint)codepoint - start);
                }
            }

            return 0;
        }

        if (codepoint > 0xFFFF)
        {
            return 0;
        }

        // Format 4 stores twice the segment count, followed by four parallel arrays of 2-byte
        // values.
        var segments = U16(_cmap + 6) / 2;
        var ends = _cmap + 14;
        // The extra 2 skips the padding word between the end codes and the start codes.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            // Segments are sorted by end code, so the first one that reaches the code point is the
            // only candidate. If it starts later, the code point lies in a gap and has no glyph.
            if (codepoint > U16(ends + s * 2))
            {
                continue;
            }

            var start = U16(starts + s * 2);
            if (codepoint < start)
            {
                return 0;
            }

            var delta = S16(deltas + s * 2);
            var rangeOffset = U16(rangeOffsets + s * 2);
            if (rangeOffset == 0)
            {
                // The sum wraps at 65536, hence the mask; code point 65 with delta -29 gives glyph
                // 36.
                return (codepoint + delta) & 0xFFFF;
            }

            // The range offset counts bytes from its own slot in the array, which is why the
            // slot's address is part of the sum. A stored 0 means no glyph and must not have the
            // delta added.
            var glyph = U16(rangeOffsets + s * 2 + rangeOffset + (codepoint - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    /// <summary>
    /// The transform carries the placement from the enclosing composites. Glyph 0, an index out of
    /// range and an empty glyph give an empty list, and the depth limit ends a composite that
    /// contains itself.
    /// </summary>
    private List<Vector2[]> GlyphOutline(int glyph, Matrix3x2 transform, int depth)
    {
        var result = new List<Vector2[]>();
        if (glyph <= 0 || glyph >= _glyphCount || depth > 8)
        {
            return result;
        }

        var loca = _tables["loca"];
        // A glyph's data ends where the next one's begins, so the entry after it is read too. A
        // short entry of 150 means byte 300; equal offsets mean no outline, as for a space.
        var start = _longOffsets ? (int)U32(loca + glyph * 4) : U16(loca + glyph * 2) * 2;
        var end = _longOffsets ? (int)U32(loca + glyph * 4 + 4) : U16(loca + glyph * 2 + 2) * 2;
        if (end <= start)
        {
            return result;
        }

        var at = _tables["glyf"] + start;
        // A negative count marks a composite glyph, whose component records follow the same
        // 10-byte header.
        var contours = S16(at);
        if (contours >= 0)
        {
            foreach (var contour in SimpleGlyph(at, contours))
            {
                result.Add([.. contour.Select(p => Vector2.Transform(p, transform))]);
            }

            return result;
        }

        var pos = at + 10;
        while (true)
        {
            var flags = U16(pos);
            var component = U16(pos + 2);
            pos += 4;
            float dx, dy;
            // Bit 0x1 says the two arguments are 16-bit values; otherwise they are signed bytes.
            // The position must move by the matching size or the rest of the record is misread.
            if ((flags & 0x1) != 0)
            {
                dx = S16(pos);
                dy = S16(pos + 2);
                pos += 4;
            }
            else
            {
                dx = (sbyte)_data[pos];
                dy = (sbyte)_data[pos + 1];
                pos += 2;
            }

            float a = 1, b = 0, c = 0, d = 1;
            // At most one of these bits applies: one scale for both axes, one per axis, or a full
            // 2x2 matrix. With none set, the component keeps its size.
            if ((flags & 0x8) != 0)
            {
                a = d = F2Dot14(pos);
                pos += 2;
            }
            else if ((flags & 0x40) != 0)
            {
                a = F2Dot14(pos);
                d = F2Dot14(pos + 2);
                pos += 4;
            }
            else if ((flags & 0x80) != 0)
            {
                a = F2Dot14(pos);
                b = F2Dot14(pos + 2);
                c = F2Dot14(pos + 4);
                d = F2Dot14(pos + 6);
                pos += 8;
            }

            // Point-matched placement (args are not offsets) is rare and not used by our glyphs.
            if ((flags & 0x2) == 0)
            {
                dx = dy = 0;
            }

            var local = new Matrix3x2(a, b, c, d, dx, dy);
            // Vector2.Transform applies the left matrix first, so the component is placed inside
            // its parent before the parent is placed. An offset of 100 in a parent scaled by 0.5
            // ends up at 50.
            result.AddRange(GlyphOutline(component, local * transform, depth + 1));
            // Bit 0x20 says another component record follows.
            if ((flags & 0x20) == 0)
            {
                return result;
            }
        }
    }

    private List<Vector2[]> SimpleGlyph(int at, int contourCount)
    {
        var endPoints = new int[contourCount];
        for (var i = 0; i < contourCount; i++)
        {
            endPoints[i] = U16(at + 10 + i * 2);
        }

        // Each entry is the index of its contour's last point: ends 3 and 7 mean 8 points, split
        // into 0 to 3 and 4 to 7.
        var pointCount = contourCount == 0 ? 0 : endPoints[^1] + 1;
        var pos = at + 10 + contourCount * 2;
        // Skips the hinting instructions: a 2-byte length and that many bytes.
        pos += 2 + U16(pos);

        var flags = new byte[pointCount];
        for (var i = 0; i < pointCount;)
        {
            var flag = _data[pos++];
            flags[i++] = flag;
            // Bit 0x8 means a repeat count follows: a count of 3 fills four entries with this
            // flag. The bound on i keeps a too large count inside the array.
            if ((flag & 0x8) != 0)
            {
                var repeat = _data[pos++];
                for (var r = 0; r < repeat && i < pointCount; r++)
                {
                    flags[i++] = flag;
                }
            }
        }

        // All x values come before the y values, and their size is known only from the flags, so x
        // must be read first to bring pos to the start of y.
        var xs = ReadCoordinates(flags, ref pos, shortBit: 0x2, sameBit: 0x10);
        var ys = ReadCoordinates(flags, ref pos, shortBit: 0x4, sameBit: 0x20);

        var result = new List<Vector2[]>();
        var first = 0;
        foreach (var last in endPoints)
        {
            var points = new List<(Vector2 P, bool OnCurve)>();
            for (var i = first; i <= last; i++)
            {
                points.Add((new Vector2(xs[i], ys[i]), (flags[i] & 0x1) != 0));
            }

            result.Add(Flatten(points));
            first = last + 1;
        }

        return result;
    }

    /// <summary>
    /// Coordinates are stored as differences and summed up here. With shortBit set, one byte
    /// follows and sameBit is its sign; with it clear, sameBit means "unchanged" and takes no
    /// bytes, otherwise a signed 16-bit difference follows. Short steps of +100 and -30 and then an
    /// unchanged point give 100, 70, 70.
    /// </summary>
    private int[] ReadCoordinates(byte[] flags, ref int pos, int shortBit, int sameBit)
    {
        var values = new int[flags.Length];
        var value = 0;
        for (var i = 0; i < flags.Length; i++)
        {
            if ((flags[i] & shortBit) != 0)
            {
                var delta = _data[pos++];
                value += (flags[i] & sameBit) != 0 ? delta : -delta;
            }
            else if ((flags[i] & sameBit) == 0)
            {
                value += S16(pos);
                pos += 2;
            }

            values[i] = value;
        }

        return values;
    }

    /// <summary>Turns on/off-curve points into a polyline: off-curve points are quadratic controls,
    /// with an implied on-curve point halfway between two consecutive controls.</summary>
    private static Vector2[] Flatten(List<(Vector2 P, bool OnCurve)> points)
    {
        if (points.Count == 0)
        {
            return [];
        }

        var startIndex = points.FindIndex(p => p.OnCurve);
        Vector2 start;
        // Without any on-curve point, the contour starts at the implied point halfway between the
        // last and the first control.
        if (startIndex < 0)
        {
            start = (points[0].P + points[^1].P) / 2;
            startIndex = 0;
        }
        else
        {
            start = points[startIndex].P;
            startIndex++;
        }

        var result = new List<Vector2> { start };
        var current = start;
        Vector2? control = null;
        for (var k = 0; k < points.Count; k++)
        {
            // The index wraps, so the walk covers the whole contour even when its first on-curve
            // point is in the middle of the list.
            var (p, on) = points[(startIndex + k) % points.Count];
            if (on)
            {
                AddSegment(result, current, control, p);
                current = p;
                control = null;
            }
            else if (control is { } c)
            {
                var mid = (c + p) / 2;
                AddSegment(result, current, c, mid);
                current = mid;
                control = p;
            }
            else
            {
                control = p;
            }
        }

        // Closes the contour, using a control point still pending from the loop.
        AddSegment(result, current, control, start);
        result.RemoveAt(result.Count - 1);
        return [.. result];
    }

    private static void AddSegment(List<Vector2> into, Vector2 from, Vector2? control, Vector2 to)
    {
        if (control is not { } c)
        {
            into.Add(to);
            return;
        }

        // Starts at 1 because the starting point is already in the list; the last step has t = 1
        // and lands exactly on the end point.
        for (var i = 1; i <= CurveSteps; i++)
        {
            var t = i / (float)CurveSteps;
            into.Add((1 - t) * (1 - t) * from + 2 * (1 - t) * t * c + t * t * to);
        }
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));

    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 16384 reads as 1.0 and -8192 as -0.5.
    /// </summary>
    private float F2Dot14(int at) => S16(at) / 16384f;
}
