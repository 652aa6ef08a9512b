/*
 * Runs coroutines by stepping their enumerators until they yield a wait. Start advances a new
 * routine at once, and RunDue later resumes it when Ready says its wait is over. Each Coroutine
 * keeps a stack of enumerators, so a nested one runs to its end before its parent goes on. A
 * routine leaves the list when it ends, throws, is stopped, or uses up its step limit, or when
 * RunDue finds its owner destroyed or inactive.
 */
using System.Collections;

namespace Polo.Engine;

internal sealed class Routines(Device device)
{
    private readonly List<Coroutine> running = [];

    public int Count => running.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        co.Stack.Push(routine);
        running.Add(co);
        // May finish the routine at once, so the returned coroutine can already be done.
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        co.Done = true;
        running.Remove(co);
    }

    public void StopAll(MonoBehaviour owner)
    {
        foreach (var co in running.Where(c => c.Owner == owner).ToArray()) Stop(co);
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    public void RunDue()
    {
        // Resumed code can start or stop routines, so the loop walks a snapshot, and the Done
        // check skips those stopped earlier in the pass.
        foreach (var co in running.ToArray())
        {
            if (co.Done) continue;
            // An inactive owner ends the routine for good; reactivating the object does not resume
            // it.
            if (co.Owner.IsDestroyed || !co.Owner.gameObject.activeInHierarchy) { Stop(co); continue; }
            if (Ready(co)) Advance(co);
        }
    }

    private bool Ready(Coroutine co) => co.Waiting switch
    {
        null => device.Time.FrameCount >= co.WakeFrame,
        WaitForSeconds => device.Time.Time >= co.WakeTime,
        WaitForSecondsRealtime => device.Time.UnscaledTime >= co.WakeTime,
        WaitUntil w => w.Condition(),
        WaitWhile w => !w.Condition(),
        Coroutine other => other.Done,
        _ => true,
    };

    private void Advance(Coroutine co)
    {
        // Steps run until a wait that is not yet over; a nested routine runs at once.
        for (var guard = 0; guard < 10_000; guard++)
        {
            if (co.Stack.Count == 0) { Finish(co); return; }
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                device.Log.Error($"Routine of {co.Owner} failed: {e}");
                Finish(co);
                return;
            }
            // Popping returns to the parent within the same call, without costing a frame.
            if (!moved) { co.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.Waiting = w; co.WakeTime = device.Time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Waiting = w; co.WakeTime = device.Time.UnscaledTime + w.Seconds;
                    return;
                case WaitUntil or WaitWhile or Coroutine:
                    co.Waiting = y;
                    // A condition that already holds costs no frame.
                    if (Ready(co)) continue;
                    return;
                default:
                    // Any other yielded value, null included, waits one frame: yielded in frame
                    // 10, it resumes in frame 11.
                    co.Waiting = null; co.WakeFrame = device.Time.FrameCount + 1;
                    return;
            }
        }
        device.Log.Error($"Routine of {co.Owner} never waits; stopped.");
        Finish(co);
    }

    private void Finish(Coroutine co)
    {
        co.Done = true;
        running.Remove(co);
    }
}
