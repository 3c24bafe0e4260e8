namespace Deadwave.Engine;

/// <summary>
/// An operating-system lock on a data directory, held for the life of a run, so that a second instance on the
/// same directory knows it is not alone instead of overwriting the first one's progress. The lock file is left
/// behind on exit: deleting it would race with an instance that is just taking it.
/// </summary>
public sealed class DirectoryLock : IDisposable
{
    public const string FileName = "instance.lock";

    // What the runtime reports when another handle holds the file exclusively: a sharing violation on Windows,
    // the lock call's "would block" errno (an advisory lock) elsewhere.
    static bool IsHeld(IOException e) => OperatingSystem.IsWindows()
        ? e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    readonly FileStream _stream;

    DirectoryLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock. Returns null with <paramref name="heldElsewhere"/> set when another instance holds it, and
    /// null with <paramref name="problem"/> set when it cannot be taken at all (a read-only directory, something
    /// that is not a file in its place); either way this run must not save there.
    /// </summary>
    public static DirectoryLock? TryTake(string directory, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        try
        {
            Directory.CreateDirectory(directory);
            var stream = new FileStream(Path.Combine(directory, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DirectoryLock(stream);
        }
        catch (IOException e) when (IsHeld(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public static DirectoryLock? TryTake(string directory, out bool heldElsewhere) => TryTake(directory, out heldElsewhere, out _);

    public void Dispose() => _stream.Dispose();
}
