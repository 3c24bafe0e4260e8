using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Deadwave.Engine;

/// <summary>
/// Reads a store file only when it is a plain file of bounded size. A named pipe in its place would block the
/// start for ever, and a link to a device such as /dev/zero would be read until memory runs out.
/// </summary>
internal static partial class StoreFile
{
    public enum Outcome { Read, Unreadable, NotAPlainFile, TooLarge }

    /// <summary>
    /// The bytes of <paramref name="path"/> when it is a regular file of at most <paramref name="limit"/> bytes.
    /// <see cref="Outcome.Unreadable"/> is an ordinary read failure; the other two say the file is not the
    /// store's to read (and so not to move or overwrite either).
    /// </summary>
    public static Outcome TryRead(string path, int limit, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        problem = "";
        try
        {
            using var handle = OpenWithoutWaiting(path);
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            // Pipes, sockets and terminals cannot seek; regular files (and the devices caught by the size cap) can.
            if (!stream.CanSeek)
            {
                problem = "it is a pipe, socket or terminal, not a regular file";
                return Outcome.NotAPlainFile;
            }
            var buffer = new byte[Math.Min(limit, 64 * 1024) + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > limit)
                    {
                        problem = $"it is larger than {limit} bytes";
                        return Outcome.TooLarge;
                    }
                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, limit + 1));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > limit)
            {
                problem = $"it is larger than {limit} bytes";
                return Outcome.TooLarge;
            }
            bytes = buffer.AsSpan(0, total).ToArray();
            return Outcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unreadable;
        }
    }

    // Opening a named pipe for reading waits until something writes to it; asking for non-blocking mode
    // returns at once, and makes no difference to a regular file.
    static SafeFileHandle OpenWithoutWaiting(string path)
    {
        int nonBlock = OperatingSystem.IsLinux() ? 0x800 : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x4 : 0;
        int closeOnExec = OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : OperatingSystem.IsFreeBSD() ? 0x100000 : 0;
        if (nonBlock == 0) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int fd = Open(path, nonBlock | closeOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            const int ENOENT = 2, EACCES = 13;
            if (errno == EACCES) throw new UnauthorizedAccessException($"access to {path} is denied");
            throw new IOException(errno == ENOENT ? $"{path} does not exist" : $"cannot open {path} (error {errno}: {Marshal.GetPInvokeErrorMessage(errno)})");
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
