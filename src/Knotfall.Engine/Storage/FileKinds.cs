using System.Runtime.InteropServices;

namespace Knotfall.Engine.Storage;

/// <summary>
/// Tells an ordinary file from a folder, a pipe, a device, a socket or a dangling link, without
/// opening it: opening a pipe waits for its other end, and writing /dev/full only fails once
/// something is written. Links are followed, as opening the path would follow them.
/// </summary>
public static class FileKinds
{
    public static FileKind Of(string path)
    {
        try
        {
            if (Directory.Exists(path)) return FileKind.Folder;
            var info = new FileInfo(path);
            // FileInfo answers for the link itself; a link counts as what it points to.
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { Exists: false }) return FileKind.DanglingLink;
            // .NET sees no socket; the system's own answer does.
            if (!OperatingSystem.IsWindows()) return UnixKind(path, info.Exists);
            return info.Exists ? FileKind.Regular : FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A link loop or a path the system refuses: not something that can be written as a file.
            return FileKind.DanglingLink;
        }
    }

    /// <summary>What the file's mode says; what .NET sees (<paramref name="exists"/>) when the system cannot be asked.</summary>
    private static FileKind UnixKind(string path, bool exists)
    {
        var status = new byte[STAT_BUFFER_BYTES];
        try
        {
            if (Native.Stat(path, status) != 0) return FileKind.Missing;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return exists ? FileKind.Regular : FileKind.Missing;
        }
        // Where st_mode lies in the system's struct stat.
        int mode;
        if (OperatingSystem.IsMacOS()) mode = BitConverter.ToUInt16(status, 4);
        else mode = (int)BitConverter.ToUInt32(status, RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16);
        return (mode & TYPE_MASK) switch
        {
            TYPE_REG => FileKind.Regular,
            TYPE_DIR => FileKind.Folder,
            TYPE_IFO => FileKind.Pipe,
            TYPE_CHR or TYPE_BLK => FileKind.Device,
            TYPE_SOCK => FileKind.Socket,
            _ => FileKind.Device,
        };
    }

    // The file type bits of st_mode, the same on Linux and macOS.
    private const int TYPE_MASK = 0xF000;
    private const int TYPE_IFO = 0x1000;
    private const int TYPE_CHR = 0x2000;
    private const int TYPE_DIR = 0x4000;
    private const int TYPE_BLK = 0x6000;
    private const int TYPE_REG = 0x8000;
    private const int TYPE_SOCK = 0xC000;
    // Larger than struct stat on every system the game ships for (144 bytes on Linux x64).
    private const int STAT_BUFFER_BYTES = 512;

    private static class Native
    {
        [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
        public static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
    }

    /// <summary>"a pipe", "a device", … for messages; "a file" for an ordinary one.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a file",
        FileKind.Folder => "a folder",
        FileKind.Pipe => "a pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.DanglingLink => "a link to nothing",
        _ => "nothing",
    };
}
