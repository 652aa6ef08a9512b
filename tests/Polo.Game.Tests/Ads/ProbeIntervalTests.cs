/*
 * Checks when Internet starts probes and how soon the status icon follows, with fake services and
 * a fixed frame time in place of a network and a real clock. The Monitor helper builds the device,
 * the component and a FakeProbe that notes the frame of each start. Tests step a known number of
 * frames and compare StartedFrames, or the icon's sprite, with the expected values. The caller
 * disposes the returned device.
 */
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Ads;
using Polo.Game.Platform.Connectivity;

namespace Polo.Game.Tests.Ads;

/// <summary>When the monitor probes, on the device's own frame clock.</summary>
public class ProbeIntervalTests
{
    private static (Device Device, Internet Internet, FakeProbe Probe) Monitor(float frameSeconds, float interval = Internet.DefaultCheckInterval)
    {
        var device = new Device(new DeviceOptions { Name = "interval", FixedFrameTime = frameSeconds });
        // Handed the device's clock so that it can record the frame number of each start.
        var probe = new FakeProbe { Frames = device.Time };
        device.SetService<INetworkReachability>(new FakeReachability());
        device.SetService<IWebProbe>(probe);
        var internet = device.Build(() =>
        {
            var i = new GameObject(device, "Internet").AddComponent<Internet>();
            // Set during the build, before any frame has run, so the first period is already
            // measured against it.
            i.checkInterval = interval;
            return i;
        });
        return (device, internet, probe);
    }

    // The first probe is at start (frame 1); the next in the first frame whose accumulated time is
    // strictly past the interval, counted again from 0 in that frame. 40 frames of 0.5 s make exactly
    // 20 s, which is not yet past it; float sums of 0.016 s pass 20 s in frame 1250.
    [Theory]
    [InlineData(0.016f, 20f, 1250)]
    [InlineData(0.5f, 20f, 41)]
    [InlineData(0.25f, 1f, 5)]
    [InlineData(0.1f, 20f, 200)]
    public void Probes_start_at_start_then_each_time_the_interval_is_passed(float frameSeconds, float interval, int period)
    {
        var (device, _, probe) = Monitor(frameSeconds, interval);
        using (device)
        {
            // Runs three frames past the second periodic probe and stops short of a third. With a
            // period of 5 that is 13 frames: probes at 1, 5 and 10, the next not before 15.
            for (var i = 0; i < 2 * period + 3; i++) device.Step();
            Assert.Equal([1, period, 2 * period], probe.StartedFrames);
        }
    }

    [Fact]
    public void No_periodic_probe_while_the_time_scale_is_0_or_the_interval_switch_is_off()
    {
        var (device, internet, probe) = Monitor(0.5f);
        using (device)
        {
            device.Time.TimeScale = 0f;
            for (var i = 0; i < 100; i++) device.Step();
            // The probe at start runs even at time scale 0; the 50 s of frames after it add
            // nothing to the interval.
            Assert.Equal([1], probe.StartedFrames);

            device.Time.TimeScale = 1f;
            internet.checkInternetAtInterval = false;
            for (var i = 0; i < 100; i++) device.Step();
            Assert.Equal([1], probe.StartedFrames);

            using (device.Enter()) internet.CheckInternet();
            // The switch governs periodic probes only; a direct call still starts one.
            Assert.Equal(2, probe.StartedFrames.Count);
        }
    }

    [Fact]
    public void The_icon_follows_the_flag_by_the_next_frame()
    {
        var (device, internet, probe) = Monitor(1f / 60f);
        using (device)
        {
            // Set before the first frame, so the probe made at start already finds no internet.
            probe.Online = false;
            var on = new Sprite("SignalOn");
            var off = new Sprite("SignalOff");
            var icon = device.Build(() =>
            {
                var go = new GameObject(device, "Status");
                go.AddComponent<Image>();
                var status = go.AddComponent<InternetStatus>();
                status.availableSprite = on;
                status.notAvailableSprite = off;
                return status;
            });
            device.Step();
            Assert.Same(off, icon.statusImage!.sprite);

            probe.Online = true;
            // Changing the fake's answer alone moves nothing; a new probe has to fetch it.
            using (device.Enter()) internet.CheckInternet();
            device.Step();
            Assert.Same(on, icon.statusImage.sprite);
        }
    }
}
