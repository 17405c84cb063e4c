/*
 * Checks both answers of LiquidShader.Code: the shader text with a null problem, or null with a
 * problem naming the variable, the path and the reason. Paths to refuse are gathered in a list,
 * joined on Linux by two special files, and go through one loop.
 */
using System.Diagnostics;
using Knotfall.Host;
using Knotfall.Testing;

namespace Knotfall.Tests.Host;

/// <summary>The shader override is a file from outside like any other: read with a limit, never waited on.</summary>
public sealed class LiquidShaderTests : IDisposable
{
    private readonly TempFolder _folder = new("shader");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void An_override_that_is_no_shader_file_is_refused_with_its_reason_and_a_good_one_is_read()
    {
        var good = _folder["good.fs"];
        File.WriteAllText(good, "#version 330\nvoid main() {}\n");
        File.WriteAllBytes(_folder["binary.fs"], [0x23, 0x00, 0xFF]);
        var cases = new List<(string Path, string Says)>
        {
            (_folder["missing.fs"], "file not found"),
            (_folder.Path, "is a folder"),
            (_folder["binary.fs"], "is not shader text"),
        };
        if (OperatingSystem.IsLinux())
        {
            // Opening a pipe that nobody writes to blocks, so it has to be refused without waiting
            // on it. The wait here makes sure the pipe exists before it is tried.
            using (var mkfifo = Process.Start("mkfifo", [_folder["pipe.fs"]])) mkfifo.WaitForExit();
            cases.Add((_folder["pipe.fs"], "is not a regular file"));
            // This device never reaches an end, so only the size limit can stop the read.
            cases.Add(("/dev/zero", "is larger than the limit of 256 KB"));
        }
        foreach (var (path, says) in cases)
        {
            Assert.Null(LiquidShader.Code(path, out var problem));
            Assert.StartsWith($"{LiquidShader.OVERRIDE_VARIABLE}: '{path}' {says}", problem, StringComparison.Ordinal);
        }
        Assert.Equal("#version 330\nvoid main() {}\n", LiquidShader.Code(good, out var none));
        Assert.Null(none);
        Assert.Equal(LiquidShader.Source(), LiquidShader.Code("", out _));
    }
}
