using System.Buffers.Binary;

namespace Knotfall.ReleaseKit;

/// <summary>
/// What the app bundle needs to know of a 64-bit Mach-O file (a program or a library for macOS): the
/// lowest macOS version it declares it runs on, and where its segments and code signature lie.
/// Universal ("fat") files are read slice by slice. Nothing here writes.
/// </summary>
public sealed class MachOFile
{
    private const uint MH_MAGIC_64 = 0xFEEDFACF;
    private const uint FAT_MAGIC = 0xCAFEBABE;
    public const uint LC_SEGMENT_64 = 0x19;
    public const uint LC_CODE_SIGNATURE = 0x1D;
    public const uint LC_VERSION_MIN_MACOSX = 0x24;
    public const uint LC_BUILD_VERSION = 0x32;
    private const uint PLATFORM_MACOS = 1;

    public sealed record Segment(string Name, long CommandOffset, ulong VmAddress, ulong VmSize, ulong FileOffset, ulong FileSize);

    private MachOFile(long sliceOffset, int cpuType, uint fileType, Version? minimumMacOs, IReadOnlyList<Segment> segments, long signatureCommandOffset, uint signatureOffset, uint signatureSize)
    {
        SliceOffset = sliceOffset;
        CpuType = cpuType;
        FileType = fileType;
        MinimumMacOs = minimumMacOs;
        Segments = segments;
        SignatureCommandOffset = signatureCommandOffset;
        SignatureOffset = signatureOffset;
        SignatureSize = signatureSize;
    }

    /// <summary>Where this slice starts in the file (0 unless the file is universal).</summary>
    public long SliceOffset { get; }
    public int CpuType { get; }
    /// <summary>2 a program, 6 a dynamic library.</summary>
    public uint FileType { get; }
    /// <summary>The lowest macOS the slice declares (LC_BUILD_VERSION or LC_VERSION_MIN_MACOSX), or null when it declares none.</summary>
    public Version? MinimumMacOs { get; }
    public IReadOnlyList<Segment> Segments { get; }
    /// <summary>Where the LC_CODE_SIGNATURE command is in the slice, or -1 when the slice is not signed.</summary>
    public long SignatureCommandOffset { get; }
    /// <summary>Where the signature is in the slice, and its size (0 when unsigned).</summary>
    public uint SignatureOffset { get; }
    public uint SignatureSize { get; }

    /// <summary>True when the bytes start like a Mach-O file or a universal one.</summary>
    public static bool LooksLikeMachO(ReadOnlySpan<byte> bytes)
        => bytes.Length >= 4 && (BinaryPrimitives.ReadUInt32LittleEndian(bytes) == MH_MAGIC_64 || BinaryPrimitives.ReadUInt32BigEndian(bytes) == FAT_MAGIC);

    /// <summary>Every slice of the file; throws <see cref="InvalidDataException"/> on a file that is not a 64-bit Mach-O.</summary>
    public static IReadOnlyList<MachOFile> Read(byte[] bytes, string name)
    {
        if (bytes.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(bytes) == FAT_MAGIC)
        {
            var count = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4));
            var slices = new List<MachOFile>();
            for (var i = 0; i < count; i++)
            {
                var offset = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8 + 20 * i + 8));
                slices.Add(ReadSlice(bytes, offset, name));
            }
            return slices;
        }
        return [ReadSlice(bytes, 0, name)];
    }

    private static MachOFile ReadSlice(byte[] bytes, long at, string name)
    {
        var s = bytes.AsSpan((int)at);
        if (s.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(s) != MH_MAGIC_64)
            throw new InvalidDataException($"{name}: not a 64-bit Mach-O file");
        var cpu = BinaryPrimitives.ReadInt32LittleEndian(s[4..]);
        var fileType = BinaryPrimitives.ReadUInt32LittleEndian(s[12..]);
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(s[16..]);
        Version? minimum = null;
        var segments = new List<Segment>();
        long signatureCommand = -1;
        uint signatureOffset = 0, signatureSize = 0;
        var o = 32;
        for (var i = 0; i < commands; i++)
        {
            if (o + 8 > s.Length) throw new InvalidDataException($"{name}: load commands run past the end of the file");
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(s[o..]);
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[(o + 4)..]);
            if (size < 8 || o + size > s.Length) throw new InvalidDataException($"{name}: load command {i} has a bad size ({size})");
            var c = s.Slice(o, size);
            switch (cmd)
            {
                case LC_BUILD_VERSION when BinaryPrimitives.ReadUInt32LittleEndian(c[8..]) == PLATFORM_MACOS:
                    minimum = Decode(BinaryPrimitives.ReadUInt32LittleEndian(c[12..]));
                    break;
                case LC_VERSION_MIN_MACOSX:
                    minimum = Decode(BinaryPrimitives.ReadUInt32LittleEndian(c[8..]));
                    break;
                case LC_SEGMENT_64:
                    segments.Add(new Segment(System.Text.Encoding.ASCII.GetString(c.Slice(8, 16)).TrimEnd('\0'), o,
                        BinaryPrimitives.ReadUInt64LittleEndian(c[24..]), BinaryPrimitives.ReadUInt64LittleEndian(c[32..]),
                        BinaryPrimitives.ReadUInt64LittleEndian(c[40..]), BinaryPrimitives.ReadUInt64LittleEndian(c[48..])));
                    break;
                case LC_CODE_SIGNATURE:
                    signatureCommand = o;
                    signatureOffset = BinaryPrimitives.ReadUInt32LittleEndian(c[8..]);
                    signatureSize = BinaryPrimitives.ReadUInt32LittleEndian(c[12..]);
                    break;
            }
            o += size;
        }
        return new MachOFile(at, cpu, fileType, minimum, segments, signatureCommand, signatureOffset, signatureSize);
    }

    /// <summary>A version packed as xxxx.yy.zz in 32 bits.</summary>
    private static Version Decode(uint packed) => new((int)(packed >> 16), (int)((packed >> 8) & 0xFF), (int)(packed & 0xFF));
}
