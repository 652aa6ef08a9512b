using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Polo.Net;

/// <summary>
/// The one way a file from outside the program is read (settings, the protocol file, the profile's
/// store): a regular file only, at most a given number of bytes whatever size it reports, and never
/// waiting on a pipe or a device. Anything else is a reason the caller logs once before using its
/// defaults.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The file's text; null when there is none, with <paramref name="problem"/> saying why if the
    /// file exists but was not read.
    /// </summary>
    public static string? ReadText(string path, int maxBytes, out string? problem)
    {
        var bytes = Read(path, maxBytes, out problem);
        if (bytes is null) return null;
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not UTF-8 text";
            return null;
        }
    }

    /// <summary>Why the path, if it exists, may not be opened as a regular file; null when it is one or is not there.</summary>
    public static string? NotRegular(string path)
    {
        if (!OperatingSystem.IsLinux())
            return Directory.Exists(path) ? "it is a folder" : null;
        var info = new byte[StatxBytes];
        if (statx(AtCwd, path, 0, StatxType, info) != 0)
            return Marshal.GetLastPInvokeError() == NoEntry ? null : $"it cannot be looked at (error {Marshal.GetLastPInvokeError()})";
        return Kind(info);
    }

    /// <summary>
    /// A regular file opened for reading, when it is one of at most <paramref name="maxBytes"/>;
    /// null otherwise, with <paramref name="problem"/> saying why, or null when there is no file.
    /// </summary>
    public static FileStream? OpenRead(string path, long maxBytes, out string? problem)
    {
        try
        {
            var (handle, reported) = OpenRegular(path, out problem);
            if (handle is null) return null;
            if (reported > maxBytes)
            {
                handle.Dispose();
                problem = $"it is larger than {maxBytes / (1024 * 1024)} MB";
                return null;
            }
            return new FileStream(handle, FileAccess.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static byte[]? Read(string path, int maxBytes, out string? problem)
    {
        problem = null;
        try
        {
            var (handle, reported) = OpenRegular(path, out problem);
            if (handle is null) return null;
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            // One byte past the bound tells a file that is too large, whatever length it reported.
            var buffer = new byte[Math.Clamp(reported + 1, 1, maxBytes + 1L)];
            int total = 0;
            while (total <= maxBytes)
            {
                if (total == buffer.Length)
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes)
            {
                problem = $"it is larger than {Size(maxBytes)}";
                return null;
            }
            return buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static (SafeFileHandle? Handle, long ReportedBytes) OpenRegular(string path, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            if (!File.Exists(path)) return (null, 0);
            var other = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return (other, RandomAccess.GetLength(other));
        }
        // Without blocking, so a pipe with no writer cannot hold the open; the type is checked on what was opened.
        int fd = open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error != NoEntry) problem = $"it cannot be opened (error {error})";
            return (null, 0);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var info = new byte[StatxBytes];
        if (statx(fd, "", EmptyPath, StatxType | StatxSize, info) != 0)
        {
            problem = $"it cannot be looked at (error {Marshal.GetLastPInvokeError()})";
            handle.Dispose();
            return (null, 0);
        }
        if (Kind(info) is { } why)
        {
            problem = why;
            handle.Dispose();
            return (null, 0);
        }
        return (handle, BitConverter.ToInt64(info, SizeOffset));
    }

    private static string? Kind(byte[] statxInfo) => (BitConverter.ToUInt16(statxInfo, ModeOffset) & TypeMask) switch
    {
        RegularType => null,
        DirectoryType => "it is a folder",
        PipeType => "it is a pipe, not a file",
        CharDeviceType or BlockDeviceType => "it is a device, not a file",
        _ => "it is not a regular file",
    };

    private static string Size(int bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes / 1024} KB";

    // Linux, the same on x86-64 and arm64; the statx layout is fixed across architectures.
    private const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int AtCwd = -100, EmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int StatxBytes = 256, ModeOffset = 28, SizeOffset = 40;
    private const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000, PipeType = 0x1000, CharDeviceType = 0x2000, BlockDeviceType = 0x6000;
    private const int NoEntry = 2;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
