using System.Diagnostics;

namespace Knotfall.Testing;

/// <summary>
/// A folder in which writing fails with "No space left on device". Where the machine allows a
/// mount (root on Linux), it is a tiny tmpfs filled to the brim, so every write in it fails;
/// elsewhere the files the test names are links to /dev/full, which fails every write the same
/// way, and the folder is made read-only so that no new file (the store's temporary files, whose
/// names are new each time) can be made in it. <see cref="Free"/> makes room again. One file, compiled into the test projects that need it.
/// </summary>
public sealed class FullFolder : IDisposable
{
    private const string FILLER = "filler";
    private readonly string _root;
    private readonly string[] _linked;

    private FullFolder(string root, string path, bool mounted, string[] linked)
    {
        _root = root;
        Path = path;
        IsMounted = mounted;
        _linked = linked;
    }

    /// <summary>The folder to hand to the code under test.</summary>
    public string Path { get; }
    /// <summary>True for the filled tmpfs, false for the links to /dev/full.</summary>
    public bool IsMounted { get; }

    /// <param name="fileNames">Files, relative to <see cref="Path"/>, that must fail when only links can be used.</param>
    public static FullFolder Create(params string[] fileNames) => Create(null, fileNames);

    /// <param name="prepare">Puts files in the folder (its path is given) while there is still room.</param>
    public static FullFolder Create(Action<string>? prepare, params string[] fileNames)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("a full folder needs Linux (a tmpfs or /dev/full)");
        var root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "knotfall-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        if (TryMount(root))
        {
            var path = System.IO.Path.Combine(root, "data");
            Directory.CreateDirectory(path);
            prepare?.Invoke(path);
            Fill(root);
            return new FullFolder(root, path, mounted: true, []);
        }
        var data = System.IO.Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        prepare?.Invoke(data);
        foreach (var name in fileNames)
        {
            var link = System.IO.Path.Combine(data, name);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(link)!);
            File.CreateSymbolicLink(link, "/dev/full");
        }
        File.SetUnixFileMode(data, READ_ONLY);
        return new FullFolder(root, data, mounted: false, fileNames);
    }

    /// <summary>Makes writing work again.</summary>
    public void Free()
    {
        if (IsMounted) File.Delete(System.IO.Path.Combine(_root, FILLER));
        else if (OperatingSystem.IsLinux())
        {
            File.SetUnixFileMode(Path, WRITABLE);
            foreach (var name in _linked) File.Delete(System.IO.Path.Combine(Path, name));
        }
    }

    private const UnixFileMode READ_ONLY = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute;
    private const UnixFileMode WRITABLE = READ_ONLY | UnixFileMode.UserWrite;

    public void Dispose()
    {
        if (IsMounted) Unmount(_root);
        else if (OperatingSystem.IsLinux()) File.SetUnixFileMode(Path, WRITABLE);
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private static bool TryMount(string root)
    {
        // KNOTFALL_TEST_NO_MOUNT=1 tries the links to /dev/full on a machine that could mount.
        if (Environment.UserName != "root" || Environment.GetEnvironmentVariable("KNOTFALL_TEST_NO_MOUNT") == "1") return false;
        try { return RunQuietly("mount", "-t", "tmpfs", "-o", "size=64k,nr_inodes=64", "tmpfs", root) == 0; }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static void Unmount(string root) => RunQuietly("umount", root);

    // A file takes all the room that is left.
    private static void Fill(string root)
    {
        try
        {
            using var filler = new FileStream(System.IO.Path.Combine(root, FILLER), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            var block = new byte[4096];
            while (true) filler.Write(block);
        }
        catch (IOException) { }
    }

    private static int RunQuietly(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }
}
