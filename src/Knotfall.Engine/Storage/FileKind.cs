namespace Knotfall.Engine.Storage;

/// <summary>What a path names, as far as reading or writing it is concerned (see <see cref="FileKinds"/>).</summary>
public enum FileKind
{
    /// <summary>Nothing is there.</summary>
    Missing,
    /// <summary>An ordinary file (or a link to one).</summary>
    Regular,
    /// <summary>A folder (or a link to one).</summary>
    Folder,
    /// <summary>A named pipe (FIFO): reading or writing it waits for the other end.</summary>
    Pipe,
    /// <summary>A character or block device (/dev/full, /dev/zero, a terminal, a disk).</summary>
    Device,
    /// <summary>A Unix socket.</summary>
    Socket,
    /// <summary>A link whose target does not exist: writing it would create a file wherever it points.</summary>
    DanglingLink,
}
