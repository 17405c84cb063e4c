/*
 * Walks the raw bytes of an ELF image from its header to the section table, picks out the
 * version-requirement sections, and lists the (library, version) pairs they hold. MinimumGlibc
 * runs that walk and reduces the list to one highest version. Nothing is kept between calls, and
 * the name argument serves only the error messages.
 */
using System.Buffers.Binary;
using System.Text;

namespace Knotfall.ReleaseKit;

/// <summary>
/// The versions of the C library's symbols that a 64-bit Linux program or library asks for (its
/// .gnu.version_r section): the highest GLIBC_x.y among them is the oldest glibc it starts on.
/// </summary>
public static class ElfFile
{
    private const uint SHT_GNU_VERNEED = 0x6FFFFFFE;

    /// <summary>Every version each needed library is asked for, as ("libc.so.6", "GLIBC_2.34").</summary>
    public static IReadOnlyList<(string Library, string Version)> NeededVersions(byte[] elf, string name)
    {
        var s = elf.AsSpan();
        if (s.Length < 64 || !s[..4].SequenceEqual((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F']) || s[4] != 2 || s[5] != 1)
            throw new InvalidDataException($"{name}: not a 64-bit little-endian ELF file");
        var sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        // An offset too large for a long turns negative in the cast, so the first test refuses it
        // along with 0, which means no section table. The product is taken in long so that it
        // can't wrap as an int.
        if (sectionTable <= 0 || sectionTable + (long)entrySize * count > s.Length) throw new InvalidDataException($"{name}: the section table lies outside the file");
        (uint Type, long Offset, long Size, int Link) Section(int i)
        {
            var h = elf.AsSpan((int)(sectionTable + (long)entrySize * i));
            return (BinaryPrimitives.ReadUInt32LittleEndian(h[4..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(h[0x18..]),
                (long)BinaryPrimitives.ReadUInt64LittleEndian(h[0x20..]), (int)BinaryPrimitives.ReadUInt32LittleEndian(h[0x28..]));
        }
        var found = new List<(string, string)>();
        for (var i = 0; i < count; i++)
        {
            var (type, offset, size, link) = Section(i);
            if (type != SHT_GNU_VERNEED) continue;
            // The section's link field is the index of the string table its names lie in; offsets
            // given to Str count from that table's start.
            var strings = Section(link).Offset;
            string Str(uint at)
            {
                var start = (int)(strings + at);
                var end = Array.IndexOf(elf, (byte)0, start);
                return Encoding.ASCII.GetString(elf, start, end - start);
            }
            for (var need = offset; need < offset + size;)
            {
                var n = elf.AsSpan((int)need);
                int auxCount = BinaryPrimitives.ReadUInt16LittleEndian(n[2..]);
                var library = Str(BinaryPrimitives.ReadUInt32LittleEndian(n[4..]));
                // Offsets in these records are relative: the first aux entry counts from its need
                // record, each later one from the entry before it.
                var aux = need + BinaryPrimitives.ReadUInt32LittleEndian(n[8..]);
                for (var k = 0; k < auxCount; k++)
                {
                    var a = elf.AsSpan((int)aux);
                    found.Add((library, Str(BinaryPrimitives.ReadUInt32LittleEndian(a[8..]))));
                    aux += BinaryPrimitives.ReadUInt32LittleEndian(a[12..]);
                }
                var next = BinaryPrimitives.ReadUInt32LittleEndian(n[12..]);
                // A next of 0 marks the last record; without this break, need would stay put and
                // the loop would never end.
                if (next == 0) break;
                need += next;
            }
        }
        return found;
    }

    /// <summary>The highest GLIBC_x.y the file asks for, or null when it asks for none.</summary>
    public static Version? MinimumGlibc(byte[] elf, string name)
    {
        Version? highest = null;
        // Versions compare as numbers, so GLIBC_2.34 beats GLIBC_2.4, which text order would
        // reverse. Names such as GLIBC_PRIVATE don't parse and are skipped.
        foreach (var (_, version) in NeededVersions(elf, name))
            if (version.StartsWith("GLIBC_", StringComparison.Ordinal) && Version.TryParse(version["GLIBC_".Length..], out var v) && (highest is null || v > highest))
                highest = v;
        return highest;
    }
}
