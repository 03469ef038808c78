using Pegwise.Engine;

namespace Pegwise.Desktop;

/// <summary>
/// One game per data folder: each copy keeps every value in memory and writes them all at each save,
/// so a second copy on the same folder would silently wipe what the first saved. The lock is an open
/// handle on <c>pegwise.lock</c> that nobody else may share (an exclusive <c>flock</c> on Linux and
/// macOS, a share mode on Windows); the system drops it when the process ends, however it ends, so it
/// is never stale.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pegwise.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream)
    {
        _stream = stream;
    }

    /// <summary>The message a second start prints, in the console and in its small window.</summary>
    public static string AlreadyRunningMessage(string folder) => $"Pegwise is already running with the data folder {folder}";

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>. False when another process holds it; a folder where
    /// no lock file can be made at all (read-only, say) is not held against the player: the lock is then
    /// null and the game starts, its saves failing the usual way.
    /// </summary>
    public static bool TryAcquire(string folder, out DataFolderLock? held)
    {
        held = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(stream);
            held.WriteProcessId();
            return true;
        }
        catch (IOException) when (File.Exists(path) && IsHeld(path))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not lock the data folder ({e.Message}); starting without the lock.");
            return true;
        }
    }

    // The file is there and yet could not be opened: held by another process when even a shared open for
    // reading is refused (that takes a shared lock on Linux and macOS; on Windows it meets the other's share
    // mode), not when the folder is merely read-only.
    private static bool IsHeld(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    // For a person looking at the folder: which process holds it. Losing this line changes nothing.
    private void WriteProcessId()
    {
        try
        {
            _stream.SetLength(0);
            var bytes = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            _stream.Write(bytes);
            _stream.Flush();
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => _stream.Dispose();
}
