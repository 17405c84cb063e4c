namespace Knotfall.Engine.Storage;

/// <summary>
/// Why a file operation failed, said in the game's words: "the disk is full" rather than the
/// system's "No space left on device : '/path'", for the messages that already name the file.
/// </summary>
public static class FileErrors
{
    public static string Describe(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "its folder does not exist",
        FileNotFoundException => "there is no such file",
        PathTooLongException => "the path is too long",
        IOException { HResult: var code } when IsErrno(code, ENOSPC) || code == WINDOWS_DISK_FULL => "the disk is full",
        IOException { HResult: var code } when OperatingSystem.IsLinux() && IsErrno(code, EDQUOT_LINUX) => "the disk quota is used up",
        IOException { HResult: var code } when IsErrno(code, EROFS) => "the disk is read-only",
        IOException { HResult: var code } when IsErrno(code, EFBIG) => "the file is larger than the system allows",
        IOException { HResult: var code } when IsErrno(code, EEXIST) => "something else is already there",
        IOException { HResult: var code } when IsErrno(code, ENOTDIR) => "part of the path is a file, not a folder",
        _ => e.Message,
    };

    // Unix error numbers, which .NET carries in IOException.HResult (the same on Linux and macOS for these).
    private const int EEXIST = 17;
    private const int ENOTDIR = 20;
    private const int EFBIG = 27;
    private const int ENOSPC = 28;
    private const int EROFS = 30;
    private const int EDQUOT_LINUX = 122;
    private const int WINDOWS_DISK_FULL = unchecked((int)0x80070070);

    private static bool IsErrno(int hresult, int errno) => !OperatingSystem.IsWindows() && hresult == errno;
}
