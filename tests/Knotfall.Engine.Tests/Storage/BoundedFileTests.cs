using System.Diagnostics;
using Knotfall.Engine.Storage;
using Knotfall.Testing;

namespace Knotfall.Engine.Tests.Storage;

/// <summary>Reading files from outside the game: a size limit, and no waiting on pipes or endless devices.</summary>
public sealed class BoundedFileTests : IDisposable
{
    private const long LIMIT = 1024;
    private readonly TempFolder _folder = new("bounded");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(0, FileProblem.None)]
    [InlineData(LIMIT, FileProblem.None)]
    [InlineData(LIMIT + 1, FileProblem.TooLarge)]
    [InlineData(50 * LIMIT, FileProblem.TooLarge)]
    public void A_regular_file_is_read_whole_up_to_the_limit(long size, FileProblem expected)
    {
        var path = Path.Combine(_folder.Path, "f");
        var bytes = new byte[size];
        new Random(1).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        var read = BoundedFile.TryRead(path, LIMIT, out var problem, out var message);
        Assert.Equal(expected, problem);
        if (expected == FileProblem.None) Assert.Equal(bytes, read);
        else Assert.Equal("is larger than the limit of 1 KB", message);
    }

    [Fact]
    public async Task Folders_missing_files_pipes_and_endless_devices_are_refused_without_waiting()
    {
        Assert.Equal("4 MB", BoundedFile.DescribeLimit(4 * 1024 * 1024));
        var cases = new List<(string Path, FileProblem Problem)>
        {
            (_folder.Path, FileProblem.Folder),
            (Path.Combine(_folder.Path, "missing"), FileProblem.NotFound),
        };
        if (OperatingSystem.IsLinux())
        {
            var fifo = Path.Combine(_folder.Path, "pipe");
            using (var mkfifo = Process.Start("mkfifo", [fifo])) mkfifo.WaitForExit();
            cases.Add((fifo, FileProblem.NotRegular));   // no one writes to it: opening it plainly would wait for ever
            cases.Add(("/dev/zero", FileProblem.TooLarge)); // reports no length, never ends
            cases.Add(("/dev/null", FileProblem.None));
        }
        foreach (var (path, expected) in cases)
        {
            // A guard against a read that never returns, not a measure of speed.
            var (bytes, problem, message) = await Task.Run(() => (BoundedFile.TryRead(path, LIMIT, out var p, out var m), p, m)).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
            Assert.True(problem == expected, $"{path}: {problem} ({message})");
            Assert.Equal(expected == FileProblem.None, bytes is not null);
        }
    }
}
