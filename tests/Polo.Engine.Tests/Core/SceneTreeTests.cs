/*
 * Checks how objects are found, ordered, posed and replaced in a device's scene tree. MakeTree
 * builds one fixed tree for the two lookup tests, while the other tests build small scenes of
 * their own and change them between two observations. Poses and directions are compared through
 * AssertNear, because turning vectors leaves rounding errors.
 */
using System.Numerics;

namespace Polo.Engine.Tests.Core;

public class SceneTreeTests
{
    /// <summary>
    /// An empty script that serves as a type to search for.
    /// </summary>
    private sealed class Marker : MonoBehaviour;

    /// <summary>
    /// Builds GameplayManager &gt; Canvas &gt; GameplayPanel, with HitButton and Hidden under the
    /// panel. HitButton carries the tag and the Marker. Hidden is switched off itself while its
    /// parents stay active, so only its own state can keep it from being found.
    /// </summary>
    private static Device MakeTree()
    {
        var device = new Device(new DeviceOptions { Name = "t" });
        var gm = new GameObject(device, "GameplayManager");
        var canvas = new GameObject(device, "Canvas");
        canvas.transform.SetParent(gm.transform);
        var panel = new GameObject(device, "GameplayPanel");
        panel.transform.SetParent(canvas.transform);
        var hit = new GameObject(device, "HitButton") { tag = "Hit" };
        hit.transform.SetParent(panel.transform);
        hit.AddComponent<Marker>();
        var hidden = new GameObject(device, "Hidden");
        hidden.transform.SetParent(panel.transform);
        hidden.SetActive(false);
        return device;
    }

    [Theory]
    [InlineData("HitButton", true)]
    [InlineData("GameplayManager/Canvas/GameplayPanel/HitButton", true)]
    [InlineData("Canvas/GameplayPanel/HitButton", false)] // a path starts at a root
    [InlineData("Hidden", false)]                           // inactive objects are not found by name
    [InlineData("Nobody", false)]
    public void Find_by_name_and_path(string query, bool found)
    {
        var device = MakeTree();
        // A bare name matches at any depth, so "HitButton" is found three levels down. A query
        // with slashes is matched from a root, so one starting at Canvas, a child of
        // GameplayManager, gives null.
        Assert.Equal(found, device.Find(query) is not null);
    }

    [Fact]
    public void Transform_find_walks_child_names_and_sees_inactive_children()
    {
        var device = MakeTree();
        var gm = device.Find("GameplayManager")!;
        Assert.Equal("HitButton", gm.transform.Find("Canvas/GameplayPanel/HitButton")!.gameObject.name);
        // The same object that device.Find misses for being inactive is reached here, since the
        // walk goes through child names whatever their state.
        Assert.NotNull(gm.transform.Find("Canvas/GameplayPanel/Hidden"));
        Assert.Null(gm.transform.Find("Canvas/Nope"));
        Assert.NotNull(device.FindObjectOfType<Marker>());
        Assert.Equal("HitButton", device.FindWithTag("Hit")!.name);
        Assert.NotNull(gm.GetComponentInChildren<Marker>());
    }

    [Theory]
    [InlineData("nothing", "first")]
    [InlineData("first destroyed", "second")]
    [InlineData("first switched off", "second")]
    [InlineData("first's parent switched off", "second")]
    [InlineData("first's script removed", "second")]
    [InlineData("first moved under second", "second")]
    [InlineData("a new one put before", "newcomer")]
    [InlineData("all gone", "none")]
    public void Find_object_of_type_follows_the_scene_after_it_was_asked(string change, string expected)
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var holder = new GameObject(device, "holder");
        var first = new GameObject(device, "first");
        first.transform.SetParent(holder.transform);
        first.AddComponent<Marker>();
        var second = new GameObject(device, "second");
        second.AddComponent<Marker>();
        // Asking once before the change matters: an answer remembered from this call and not
        // refreshed would show up in the second query.
        Assert.Equal("first", device.FindObjectOfType<Marker>()!.name);

        switch (change)
        {
            case "first destroyed": device.DestroyImmediate(first); break;
            case "first switched off": first.SetActive(false); break;
            case "first's parent switched off": holder.SetActive(false); break;
            case "first's script removed":
                // Destroy is followed by a step so that the removal has taken effect before the
                // search. The cases that use DestroyImmediate need no step.
                device.Destroy(first.GetComponent<Marker>());
                device.Step();
                break;
            // Both markers stay active here. second now comes before first because a parent is met
            // before its children.
            case "first moved under second": first.transform.SetParent(second.transform); break;
            case "a new one put before":
                var newcomer = new GameObject(device, "newcomer");
                newcomer.transform.SetParent(holder.transform);
                newcomer.AddComponent<Marker>();
                // newcomer was added behind first under holder, so first has to be moved to the
                // end. The expected answer then shows that sibling order decides, not creation
                // order.
                first.transform.SetAsLastSibling();
                break;
            case "all gone": device.DestroyImmediate(first); device.DestroyImmediate(second); break;
        }

        // A null result is turned into "none" so that the "all gone" case fits the same
        // comparison.
        Assert.Equal(expected, device.FindObjectOfType<Marker>()?.name ?? "none");
    }

    [Fact]
    public void Child_world_pose_follows_its_parent()
    {
        var device = new Device(new DeviceOptions { Name = "t" });
        var parent = new GameObject(device, "p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Quat.Euler(0, 90, 0); // facing +x
        var child = new GameObject(device, "c");
        // With worldPositionStays false the child takes its local pose relative to the parent. The
        // parent's quarter turn maps local +z to world +x, so two ahead of x = 10 gives x = 12.
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(0, 0, 2);   // two ahead of the parent
        AssertNear(new Vector3(12, 0, 0), child.transform.position);
        AssertNear(Vector3.UnitX, child.transform.forward);
        // Writing the world position must recompute the local one. The offset from the parent is
        // (0, 0, -3) in world space, which is 3 along the parent's own x axis.
        child.transform.position = new Vector3(10, 0, -3);
        AssertNear(new Vector3(3, 0, 0), child.transform.localPosition); // local x is world -z after a right turn
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 0, -1)]
    [InlineData(0, 0, -1)]
    public void Look_rotation_points_forward_along_the_direction(float x, float y, float z)
    {
        // The rotated unit z axis has length 1, so an input such as (-1, 0, -1) must be normalized
        // to about (-0.707, 0, -0.707) before the two can match.
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        AssertNear(dir, Vector3.Transform(Vector3.UnitZ, Quat.LookRotation(dir)));
    }

    [Fact]
    public void Loading_a_scene_at_the_end_of_the_frame_keeps_only_persistent_objects()
    {
        var device = new Device(new DeviceOptions { Name = "t" });
        // Counts runs of the scene's builder: one from LoadSceneNow and one from the later
        // LoadScene make 2.
        var built = 0;
        device.Scenes.Register(1, "One", d => { built++; new GameObject(d, "SceneThing"); });
        device.Scenes.LoadSceneNow(1);
        var keep = new GameObject(device, "Keeper");
        device.DontDestroyOnLoad(keep);
        device.Scenes.LoadScene(1);
        // LoadScene only asks for the change. Until the next step finishes, the old scene's
        // objects are still there.
        Assert.NotNull(device.Find("SceneThing"));
        // The reloaded scene makes another object of the same name, so the old one must be held by
        // reference to see that it was destroyed.
        var old = device.Roots.First(r => r.name == "SceneThing");
        device.Step();
        Assert.True(old.IsDestroyed);
        Assert.Equal(2, built);
        // Names are sorted first, so the order of the roots is not part of the check, but a second
        // SceneThing left over would fail it.
        Assert.Equal(["Keeper", "SceneThing"], device.Roots.Select(r => r.name).Order());
    }

    /// <summary>
    /// Passes when the points are less than 0.0001 apart, and otherwise prints both.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
