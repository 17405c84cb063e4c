/*
 * Builds one path of each kind in a temporary folder and checks what FileKinds.Of says of it.
 * Links count as what they lead to, and the pipe, socket and device cases are added only off
 * Windows.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Knotfall.Engine.Storage;
using Knotfall.Testing;

namespace Knotfall.Engine.Tests.Storage;

public sealed class FileKindsTests : IDisposable
{
    private readonly TempFolder _folder = new("kinds");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Each_kind_of_path_is_told_apart_without_opening_it()
    {
        File.WriteAllText(_folder["file"], "x");
        Directory.CreateDirectory(_folder["folder"]);
        File.CreateSymbolicLink(_folder["to-file"], _folder["file"]);
        File.CreateSymbolicLink(_folder["to-folder"], _folder["folder"]);
        File.CreateSymbolicLink(_folder["to-nothing"], _folder["gone"]);
        // A link to itself exists but never resolves, so it is expected to count as dangling, like
        // a link whose target is absent, and not as missing.
        File.CreateSymbolicLink(_folder["loop"], _folder["loop"]);
        var expected = new List<(string Path, FileKind Kind)>
        {
            (_folder["file"], FileKind.Regular), (_folder["to-file"], FileKind.Regular),
            (_folder["folder"], FileKind.Folder), (_folder["to-folder"], FileKind.Folder),
            (_folder["gone"], FileKind.Missing), (_folder["to-nothing"], FileKind.DanglingLink), (_folder["loop"], FileKind.DanglingLink),
        };
        // The socket's file lasts as long as the socket.
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        if (!OperatingSystem.IsWindows())
        {
            // Waiting for mkfifo to exit makes sure the pipe exists before it is checked. It has
            // no writer, so a plain open for reading would block.
            using (var mkfifo = Process.Start("mkfifo", [_folder["fifo"]])) mkfifo.WaitForExit();
            socket.Bind(new UnixDomainSocketEndPoint(_folder["socket"]));
            expected.AddRange([(_folder["fifo"], FileKind.Pipe), (_folder["socket"], FileKind.Socket), ("/dev/null", FileKind.Device), ("/dev/full", FileKind.Device)]);
        }
        // The path is in both tuples so that a failure shows which one was misjudged.
        Assert.All(expected, e => Assert.Equal((e.Path, e.Kind), (e.Path, FileKinds.Of(e.Path))));
    }
}
