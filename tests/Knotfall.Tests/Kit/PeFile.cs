/*
 * Reads the headers, the section table and the whole resource tree in the constructor, so the
 * subsystem and the resources are ready once it returns. The sections must be listed before the
 * resources are walked, because each resource's address is turned into a file offset through them.
 * The version strings are parsed anew at each call, from the resources already collected. A
 * missing signature, a 32-bit image or an address outside the sections ends in an
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Knotfall.Tests.Kit;

/// <summary>
/// Just enough of a Windows executable (PE32+) to check a release build: the subsystem its header
/// declares, the resources it carries (type, name) and the strings of its version resource.
/// </summary>
public sealed class PeFile
{
    public const int RT_ICON = 3;
    public const int RT_GROUP_ICON = 14;
    public const int RT_VERSION = 16;
    public const int SUBSYSTEM_WINDOWS_GUI = 2;
    public const int SUBSYSTEM_WINDOWS_CUI = 3;

    private readonly byte[] _bytes;
    private readonly List<(uint Address, uint Size, uint FileOffset)> _sections = [];

    public PeFile(byte[] bytes)
    {
        _bytes = bytes;
        // The length check covers the four bytes read next at 0x3C, which end exactly at 0x40.
        if (bytes.Length < 0x40 || bytes[0] != 'M' || bytes[1] != 'Z') throw new InvalidDataException("not an MZ executable");
        var pe = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(0x3C));
        if (!bytes.AsSpan(pe, 4).SequenceEqual("PE\0\0"u8)) throw new InvalidDataException("no PE signature");
        // Offsets count from the signature: 4 bytes of it, then a 20-byte file header with the
        // section count at 2 and the optional header's size at 16, hence 6, 20 and 24.
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(pe + 6));
        int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(pe + 20));
        var optional = pe + 24;
        // The directory offset 112 used below holds only for the 64-bit layout, so other images
        // are refused here.
        if (BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(optional)) != 0x20B) throw new InvalidDataException("not a 64-bit (PE32+) executable");
        Subsystem = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(optional + 68));
        for (var i = 0; i < sections; i++)
        {
            // The section table starts where the optional header ends, by its declared size, with
            // 40 bytes a section. The address at 12 is read before the size at 8 to match the
            // tuple's order.
            var s = bytes.AsSpan(optional + optionalSize + 40 * i);
            _sections.Add((BinaryPrimitives.ReadUInt32LittleEndian(s[12..]), BinaryPrimitives.ReadUInt32LittleEndian(s[8..]), BinaryPrimitives.ReadUInt32LittleEndian(s[20..])));
        }
        // Directory entries take 8 bytes each and the resource table is the third, index 2. A zero
        // address means the image has no resources, and the list stays empty.
        var resources = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(optional + 112 + 2 * 8));
        if (resources != 0) ReadDirectory(FileOffset(resources), 0, 0, null, null);
    }

    public int Subsystem { get; }

    /// <summary>Every resource: its type, its name (a number, or a string), and its bytes.</summary>
    public List<(int Type, string Name, byte[] Data)> Resources { get; } = [];

    /// <summary>
    /// Turns an address in the loaded image into a place in the file: with a section at 0x3000
    /// stored from 0x1200, address 0x3010 gives 0x1210. A section's end is exclusive.
    /// </summary>
    private int FileOffset(uint address)
    {
        foreach (var (start, size, file) in _sections)
            if (address >= start && address < start + size) return (int)(address - start + file);
        throw new InvalidDataException($"address 0x{address:X} lies in no section");
    }

    /// <summary>
    /// Walks the tree by type, then name, then language. The type is fixed at depth 0 and the name
    /// at depth 1; the language is dropped, so one resource in two languages gives two entries
    /// alike in type and name.
    /// </summary>
    private void ReadDirectory(int root, int at, int depth, int? type, string? name)
    {
        var d = _bytes.AsSpan(root + at);
        // Entries named by string and those named by number are counted apart but lie in one array
        // after the 16-byte header.
        var entries = BinaryPrimitives.ReadUInt16LittleEndian(d[12..]) + BinaryPrimitives.ReadUInt16LittleEndian(d[14..]);
        for (var i = 0; i < entries; i++)
        {
            var id = BinaryPrimitives.ReadUInt32LittleEndian(d[(16 + 8 * i)..]);
            var target = BinaryPrimitives.ReadUInt32LittleEndian(d[(20 + 8 * i)..]);
            string label;
            if ((id & 0x80000000) != 0)
            {
                // The low 31 bits are an offset from the tree's root to a two-byte character count
                // followed by UTF-16 text.
                var s = root + (int)(id & 0x7FFFFFFF);
                label = Encoding.Unicode.GetString(_bytes, s + 2, 2 * BinaryPrimitives.ReadUInt16LittleEndian(_bytes.AsSpan(s)));
            }
            else label = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if ((target & 0x80000000) != 0)
                ReadDirectory(root, (int)(target & 0x7FFFFFFF), depth + 1, depth == 0 ? (int)id : type, depth == 1 ? label : name);
            else
            {
                // The leaf itself is found from the root, but the address inside it is one of the
                // loaded image, so it goes through the sections.
                var entry = _bytes.AsSpan(root + (int)target);
                var data = FileOffset(BinaryPrimitives.ReadUInt32LittleEndian(entry));
                var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[4..]);
                Resources.Add((type ?? (int)id, name ?? label, _bytes.AsSpan(data, size).ToArray()));
            }
        }
    }

    /// <summary>The strings of the version resource (ProductName, FileVersion, LegalCopyright …), read from its string tables.</summary>
    public Dictionary<string, string> VersionStrings()
    {
        var strings = new Dictionary<string, string>();
        foreach (var (_, _, data) in Resources.Where(r => r.Type == RT_VERSION)) ReadBlock(data, 0, data.Length, strings);
        return strings;
    }

    // A version block: length, value length, type (1 text), its key, then its value and its children, each on 4 bytes.
    private static void ReadBlock(byte[] data, int at, int end, Dictionary<string, string> strings)
    {
        while (at + 6 <= end)
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
            int valueLength = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 2));
            int type = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 4));
            // A zero length would leave the position where it is and the loop would not end.
            if (length == 0) break;
            var keyEnd = at + 6;
            while (keyEnd + 1 < end && (data[keyEnd] != 0 || data[keyEnd + 1] != 0)) keyEnd += 2;
            var key = Encoding.Unicode.GetString(data, at + 6, keyEnd - at - 6);
            // Skips the key's two-byte terminator and rounds up to 4: for ProductName in a block
            // at 0 the key ends at 28, so the value starts at 32. Offsets count from the start of
            // the data, also in nested blocks.
            var value = (keyEnd + 2 + 3) & ~3;
            var blockEnd = Math.Min(at + length, end);
            if (type == 1 && valueLength > 0 && key is not ("VS_VERSION_INFO" or "StringFileInfo" or "VarFileInfo") && key.Length != 8)
                strings[key] = Encoding.Unicode.GetString(data, value, Math.Max(0, (valueLength - 1) * 2)).TrimEnd('\0');
            else
            {
                // VS_VERSION_INFO carries a fixed binary value before its children; the tables carry none.
                var children = key == "VS_VERSION_INFO" ? (value + valueLength + 3) & ~3 : type == 1 ? value : (value + valueLength + 3) & ~3;
                // The block's own end bounds its children, so they cannot run into the next
                // sibling. A block with nothing after its value ends this call at once.
                ReadBlock(data, children, blockEnd, strings);
            }
            // A block's length may leave out the padding after it: one ending at 54 has its
            // sibling at 56.
            at = (blockEnd + 3) & ~3;
        }
    }
}
