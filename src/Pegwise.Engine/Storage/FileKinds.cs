using System.Runtime.InteropServices;

namespace Pegwise.Engine.Storage;

/// <summary>Tells a regular file from a named pipe, a socket, a device or a folder, which .NET's file API does not.</summary>
internal static class FileKinds
{
    // The file status of the runtime's own native helper has one layout on every Unix: two 32-bit fields,
    // flags and mode, then the rest (under 200 bytes). The mode's type bits are the usual ones.
    private const int StatusBufferSize = 256;
    private const int ModeOffset = 4;
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    /// <summary>
    /// True when <paramref name="path"/> is a regular file, or a link to one. Where the type cannot be asked
    /// (Windows, or a runtime without the helper) an existing file counts as regular.
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        if (OperatingSystem.IsWindows())
            return File.Exists(path);
        var status = new byte[StatusBufferSize];
        try
        {
            if (Stat(path, status) != 0)
                return false;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path);
        }
        return (BitConverter.ToInt32(status, ModeOffset) & TypeMask) == RegularFile;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}
