using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Aerocab.Engine;

/// <summary>
/// The few system calls the safe file layer needs that .NET does not offer: opening for reading
/// without blocking (a FIFO would otherwise hang the start), and syncing a folder after a rename.
/// </summary>
internal static partial class PosixFile
{
    private static bool Posix => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() || OperatingSystem.IsMacOS();

    private static int NonBlock => OperatingSystem.IsLinux() ? 0x800 : 0x4;

    private static int CloseOnExec => OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;

    private static int NoControllingTerminal => OperatingSystem.IsLinux() ? 0x100 : 0x20000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>Opens for reading; a FIFO or device opens at once instead of waiting for a writer.</summary>
    public static FileStream OpenRead(string path)
    {
        if (!Posix)
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        int fd = Open(path, NonBlock | CloseOnExec | NoControllingTerminal);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Makes a rename in <paramref name="dir"/> durable; best effort (some file systems refuse).</summary>
    public static void SyncFolder(string dir)
    {
        if (!Posix) return;
        int fd = Open(dir, CloseOnExec);
        if (fd < 0) return;
        Fsync(fd);
        Close(fd);
    }
}
