/*
 * Turns the bytes of a TrueType font into the set of code points its character map leads to a
 * glyph other than 0. Parse finds the cmap table, picks the best-ranked Unicode subtable and hands
 * it to the reader for its format, 4 or 12. Numbers are read big-endian through U16 and U32, whose
 * slicing throws when a read runs past the data; Parse turns that into InvalidDataException.
 */
using System.Buffers.Binary;

namespace Tidewrack.Engine.UI.Text;

/// <summary>
/// Reads which characters a TrueType font file draws, from its character map: a code point the map does not
/// lead to a glyph for would come out as the font's empty box.
/// </summary>
public static class FontFileCharacters
{
    /// <summary>The code points the font at <paramref name="path"/> has a glyph for.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a TrueType font with a Unicode character map.</exception>
    public static IReadOnlySet<int> Read(string path) => Parse(File.ReadAllBytes(path));

    public static IReadOnlySet<int> Parse(ReadOnlySpan<byte> font)
    {
        try
        {
            var cmap = FindTable(font, "cmap");
            var best = -1;
            var bestRank = 0;
            var count = U16(cmap, 2);
            for (var i = 0; i < count; i++)
            {
                // The table's header takes 4 bytes and each record 8: platform, encoding and a
                // 4-byte offset, so record 2 is at 20.
                var record = 4 + (i * 8);
                var rank = Rank(U16(cmap, record), U16(cmap, record + 2));
                // Rank 0 means an encoding that is not used, so it never beats the starting rank;
                // among equal ranks the first record wins.
                if (rank > bestRank)
                {
                    bestRank = rank;
                    best = (int)U32(cmap, record + 4);
                }
            }

            if (best < 0)
            {
                throw new InvalidDataException("The font has no Unicode character map.");
            }

            // Record offsets count from the start of the cmap table, not of the file.
            var sub = cmap[best..];
            return U16(sub, 0) switch
            {
                4 => ReadFormat4(sub),
                12 => ReadFormat12(sub),
                var f => throw new InvalidDataException($"The font's character map is of format {f}, which is not read here."),
            };
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("The font file is cut short.", ex);
        }
    }

    // Full Unicode maps first, then the basic plane's.
    private static int Rank(int platform, int encoding) => (platform, encoding) switch
    {
        (3, 10) or (0, 4) or (0, 6) => 2,
        (3, 1) or (0, 3) or (0, 1) or (0, 0) => 1,
        _ => 0,
    };

    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> font, string tag)
    {
        var tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            // Directory entries follow a 12-byte header, 16 bytes each: tag, checksum, offset and
            // length. Entry 1 is at 28.
            var record = 12 + (i * 16);
            if (font[record] == tag[0] && font[record + 1] == tag[1] && font[record + 2] == tag[2] && font[record + 3] == tag[3])
            {
                return font.Slice((int)U32(font, record + 8), (int)U32(font, record + 12));
            }
        }

        throw new InvalidDataException($"The font has no '{tag}' table.");
    }

    private static HashSet<int> ReadFormat4(ReadOnlySpan<byte> sub)
    {
        var set = new HashSet<int>();
        var segments = U16(sub, 6) / 2;
        // The arrays hold one 2-byte entry per segment, and 2 bytes of padding follow the ends.
        // With 3 segments the ends are at 14, starts at 22, deltas at 28 and range offsets at 34.
        var ends = 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            var end = U16(sub, ends + (s * 2));
            var start = U16(sub, starts + (s * 2));
            var delta = U16(sub, deltas + (s * 2));
            var rangeOffset = U16(sub, rangeOffsets + (s * 2));
            // 0xFFFF is left out: the closing segment of the map ends there, and it is no
            // character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 16 bits, so a large delta counts as a negative one: 0x41
                    // with delta 0xFFE0 gives glyph 0x21.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from where it is itself stored.
                    var at = rangeOffsets + (s * 2) + rangeOffset + ((c - start) * 2);
                    glyph = U16(sub, at);
                    // A stored 0 means no glyph and must stay 0; adding the delta would make it
                    // look like one.
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    set.Add(c);
                }
            }
        }

        return set;
    }

    private static HashSet<int> ReadFormat12(ReadOnlySpan<byte> sub)
    {
        var set = new HashSet<int>();
        var groups = U32(sub, 12);
        for (var g = 0L; g < groups; g++)
        {
            var at = 16 + (int)(g * 12);
            var start = U32(sub, at);
            // The cap is the last Unicode code point. It also keeps the loop finite, as an
            // unsigned counter could not pass an end of 0xFFFFFFFF.
            var end = Math.Min(U32(sub, at + 4), 0x10FFFF);
            var firstGlyph = U32(sub, at + 8);
            for (var c = start; c <= end; c++)
            {
                if (firstGlyph + (c - start) != 0)
                {
                    set.Add((int)c);
                }
            }
        }

        return set;
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
