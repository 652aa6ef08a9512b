using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Polo.Bench;

/// <summary>
/// When the kernel took in the last datagram a socket has read (SIOCGSTAMP, Linux): splits a call's
/// latency into the part before it reached the member's socket (host, server, loopback) and the
/// driver's own part after, which a busy or collecting driver adds to every figure it reports.
/// </summary>
internal static class ArrivalStamps
{
    private const uint SiocGStamp = 0x8906;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeVal
    {
        public long seconds;
        public long microseconds;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int ioctl(int fd, nuint request, ref TimeVal value);

    public static bool Supported { get; } = OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64;

    // The wall clock's microseconds at the driver clock's zero: the kernel stamps in wall time.
    private static readonly long WallAtZeroUs = WallUs() - RoomsLoad.NowUs;

    private static long WallUs() => (DateTimeOffset.UtcNow - DateTimeOffset.UnixEpoch).Ticks / 10;

    /// <summary>Asks the kernel to stamp what arrives from now on: the first ask turns stamping on (and has no stamp yet).</summary>
    public static void Enable(Socket? socket) => LastArrivalUs(socket);

    /// <summary>The last datagram's arrival on the driver's clock (<see cref="RoomsLoad.NowUs"/>); null when unknown.</summary>
    public static int? LastArrivalUs(Socket? socket)
    {
        if (!Supported || socket is null)
            return null;
        var stamp = default(TimeVal);
        if (ioctl((int)socket.Handle, SiocGStamp, ref stamp) != 0)
            return null;
        return (int)(stamp.seconds * 1_000_000 + stamp.microseconds - WallAtZeroUs);
    }
}
