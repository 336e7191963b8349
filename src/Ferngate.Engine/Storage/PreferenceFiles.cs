namespace Ferngate.Engine;

/// <summary>
/// The disk operations of <see cref="PreferenceStore"/>, in one place so a test can stand in for a disk
/// that refuses one of them (a file that can be copied but not moved, for instance).
/// </summary>
internal class PreferenceFiles
{
    public static readonly PreferenceFiles Disk = new();

    /// <summary>Opens the file to measure it, so a folder in its place fails as a read would.</summary>
    public virtual long Length(string path)
    {
        using var handle = File.OpenHandle(path);
        return RandomAccess.GetLength(handle);
    }

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public virtual bool Exists(string path) => Path.Exists(path);

    /// <summary>Renames without replacing; may leave <paramref name="to"/> behind when it fails half-way.</summary>
    public virtual void Move(string from, string to) => File.Move(from, to, overwrite: false);

    /// <summary>Writes <paramref name="temporary"/>, flushed to disk, and renames it over <paramref name="path"/>.</summary>
    public virtual void WriteAtomically(string path, string temporary, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>The temporary files of earlier writes to <paramref name="path"/>, by any process.</summary>
    public virtual IEnumerable<string> TemporaryFiles(string path) =>
        Directory.Exists(Path.GetDirectoryName(path))
            ? Directory.EnumerateFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".tmp-*")
            : [];

    /// <summary>
    /// Takes the exclusive lock held in <paramref name="lockPath"/> (released when the handle is disposed, or
    /// by the system when the process ends). Null with <paramref name="heldElsewhere"/> set when another
    /// holder has it; null without when it cannot be taken at all (no folder, no write access).
    /// </summary>
    public virtual IDisposable? TryLock(string lockPath, out bool heldElsewhere)
    {
        heldElsewhere = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(lockPath)!);
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsLockedElsewhere(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The resolved file of a symbolic link, so writes go through to it and the link stays a link.</summary>
    public virtual string ResolveLinks(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true) is { } target ? Path.GetFullPath(target.FullName) : path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A link loop or an unreadable folder: the file's own read reports it.
            return path;
        }
    }

    // EWOULDBLOCK on Linux (11) and macOS (35); sharing and lock violations on Windows.
    private static bool IsLockedElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
