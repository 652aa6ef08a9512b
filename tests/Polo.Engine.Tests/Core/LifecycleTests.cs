/*
 * Checks the order in which a device wakes, starts, updates, disables and destroys its scripts,
 * and how it handles exceptions, quitting and execution order. Scripts append their calls to a
 * journal list; a test runs whole frames with device.Step and compares the journal with the
 * expected sequence. MakeProbe supplies the usual setup of one object with one Probe.
 */
using System.Numerics;

namespace Polo.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Returns a device, a Probe and an emptied journal, so a test sees just the calls it causes
    /// itself. With active false the object is switched off before the component is added, which
    /// keeps Awake from running yet.
    /// </summary>
    private static (Device device, Probe probe, List<string> journal) MakeProbe(bool active = true)
    {
        var device = new Device(new DeviceOptions { Name = "t" });
        var journal = new List<string>();
        Probe probe;
        var go = new GameObject(device, "a");
        if (!active) go.SetActive(false);
        probe = go.AddComponent<Probe>();
        probe.Journal = journal;
        journal.Clear();
        return (device, probe, journal);
    }

    [Fact]
    public void Steps_run_in_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        var (device, probe, journal) = MakeProbe();
        device.Step();
        // Awake and OnEnable are absent because they ran inside AddComponent, before the journal
        // was cleared.
        Assert.Equal(["p.Start", "p.Update", "p.LateUpdate"], journal);

        journal.Clear();
        // Destroy takes effect at the end of the next step: the script still gets its Update and
        // LateUpdate, then OnDisable and OnDestroy, and the object leaves Roots.
        device.Destroy(probe.gameObject);
        Assert.False(probe.IsDestroyed);
        device.Step();
        Assert.Equal(["p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], journal);
        Assert.True(probe.gameObject.IsDestroyed);
        Assert.Empty(device.Roots);
    }

    [Fact]
    public void Template_children_exist_before_any_awake_and_pose_is_set_first()
    {
        var device = new Device(new DeviceOptions { Name = "t" });
        var seen = new List<string>();
        var template = device.Resources.Register("Test/Pair", d =>
        {
            var root = new GameObject(d, "Root");
            // The finder is added before the child exists. If it woke at once it would report the
            // child missing, so Instantiate has to hold Awake back until the tree is complete and
            // placed.
            root.AddComponent<SiblingFinder>().Seen = seen;
            var child = new GameObject(d, "Child");
            child.transform.SetParent(root.transform);
            child.AddComponent<Probe>();
            return root;
        });
        device.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(["child found at <1, 2, 3>"], seen);
    }

    private sealed class SiblingFinder : MonoBehaviour
    {
        public List<string> Seen { get; set; } = [];

        public override void Awake() =>
            Seen.Add(transform.Find("Child") is { } c && c.gameObject.GetComponent<Probe>() is not null
                ? $"child found at {transform.position}" : "child missing");
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_reactivation_enables_it_without_a_second_awake()
    {
        var (device, probe, journal) = MakeProbe();
        device.Step();
        journal.Clear();
        probe.gameObject.SetActive(false);
        probe.gameObject.SetActive(true);
        device.Step();
        // Start is not repeated either, as it already ran in the first step.
        Assert.Equal(["p.OnDisable", "p.OnEnable", "p.Update", "p.LateUpdate"], journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_the_object_is_first_activated()
    {
        var (device, probe, journal) = MakeProbe(active: false);
        device.Step();
        // An inactive object gets no calls even when a frame runs; its first activation then
        // brings the full sequence from Awake on.
        Assert.Empty(journal);
        probe.gameObject.SetActive(true);
        device.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], journal);
    }

    [Fact]
    public void An_exception_in_a_script_is_logged_and_the_frame_goes_on()
    {
        var device = new Device(new DeviceOptions { Name = "t" });
        var journal = new List<string>();
        // The throwing script is added first, so its exception comes before the Probe's Update in
        // the same frame.
        new GameObject(device, "bad").AddComponent<Thrower>();
        new GameObject(device, "good").AddComponent<Probe>().Journal = journal;
        device.Step();
        Assert.Contains("p.Update", journal);
        Assert.Contains(device.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    private sealed class Thrower : MonoBehaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Quit_reaches_every_script_and_saves_the_store()
    {
        // The test keeps its own reference to the store so that it can read SaveCount after the
        // device is disposed.
        var store = new Polo.Engine.Prefs.MemoryPreferenceStore();
        var device = new Device(new DeviceOptions { Name = "t", Prefs = store });
        var journal = new List<string>();
        new GameObject(device, "a").AddComponent<Probe>().Journal = journal;
        device.Step();
        device.Dispose();
        Assert.Contains("p.Quit", journal);
        Assert.Equal(1, store.SaveCount);
    }

    /// <summary>
    /// Puts this script ahead of Plain, which declares no order.
    /// </summary>
    [DefaultExecutionOrder(-10)]
    private sealed class Early : MonoBehaviour
    {
        public List<string> Journal { get; set; } = [];
        public override void Update() => Journal.Add("early");
    }

    private sealed class Plain : MonoBehaviour
    {
        public List<string> Journal { get; set; } = [];
        public string Label { get; set; } = "";
        public override void Update() => Journal.Add(Label);
    }

    [Fact]
    public void A_script_with_a_lower_order_runs_first_in_the_frame_however_late_it_woke()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var journal = new List<string>();
        using (device.Enter())
        {
            var go = new GameObject(device, "a");
            go.AddComponent<Plain>().Label = "first plain";
            go.AddComponent<Plain>().Label = "second plain";
            // Early is created last, so it can run first just because of its order. The two Plain
            // scripts have equal order and keep the order they were added in.
            new GameObject(device, "b").AddComponent<Early>().Journal = journal;
            // Handing the journals out this late loses nothing, since no Update runs before Step.
            foreach (var p in go.GetComponents<Plain>()) p.Journal = journal;
        }
        device.Step();
        Assert.Equal(["early", "first plain", "second plain"], journal);
    }
}
