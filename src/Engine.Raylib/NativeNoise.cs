using System.Runtime.InteropServices;

namespace Deadwave.Engine.Raylib;

/// <summary>
/// Holds back what native libraries print straight to the process's standard error while a device is probed:
/// on a machine without sound the audio backends write dozens of lines there, where the game has one warning
/// of its own. Standard error points at /dev/null for the span and is put back after.
/// </summary>
internal static partial class NativeNoise
{
    public readonly struct Muted : IDisposable
    {
        readonly int _saved;

        internal Muted(int saved) => _saved = saved;

        public void Dispose()
        {
            if (_saved < 0) return;
            _ = Dup2(_saved, StandardError);
            _ = Close(_saved);
        }
    }

    const int StandardError = 2;

    /// <summary>Mutes fd 2 until disposed; does nothing where that cannot be done.</summary>
    public static Muted MuteStandardError()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return new Muted(-1);
        try
        {
            Console.Error.Flush();
            int saved = Dup(StandardError);
            if (saved < 0) return new Muted(-1);
            int sink = Open("/dev/null", 1 /* write only */);
            if (sink < 0 || Dup2(sink, StandardError) < 0)
            {
                if (sink >= 0) _ = Close(sink);
                _ = Close(saved);
                return new Muted(-1);
            }
            _ = Close(sink);
            return new Muted(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Muted(-1);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
