using Polo.Engine;

namespace Polo.Game.Ads.Kits;

/// <summary>
/// An ad network's own timers, on the device's unscaled frame time: loads go on while the game
/// is paused behind an ad. Work is run from a device pump, so always on the frame loop and never
/// inside the call that scheduled it.
/// </summary>
internal sealed class AdScheduler
{
    private readonly Device device;
    private readonly List<(double Due, long Order, Action Work)> pending = [];
    private double now;
    private long order;

    public AdScheduler(Device device)
    {
        this.device = device;
        device.AddPump(Tick);
    }

    /// <summary>Runs the work once this many seconds have passed; 0 means the next frame.</summary>
    public void After(double seconds, Action work) => pending.Add((now + Math.Max(0, seconds), order++, work));

    private void Tick()
    {
        now += device.Time.UnscaledDeltaTime;
        if (pending.Count == 0) return;
        var due = pending.Where(p => p.Due <= now).OrderBy(p => p.Due).ThenBy(p => p.Order).ToList();
        pending.RemoveAll(p => p.Due <= now);
        foreach (var (_, _, work) in due)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                // One broken handler must not swallow the other networks' notices.
                device.Log.Error($"Ad notice failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
