using System.Runtime.InteropServices;

namespace Pegwise.Engine.Storage;

/// <summary>Makes a rename durable by flushing the folder that holds it (Linux only; elsewhere a no-op).</summary>
internal static class DurableFiles
{
    // O_RDONLY | O_DIRECTORY | O_CLOEXEC. O_DIRECTORY differs between architectures; O_RDONLY is 0.
    private const int OpenCloseOnExec = 0x80000;

    private static int OpenDirectoryFlags =>
        (RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000) | OpenCloseOnExec;

    /// <summary>Flushes the folder's entries to disk. Quietly does nothing where that is not supported.</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            var fd = Open(folder, OpenDirectoryFlags);
            if (fd < 0)
                return;
            try
            {
                FSync(fd);
            }
            finally
            {
                Close(fd);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
