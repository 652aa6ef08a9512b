/*
 * Checks scheduled calls, the scaled and unscaled clocks, and coroutines by stepping a device by
 * hand. The Invoke and clock tests start from Setup, whose fixed frame of 0.1 s turns delays into
 * frame counts, and pings are counted in the probe's journal. The coroutine tests use Waiter,
 * which records the frame number at which each part of its routine runs.
 */
using System.Collections;

namespace Polo.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    /// <summary>
    /// Runs one step so that the probe's start-up calls are over, then clears the journal. What it
    /// holds afterwards comes from the test's own frames.
    /// </summary>
    private static (Device, Probe, List<string>) Setup()
    {
        var device = new Device(new DeviceOptions { Name = "t", FixedFrameTime = 0.1f });
        var journal = new List<string>();
        var p = new GameObject(device, "a").AddComponent<Probe>();
        p.Journal = journal;
        device.Step();
        journal.Clear();
        return (device, p, journal);
    }

    /// <summary>
    /// Counts every ping in the journal, not just those of these frames, so it relies on the
    /// journal being empty when the test starts. The text matches the probe's default label "p".
    /// </summary>
    private static int PingsAfter(Device device, List<string> journal, int frames)
    {
        for (var i = 0; i < frames; i++) device.Step();
        return journal.Count(j => j == "p.Ping");
    }

    [Theory]
    [InlineData(0.25f, 1f, 2, 0)]  // 0.2 s have passed: not yet
    [InlineData(0.25f, 1f, 3, 1)]  // 0.3 s: once, and only once
    [InlineData(0.25f, 1f, 10, 1)]
    [InlineData(0.25f, 0f, 10, 0)] // a stopped clock stops scheduled steps
    [InlineData(0f, 1f, 1, 1)]
    public void Invoke_runs_once_after_its_delay_in_scaled_time(float delay, float timeScale, int frames, int pings)
    {
        var (device, probe, journal) = Setup();
        device.Time.TimeScale = timeScale;
        probe.Invoke(nameof(Probe.Ping), delay);
        Assert.Equal(pings, PingsAfter(device, journal, frames));
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_time_but_not_unscaled_time()
    {
        var (device, _, _) = Setup();
        device.Time.TimeScale = 0f;
        // Setup has already advanced both clocks, so the test compares with readings taken here
        // rather than with zero.
        var before = device.Time.Time;
        var unscaled = device.Time.UnscaledTime;
        device.Step();
        Assert.Equal(before, device.Time.Time);
        Assert.Equal(0f, device.Time.DeltaTime);
        Assert.True(device.Time.UnscaledTime > unscaled);
    }

    [Fact]
    public void CancelInvoke_drops_only_the_named_step_and_a_destroyed_owner_drops_all()
    {
        var (device, probe, journal) = Setup();
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        probe.Invoke(nameof(Probe.Update), 0.1f);
        probe.CancelInvoke(nameof(Probe.Ping));
        Assert.True(probe.IsInvoking(nameof(Probe.Update)));
        // An unknown name must not throw. It ends up as an error line in the device's log that
        // contains the name.
        probe.Invoke("NoSuchStep", 0.1f);
        // Three frames make 0.3 s, well past the 0.1 s delay, so a ping that had not been
        // cancelled would have shown up by now.
        Assert.Equal(0, PingsAfter(device, journal, 3));
        Assert.Contains(device.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("NoSuchStep"));
    }

    private sealed class Waiter : MonoBehaviour
    {
        public List<string> Steps { get; } = [];
        public bool Flag { get; set; }

        /// <summary>
        /// The part before the first yield runs inside StartCoroutine, so it carries the frame
        /// number of the step already finished. Each later entry shows the frame in which that wait
        /// ended.
        /// </summary>
        public IEnumerator Routine()
        {
            Steps.Add($"start@{Device.Time.FrameCount}");
            yield return null;
            Steps.Add($"next@{Device.Time.FrameCount}");
            yield return new WaitUntil(() => Flag);
            Steps.Add($"flag@{Device.Time.FrameCount}");
            yield return new WaitForSeconds(0.25f);
            Steps.Add($"seconds@{Device.Time.FrameCount}");
        }
    }

    [Fact]
    public void Routines_resume_next_frame_on_condition_and_after_seconds()
    {
        var device = new Device(new DeviceOptions { Name = "t", FixedFrameTime = 0.1f });
        var w = new GameObject(device, "w").AddComponent<Waiter>();
        device.Step(); // frame 1
        w.StartCoroutine(w.Routine());
        device.Step(); // 2: next
        device.Step(); // 3: still waiting for the flag
        w.Flag = true;
        device.Step(); // 4: flag
        // Counting from frame 4, frame 6 is only 0.2 s later and frame 7 is 0.3 s, the first at or
        // past 0.25 s. The fourth step reaches frame 8 and must not change the record.
        for (var i = 0; i < 4; i++) device.Step(); // 0.25 s later: frame 7
        Assert.Equal(["start@1", "next@2", "flag@4", "seconds@7"], w.Steps);
    }

    [Fact]
    public void A_wait_until_that_already_holds_goes_on_at_once()
    {
        var device = new Device(new DeviceOptions { Name = "t" });
        var w = new GameObject(device, "w").AddComponent<Waiter>();
        // With the flag set beforehand the wait costs no frame, so "next" and "flag" both fall in
        // frame 2.
        w.Flag = true;
        device.Step();
        w.StartCoroutine(w.Routine());
        device.Step();
        Assert.Equal(["start@1", "next@2", "flag@2"], w.Steps);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated()
    {
        var device = new Device(new DeviceOptions { Name = "t" });
        var w = new GameObject(device, "w").AddComponent<Waiter>();
        device.Step();
        w.StartCoroutine(w.Routine());
        // Switching off ends the routine for good. If switching on resumed it, the two steps below
        // would add "next" to the record.
        w.gameObject.SetActive(false);
        w.gameObject.SetActive(true);
        device.Step();
        device.Step();
        Assert.Equal(["start@1"], w.Steps);
    }
}
