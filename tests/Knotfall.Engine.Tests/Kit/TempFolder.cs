namespace Knotfall.Testing;

/// <summary>
/// A fresh folder of its own under the system's temporary folder for one test, deleted with
/// everything in it afterwards: no two tests (nor two checkouts testing at once on one machine)
/// share a file name. One file, compiled into every test project that needs it.
/// </summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string purpose = "test") => Path = Directory.CreateTempSubdirectory($"knotfall-{purpose}-").FullName;

    public string Path { get; }

    /// <summary>The full path of <paramref name="relative"/> inside the folder.</summary>
    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        // A writer thread may still hold a file for a moment; what is left is the system's to clear.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
