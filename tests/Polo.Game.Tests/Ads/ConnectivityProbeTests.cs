/*
 * Runs the Internet component with a real HttpWebProbe against a LocalHttpServer on loopback, and
 * checks how statuses, time-outs and refused connections move its flag. The nested Monitor
 * registers a fake reachability and the real probe as services on a device and then builds the
 * component. A test chooses the server's behaviour first, steps frames by hand, and reads the
 * flag, the log and the server's request count. The sockets work in real time, so waiting loops
 * sleep between looks and give up after Patience.
 */
using Polo.Engine;
using Polo.Game.Ads;
using Polo.Game.Platform.Connectivity;

namespace Polo.Game.Tests.Ads;

/// <summary>The monitor with the real web probe against a local server.</summary>
public class ConnectivityProbeTests
{
    /// <summary>
    /// Longer than the monitor's default 5 s time-out, so a probe that times out still ends within
    /// the wait and the test fails on its asserts instead.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private sealed class Monitor : IDisposable
    {
        public Monitor(Uri address, double timeoutSeconds = 5, bool reachable = true)
        {
            Device = new Device(new DeviceOptions { Name = "probe" });
            Probe = new HttpWebProbe(Device, new ConnectivitySettings { ProbeAddress = address, Timeout = TimeSpan.FromSeconds(timeoutSeconds) });
            // Both services are registered before the component is built, so it cannot run a frame
            // without them.
            Device.SetService<INetworkReachability>(new FakeReachability { IsNetworkReachable = reachable });
            Device.SetService<IWebProbe>(Probe);
            Internet = Device.Build(() =>
            {
                var internet = new GameObject(Device, "Internet").AddComponent<Internet>();
                // Leaves only the probe made at start, which is what lets tests expect exactly one
                // request.
                internet.checkInternetAtInterval = false;
                return internet;
            });
        }

        public Device Device { get; }
        public HttpWebProbe Probe { get; }
        public Internet Internet { get; }
        /// <summary>
        /// Counts the lines of both outcomes, so 0 means no probe has been settled. The flag alone
        /// could not tell, as false is also its value when no answer has come.
        /// </summary>
        public int Answers => Device.Log.Lines.Count(l => l.Text is Internet.AvailableLine or Internet.NotAvailableLine);

        /// <summary>Steps frames in real time until the first probe has answered.</summary>
        public void StepUntilAnswered()
        {
            var deadline = DateTime.UtcNow + Patience;
            Device.Step();
            while (Answers == 0)
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("The probe never ended.");
                // The sleep gives the socket work real time; the step after it lets the frame loop
                // take an outcome posted meanwhile.
                Thread.Sleep(5);
                Device.Step();
            }
        }

        public void Dispose()
        {
            // The probe goes before the device it was built on, because its outcomes are delivered
            // through that device's frames.
            Probe.Dispose();
            Device.Dispose();
        }
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(399, true)]
    [InlineData(400, false)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public void A_probe_answered_with_a_status_below_400_finds_the_internet(int status, bool available)
    {
        using var server = new LocalHttpServer(status);
        using var monitor = new Monitor(server.Address);
        monitor.StepUntilAnswered();
        Assert.Equal(available, monitor.Internet.IsAvailable);
        Assert.True(monitor.Device.Log.Contains(available ? Internet.AvailableLine : Internet.NotAvailableLine));
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void A_server_that_never_answers_means_no_internet_once_the_time_out_has_passed()
    {
        using var server = new LocalHttpServer(status: null);
        using var monitor = new Monitor(server.Address, timeoutSeconds: 0.3);
        // Raised by hand so that false afterwards proves the probe lowered it.
        monitor.Internet.IsAvailable = true;
        var started = DateTime.UtcNow;
        monitor.StepUntilAnswered();
        Assert.False(monitor.Internet.IsAvailable);
        Assert.True(monitor.Device.Log.Contains(Internet.NotAvailableLine));
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromSeconds(0.3));
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void A_refused_connection_means_no_internet()
    {
        Uri address;
        // Opened only to obtain a port from the system and closed at once, so nothing listens
        // there when the probe connects.
        using (var closed = new LocalHttpServer(200)) address = closed.Address;
        using var monitor = new Monitor(address);
        monitor.StepUntilAnswered();
        Assert.False(monitor.Internet.IsAvailable);
    }

    [Fact]
    public void With_no_network_at_all_the_flag_drops_in_the_first_frame_and_nothing_is_sent()
    {
        using var server = new LocalHttpServer(200);
        using var monitor = new Monitor(server.Address, reachable: false);
        monitor.Internet.IsAvailable = true;
        monitor.Device.Step();
        Assert.False(monitor.Internet.IsAvailable);
        Assert.True(monitor.Device.Log.Contains(Internet.NotAvailableLine));
        // Gives a request sent by mistake time to arrive; without the wait, 0 could be read too
        // early.
        Thread.Sleep(100);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public async Task Frames_go_on_while_a_probe_waits_and_its_answer_lands_on_the_frame_loop()
    {
        using var server = new LocalHttpServer(status: null);
        // A time-out beyond Patience keeps the held request from ending by itself while the test
        // waits for it.
        using var monitor = new Monitor(server.Address, timeoutSeconds: 30);
        monitor.Device.Step();
        var deadline = DateTime.UtcNow + Patience;
        while (server.Requests == 0 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        // The request is held by the server, yet each frame returns at once.
        monitor.Device.Step();
        monitor.Device.Step();
        Assert.Equal(0, monitor.Answers);

        // A second probe, begun directly to have its request object in hand. The status set next
        // serves it even if it reaches the server later.
        var request = monitor.Probe.Begin();
        server.Answer(200);
        // Waits for the background part only; IsDone and the flag change when a frame takes the
        // outcome.
        await request.Background.WaitAsync(Patience);
        // The outcome has been posted but no frame has taken it yet.
        Assert.False(request.IsDone);
        Assert.False(monitor.Internet.IsAvailable);
        monitor.Device.Step();
        Assert.True(request.IsDone);
        Assert.True(request.Outcome.Reached);
    }
}
