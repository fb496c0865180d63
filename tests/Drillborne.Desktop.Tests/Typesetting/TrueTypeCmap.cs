/*
 * Reads a font's big-endian tables once, in the constructor, and keeps the set of codepoints that
 * lead to a non-zero glyph, which Maps then looks up. The constructor finds the cmap table in the
 * table directory, walks its subtables and passes the Unicode ones to the reader for their format.
 * Both readers add to the same set, so a character counts as mapped if either kind of subtable
 * maps it. Subtables of other formats are passed over, and a font without a cmap table is refused.
 */
using System.Buffers.Binary;

namespace Drillborne.Desktop.Tests.Typesetting;

/// <summary>
/// The characters a TrueType font maps to a glyph, read from its cmap table (the Unicode subtables of
/// formats 4 and 12). Enough to tell whether the font draws a character, with no window and no raylib.
/// </summary>
public sealed class TrueTypeCmap
{
    private readonly HashSet<int> _mapped = new();

    public TrueTypeCmap(byte[] font)
    {
        var data = font.AsSpan();
        int tables = U16(data, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Directory records follow a 12-byte header, 16 bytes each, with the tag first and the
            // table's file offset 8 bytes in.
            int record = 12 + 16 * i;
            if (data.Slice(record, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(data, record + 8);
        }
        if (cmap < 0) throw new InvalidDataException("the font has no cmap table");

        int subtables = U16(data, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(data, cmap + 4 + 8 * i);
            int encoding = U16(data, cmap + 6 + 8 * i);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Subtable offsets count from the start of the cmap table, not of the file.
            int at = cmap + (int)U32(data, cmap + 8 + 8 * i);
            switch (U16(data, at))
            {
                case 4: ReadFormat4(data, at); break;
                case 12: ReadFormat12(data, at); break;
            }
        }
    }

    public static TrueTypeCmap Load(string path) => new(File.ReadAllBytes(path));

    public int Count => _mapped.Count;

    public bool Maps(int codepoint) => _mapped.Contains(codepoint);

    private void ReadFormat4(ReadOnlySpan<byte> d, int at)
    {
        int segments = U16(d, at + 6) / 2;
        // Parallel arrays of 2 bytes a segment, with one padding word after the end codes. For 3
        // segments they begin at 14, 22, 28 and 34 bytes into the subtable.
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            int delta = (short)U16(d, deltas + 2 * s);
            int rangeOffset = U16(d, offsets + 2 * s);
            for (int c = start; c <= end && c != 0xffff; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xffff;
                else
                {
                    // A non-zero range offset counts in bytes from its own place in the array,
                    // hence offsets + 2 * s. Glyph 0 means missing and must not get the delta, or
                    // an unmapped character would look mapped.
                    glyph = U16(d, offsets + 2 * s + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xffff;
                }
                if (glyph != 0) _mapped.Add(c);
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> d, int at)
    {
        long groups = U32(d, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int group = at + 16 + (int)(12 * g);
            long start = U32(d, group), end = U32(d, group + 4), glyph = U32(d, group + 8);
            // Glyph numbers rise with the characters in a group, so only a group starting at glyph
            // 0 has a character to leave out: its first.
            for (long c = start; c <= end; c++)
                if (glyph + (c - start) != 0) _mapped.Add((int)c);
        }
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static long U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
