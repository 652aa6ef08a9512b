using System.Runtime.InteropServices;
using Polo.Net.Transport;

namespace Polo.Bench;

/// <summary>
/// Waits on many manual-mode lines at once with one epoll set (Linux, x64), so a wait costs a system
/// call for the lines that have input rather than one pass over all of them: a select over 500
/// sockets every half millisecond was most of a driver thread's time. Elsewhere it falls back to
/// <see cref="UdpClientTransport.WaitForInput"/>.
/// </summary>
internal sealed class InputWaiter : IDisposable
{
    private const int EpollCtlAdd = 1;
    private const uint EpollIn = 0x001;

    // x64's struct epoll_event is packed: 4 bytes of events, 8 of data.
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct EpollEvent
    {
        public uint events;
        public ulong data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct WaitTime
    {
        public long seconds;
        public long nanoseconds;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int epoll_create1(int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int epoll_ctl(int epfd, int op, int fd, ref EpollEvent ev);

    [DllImport("libc", SetLastError = true)]
    private static extern int epoll_pwait2(int epfd, [Out] EpollEvent[] events, int maxEvents, ref WaitTime timeout, IntPtr sigmask, nint sigsetSize);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    private readonly IReadOnlyList<UdpClientTransport> lines;
    private readonly int epoll = -1;
    private readonly EpollEvent[] events;

    public InputWaiter(IReadOnlyList<UdpClientTransport> lines)
    {
        this.lines = lines;
        events = new EpollEvent[Math.Max(1, lines.Count)];
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return;
        epoll = epoll_create1(0);
        for (int i = 0; i < lines.Count && epoll >= 0; i++)
        {
            if (lines[i].InputSocket is not { } socket)
                continue;
            var e = new EpollEvent { events = EpollIn, data = (ulong)i };
            if (epoll_ctl(epoll, EpollCtlAdd, (int)socket.Handle, ref e) != 0)
            {
                close(epoll);
                epoll = -1;
            }
        }
    }

    /// <summary>Leaves the lines with input in <paramref name="ready"/>, waiting up to the timeout for the first.</summary>
    public void Wait(List<UdpClientTransport> ready, int timeoutMicroseconds)
    {
        if (epoll < 0)
        {
            UdpClientTransport.WaitForInput(lines, ready, timeoutMicroseconds);
            return;
        }
        ready.Clear();
        var timeout = new WaitTime { seconds = timeoutMicroseconds / 1_000_000, nanoseconds = timeoutMicroseconds % 1_000_000 * 1000L };
        int n = epoll_pwait2(epoll, events, events.Length, ref timeout, IntPtr.Zero, 0);
        for (int i = 0; i < n; i++)
            ready.Add(lines[(int)events[i].data]);
    }

    public void Dispose()
    {
        if (epoll >= 0)
            close(epoll);
    }
}
