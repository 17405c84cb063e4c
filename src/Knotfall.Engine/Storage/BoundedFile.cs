using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Knotfall.Engine.Storage;

/// <summary>Why a <see cref="BoundedFile"/> read gave no bytes.</summary>
public enum FileProblem { None, NotFound, Folder, NotRegular, TooLarge, Unreadable }

/// <summary>
/// Reads whole files that come from outside the game (content, scripts, the preference store)
/// with a cap on their size, so that a huge file, an endless device such as /dev/zero or a pipe
/// with no writer can neither exhaust memory nor hang the game. Nothing here throws for a bad file.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The bytes of the file at <paramref name="path"/>, or null with the reason: missing, a folder,
    /// not a regular file (a pipe, a socket, a terminal), larger than <paramref name="maxBytes"/>,
    /// or unreadable. <paramref name="message"/> says it in words ("is larger than the limit of 4 MB").
    /// </summary>
    public static byte[]? TryRead(string path, long maxBytes, out FileProblem problem, out string message)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        problem = FileProblem.None;
        message = "";
        try
        {
            if (Directory.Exists(path)) return Fail(FileProblem.Folder, "is a folder, not a file", out problem, out message);
            if (!File.Exists(path)) return Fail(FileProblem.NotFound, "file not found", out problem, out message);
            using var stream = Open(path);
            // A pipe or a terminal cannot seek; a regular file (and the harmless /dev/null) can.
            if (stream is null || !stream.CanSeek)
                return Fail(FileProblem.NotRegular, "is not a regular file (a pipe, a socket or a device)", out problem, out message);
            if (stream.Length > maxBytes) return TooLarge(maxBytes, out problem, out message);
            // Read one byte past the limit: a device that reports no length but never ends is caught here.
            var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(stream.Length + 1, 4096))];
            var count = 0;
            while (true)
            {
                if (count == buffer.Length)
                {
                    if (count > maxBytes) return TooLarge(maxBytes, out problem, out message);
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }
                var read = stream.Read(buffer, count, buffer.Length - count);
                if (read == 0) break;
                count += read;
            }
            if (count > maxBytes) return TooLarge(maxBytes, out problem, out message);
            Array.Resize(ref buffer, count);
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return Fail(FileProblem.Unreadable, $"cannot be read ({e.Message})", out problem, out message);
        }
    }

    /// <summary>"4 MB" for whole mebibytes, "256 KB" for whole kibibytes, else the number of bytes.</summary>
    public static string DescribeLimit(long maxBytes) => maxBytes switch
    {
        _ when maxBytes % (1024 * 1024) == 0 => string.Create(CultureInfo.InvariantCulture, $"{maxBytes / (1024 * 1024)} MB"),
        _ when maxBytes % 1024 == 0 => string.Create(CultureInfo.InvariantCulture, $"{maxBytes / 1024} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{maxBytes} bytes"),
    };

    /// <summary>A size as a person reads it: "2.1 MB", "600 KB", "12 bytes".</summary>
    public static string DescribeSize(long bytes) => bytes switch
    {
        >= 1024 * 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024):0.#} MB"),
        >= 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes"),
    };

    private static byte[]? TooLarge(long maxBytes, out FileProblem problem, out string message)
        => Fail(FileProblem.TooLarge, $"is larger than the limit of {DescribeLimit(maxBytes)}", out problem, out message);

    private static byte[]? Fail(FileProblem kind, string text, out FileProblem problem, out string message)
    {
        problem = kind;
        message = text;
        return null;
    }

    /// <summary>
    /// Opens for reading. On Linux and macOS the file is opened without blocking: opening a named
    /// pipe that no one writes to would otherwise wait for ever. Null when it cannot be opened that way.
    /// </summary>
    private static FileStream? Open(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        var flags = OperatingSystem.IsLinux() ? LINUX_O_NONBLOCK | LINUX_O_CLOEXEC : MACOS_O_NONBLOCK | MACOS_O_CLOEXEC;
        var fd = Native.Open(path, flags);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // open(2) flags: O_RDONLY is 0 on both; the others differ.
    private const int LINUX_O_NONBLOCK = 0x800;
    private const int LINUX_O_CLOEXEC = 0x80000;
    private const int MACOS_O_NONBLOCK = 0x4;
    private const int MACOS_O_CLOEXEC = 0x1000000;

    private static class Native
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    }
}
