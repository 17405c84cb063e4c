using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Knotfall.ReleaseKit;

/// <summary>
/// Signs Knotfall.app ad hoc, as <c>codesign --sign -</c> would on a Mac: the bundle's files are sealed
/// in Contents/_CodeSignature/CodeResources (a hash of each; the library beside the program by the
/// hash of its own signature), and the program is signed again with the bundle's identifier, its
/// Info.plist and that seal bound into its signature. An ad-hoc signature names no developer: it
/// lets an Apple silicon Mac run the code and tells it the bundle is whole, nothing more.
/// </summary>
public static class BundleSigner
{
    private const uint CSMAGIC_CODEDIRECTORY = 0xFADE0C02;
    private const uint CSMAGIC_REQUIREMENTS = 0xFADE0C01;
    private const uint CSMAGIC_EMBEDDED_SIGNATURE = 0xFADE0CC0;
    private const uint CSMAGIC_BLOBWRAPPER = 0xFADE0B01;
    private const uint CS_ADHOC = 0x2;
    private const ulong CS_EXECSEG_MAIN_BINARY = 0x1;
    private const int PAGE_SHIFT = 12;
    private const int PAGE = 1 << PAGE_SHIFT;
    private const int SEGMENT_ALIGN = 0x4000;
    private const byte HASH_SHA256 = 2;
    public const string SEAL = "_CodeSignature/CodeResources";
    private const int SPECIAL_SLOTS = 3; // Info.plist, the requirements, the seal
    private const int HEADER = 88; // a code directory of version 0x20400 before its identifier
    private const int BLOBS = 3; // the code directory, the requirements, the (empty) signature

    /// <summary>The empty set of requirements an ad-hoc signature carries.</summary>
    public static readonly byte[] EmptyRequirements = [0xFA, 0xDE, 0x0C, 0x01, 0, 0, 0, 12, 0, 0, 0, 0];

    /// <summary>Writes the seal and signs the program; <paramref name="contents"/> is the bundle's Contents folder, whose Info.plist is written already.</summary>
    public static void Sign(string contents, string executable, string identifier)
    {
        var seal = Path.Combine(contents, SEAL);
        Directory.CreateDirectory(Path.GetDirectoryName(seal)!);
        File.WriteAllText(seal, CodeResources(contents, executable), new UTF8Encoding(false));
        var program = Path.Combine(contents, "MacOS", executable);
        var signed = SignProgram(File.ReadAllBytes(program), identifier,
            SHA256.HashData(File.ReadAllBytes(Path.Combine(contents, "Info.plist"))), SHA256.HashData(File.ReadAllBytes(seal)));
        File.WriteAllBytes(program, signed);
    }

    /// <summary>The seal: every file of the bundle but the program, the Info.plist and the seal itself, by its path under Contents.</summary>
    public static string CodeResources(string contents, string executable)
    {
        var files = Directory.EnumerateFiles(contents, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contents, f).Replace('\\', '/'))
            .Where(f => f != "Info.plist" && f != "PkgInfo" && f != $"MacOS/{executable}" && !f.StartsWith("_CodeSignature/", StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        var xml = new StringBuilder();
        xml.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        xml.Append("<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n");
        xml.Append("<plist version=\"1.0\">\n<dict>\n\t<key>files</key>\n\t<dict>\n");
        foreach (var f in files.Where(f => f.StartsWith("Resources/", StringComparison.Ordinal)))
            xml.Append($"\t\t<key>{Escape(f)}</key>\n\t\t<data>\n\t\t{Convert.ToBase64String(SHA1.HashData(File.ReadAllBytes(Path.Combine(contents, f))))}\n\t\t</data>\n");
        xml.Append("\t</dict>\n\t<key>files2</key>\n\t<dict>\n");
        foreach (var f in files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(contents, f));
            xml.Append($"\t\t<key>{Escape(f)}</key>\n\t\t<dict>\n");
            if (f.StartsWith("MacOS/", StringComparison.Ordinal) && MachOFile.LooksLikeMachO(bytes))
            {
                var cdhash = CdHash(bytes, f);
                xml.Append($"\t\t\t<key>cdhash</key>\n\t\t\t<data>\n\t\t\t{Convert.ToBase64String(cdhash)}\n\t\t\t</data>\n");
                xml.Append($"\t\t\t<key>requirement</key>\n\t\t\t<string>cdhash H\"{Convert.ToHexStringLower(cdhash)}\"</string>\n");
            }
            else
            {
                xml.Append($"\t\t\t<key>hash</key>\n\t\t\t<data>\n\t\t\t{Convert.ToBase64String(SHA1.HashData(bytes))}\n\t\t\t</data>\n");
                xml.Append($"\t\t\t<key>hash2</key>\n\t\t\t<data>\n\t\t\t{Convert.ToBase64String(SHA256.HashData(bytes))}\n\t\t\t</data>\n");
            }
            xml.Append("\t\t</dict>\n");
        }
        xml.Append("\t</dict>\n");
        xml.Append(RULES);
        xml.Append("</dict>\n</plist>\n");
        return xml.ToString();
    }

    /// <summary>
    /// The hash that names a signed Mach-O's code: the first 20 bytes of the SHA-256 of its code
    /// directory. Throws when the file is not signed or is universal (raylib's library is neither).
    /// </summary>
    public static byte[] CdHash(byte[] bytes, string name)
    {
        var slice = MachOFile.Read(bytes, name) is [var only] ? only : throw new InvalidDataException($"{name}: a universal file cannot be sealed here");
        if (slice.SignatureCommandOffset < 0) throw new InvalidDataException($"{name}: not signed");
        var sig = bytes.AsSpan((int)slice.SignatureOffset);
        var count = BinaryPrimitives.ReadUInt32BigEndian(sig[8..]);
        for (var i = 0; i < count; i++)
        {
            var type = BinaryPrimitives.ReadUInt32BigEndian(sig[(12 + 8 * i)..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(sig[(16 + 8 * i)..]);
            if (type != 0) continue;
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(sig[(offset + 4)..]);
            var directory = sig.Slice(offset, length);
            var hashType = directory[37];
            var hash = hashType == HASH_SHA256 ? SHA256.HashData(directory) : SHA1.HashData(directory);
            return hash[..20];
        }
        throw new InvalidDataException($"{name}: its signature has no code directory");
    }

    /// <summary>
    /// The program signed again: the old signature's place at the end of the file is reused, its
    /// size and the __LINKEDIT segment adjusted, and every 4 KiB page before it hashed afresh.
    /// </summary>
    public static byte[] SignProgram(byte[] program, string identifier, byte[] infoPlistHash, byte[] sealHash)
    {
        var macho = MachOFile.Read(program, "the program") is [var only] ? only : throw new InvalidDataException("the program is universal; only a single-architecture program is signed here");
        if (macho.SignatureCommandOffset < 0) throw new InvalidDataException("the program has no place for a signature (LC_CODE_SIGNATURE)");
        var text = macho.Segments.Single(s => s.Name == "__TEXT");
        var linkedit = macho.Segments.Single(s => s.Name == "__LINKEDIT");
        var codeLimit = (int)macho.SignatureOffset;
        if (linkedit.FileOffset + linkedit.FileSize < (ulong)codeLimit) throw new InvalidDataException("the program's signature lies outside __LINKEDIT");

        var ident = Encoding.UTF8.GetBytes(identifier + "\0");
        var codeSlots = (codeLimit + PAGE - 1) / PAGE;
        var hashOffset = HEADER + ident.Length + SPECIAL_SLOTS * 32;
        var directoryLength = hashOffset + codeSlots * 32;
        var superLength = 12 + BLOBS * 8 + directoryLength + EmptyRequirements.Length + 8;
        var allocated = (superLength + 15) & ~15;

        var signed = new byte[codeLimit + allocated];
        program.AsSpan(0, codeLimit).CopyTo(signed);
        // The load commands first: the first page's hash covers them.
        BinaryPrimitives.WriteUInt32LittleEndian(signed.AsSpan((int)macho.SignatureCommandOffset + 12), (uint)allocated);
        var linkeditSize = (ulong)(codeLimit + allocated) - linkedit.FileOffset;
        BinaryPrimitives.WriteUInt64LittleEndian(signed.AsSpan((int)linkedit.CommandOffset + 32), (linkeditSize + SEGMENT_ALIGN - 1) / SEGMENT_ALIGN * SEGMENT_ALIGN);
        BinaryPrimitives.WriteUInt64LittleEndian(signed.AsSpan((int)linkedit.CommandOffset + 48), linkeditSize);

        var sig = signed.AsSpan(codeLimit);
        BinaryPrimitives.WriteUInt32BigEndian(sig, CSMAGIC_EMBEDDED_SIGNATURE);
        BinaryPrimitives.WriteUInt32BigEndian(sig[4..], (uint)superLength);
        BinaryPrimitives.WriteUInt32BigEndian(sig[8..], BLOBS);
        var at = 12 + BLOBS * 8;
        Entry(sig, 0, 0, at);
        var cd = sig.Slice(at, directoryLength);
        BinaryPrimitives.WriteUInt32BigEndian(cd, CSMAGIC_CODEDIRECTORY);
        BinaryPrimitives.WriteUInt32BigEndian(cd[4..], (uint)directoryLength);
        BinaryPrimitives.WriteUInt32BigEndian(cd[8..], 0x20400); // the version with the executable segment's fields
        BinaryPrimitives.WriteUInt32BigEndian(cd[12..], CS_ADHOC);
        BinaryPrimitives.WriteUInt32BigEndian(cd[16..], (uint)hashOffset);
        BinaryPrimitives.WriteUInt32BigEndian(cd[20..], HEADER);
        BinaryPrimitives.WriteUInt32BigEndian(cd[24..], SPECIAL_SLOTS);
        BinaryPrimitives.WriteUInt32BigEndian(cd[28..], (uint)codeSlots);
        BinaryPrimitives.WriteUInt32BigEndian(cd[32..], (uint)codeLimit);
        cd[36] = 32; // hash size
        cd[37] = HASH_SHA256;
        cd[38] = 0; // platform
        cd[39] = PAGE_SHIFT;
        // spare2, scatterOffset, teamOffset, spare3 and codeLimit64 stay 0.
        BinaryPrimitives.WriteUInt64BigEndian(cd[64..], text.FileOffset);
        BinaryPrimitives.WriteUInt64BigEndian(cd[72..], text.FileSize);
        BinaryPrimitives.WriteUInt64BigEndian(cd[80..], CS_EXECSEG_MAIN_BINARY);
        ident.CopyTo(cd[HEADER..]);
        // The special slots sit before the code slots, the first (Info.plist) nearest to them.
        infoPlistHash.CopyTo(cd[(hashOffset - 32)..]);
        SHA256.HashData(EmptyRequirements).CopyTo(cd[(hashOffset - 64)..]);
        sealHash.CopyTo(cd[(hashOffset - 96)..]);
        for (var page = 0; page < codeSlots; page++)
        {
            var start = page * PAGE;
            SHA256.HashData(signed.AsSpan(start, Math.Min(PAGE, codeLimit - start))).CopyTo(cd[(hashOffset + 32 * page)..]);
        }
        at += directoryLength;

        Entry(sig, 1, 2, at);
        EmptyRequirements.CopyTo(sig[at..]);
        at += EmptyRequirements.Length;

        // An empty signature wrapper: ad hoc, no certificate.
        Entry(sig, 2, 0x10000, at);
        BinaryPrimitives.WriteUInt32BigEndian(sig[at..], CSMAGIC_BLOBWRAPPER);
        BinaryPrimitives.WriteUInt32BigEndian(sig[(at + 4)..], 8);
        return signed;
    }

    private static void Entry(Span<byte> signature, int index, uint type, int offset)
    {
        BinaryPrimitives.WriteUInt32BigEndian(signature[(12 + 8 * index)..], type);
        BinaryPrimitives.WriteUInt32BigEndian(signature[(16 + 8 * index)..], (uint)offset);
    }

    private static string Escape(string s) => System.Security.SecurityElement.Escape(s)!;

    /// <summary>The rules codesign writes into every seal: which files count, which are nested code, which are left out.</summary>
    private const string RULES = """
	<key>rules</key>
	<dict>
		<key>^Resources/</key>
		<true/>
		<key>^Resources/.*\.lproj/</key>
		<dict>
			<key>optional</key>
			<true/>
			<key>weight</key>
			<real>1000</real>
		</dict>
		<key>^Resources/.*\.lproj/locversion.plist$</key>
		<dict>
			<key>omit</key>
			<true/>
			<key>weight</key>
			<real>1100</real>
		</dict>
		<key>^Resources/Base\.lproj/</key>
		<dict>
			<key>weight</key>
			<real>1010</real>
		</dict>
		<key>^version.plist$</key>
		<true/>
	</dict>
	<key>rules2</key>
	<dict>
		<key>.*\.dSYM($|/)</key>
		<dict>
			<key>weight</key>
			<real>11</real>
		</dict>
		<key>^(.*/)?\.DS_Store$</key>
		<dict>
			<key>omit</key>
			<true/>
			<key>weight</key>
			<real>2000</real>
		</dict>
		<key>^(Frameworks|SharedFrameworks|PlugIns|Plug-ins|XPCServices|Helpers|MacOS|Library/(Automator|Spotlight|LoginItems))/</key>
		<dict>
			<key>nested</key>
			<true/>
			<key>weight</key>
			<real>10</real>
		</dict>
		<key>^.*</key>
		<true/>
		<key>^Info\.plist$</key>
		<dict>
			<key>omit</key>
			<true/>
			<key>weight</key>
			<real>20</real>
		</dict>
		<key>^PkgInfo$</key>
		<dict>
			<key>omit</key>
			<true/>
			<key>weight</key>
			<real>20</real>
		</dict>
		<key>^Resources/</key>
		<dict>
			<key>weight</key>
			<real>20</real>
		</dict>
		<key>^Resources/.*\.lproj/</key>
		<dict>
			<key>optional</key>
			<true/>
			<key>weight</key>
			<real>1000</real>
		</dict>
		<key>^Resources/.*\.lproj/locversion.plist$</key>
		<dict>
			<key>omit</key>
			<true/>
			<key>weight</key>
			<real>1100</real>
		</dict>
		<key>^Resources/Base\.lproj/</key>
		<dict>
			<key>weight</key>
			<real>1010</real>
		</dict>
		<key>^[^/]+$</key>
		<dict>
			<key>nested</key>
			<true/>
			<key>weight</key>
			<real>10</real>
		</dict>
		<key>^embedded\.provisionprofile$</key>
		<dict>
			<key>weight</key>
			<real>20</real>
		</dict>
		<key>^version\.plist$</key>
		<dict>
			<key>weight</key>
			<real>20</real>
		</dict>
	</dict>

""";
}
