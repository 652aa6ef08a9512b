/*
 * Checks the rendering components by their results, without stepping a frame: which camera is on
 * top, which material slot draws a submesh, and where a line's points lie and what colour they
 * take. Each test builds its objects on the Device held by the class.
 */
using System.Numerics;
using Polo.Engine.Rendering;

namespace Polo.Engine.Tests.Rendering;

public class ComponentTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// device and objects do not leak between them.
    /// </summary>
    private readonly Device device = new();

    [Theory]
    // depths of three cameras, which are enabled, expected top camera (index or -1)
    [InlineData(new[] { 0f, 1f, 2f }, new[] { true, true, true }, 2)]
    [InlineData(new[] { 0f, 5f, 2f }, new[] { true, false, true }, 2)]
    [InlineData(new[] { -1f, -1f, -3f }, new[] { true, true, true }, 1)]
    [InlineData(new[] { 0f, 1f, 2f }, new[] { false, false, false }, -1)]
    public void The_enabled_camera_of_highest_depth_is_on_top(float[] depths, bool[] enabled, int expected)
    {
        var cameras = depths.Select((d, i) =>
        {
            var cam = new GameObject(device, $"Camera{i}").AddComponent<Camera>();
            cam.depth = d;
            cam.enabled = enabled[i];
            return cam;
        }).ToArray();
        // On equal depths the later camera in the list wins: -1, -1, -3 gives index 1. Disabled
        // cameras are passed over, so 0, 5, 2 with the middle one off gives index 2. With none
        // enabled the result is null, written as -1 in the rows.
        var top = Camera.Topmost(cameras);
        Assert.Equal(expected < 0 ? null : cameras[expected], top);
    }

    [Fact]
    public void A_camera_on_an_inactive_object_does_not_draw()
    {
        var front = new GameObject(device, "Front").AddComponent<Camera>();
        front.depth = 10;
        var back = new GameObject(device, "Back").AddComponent<Camera>();
        // The camera itself stays enabled and has depth 10, so it is the inactive object that must
        // keep it out of both results.
        front.gameObject.SetActive(false);
        Assert.Same(back, Camera.Topmost([front, back]));
        Assert.Equal([back], Camera.InDrawOrder([front, back]));
    }

    [Fact]
    public void Replacing_the_material_slots_is_done_as_a_whole()
    {
        var renderer = new GameObject(device, "Mallet").AddComponent<MeshRenderer>();
        Material[] slots = [new(Color.Red, "a"), new(Color.Green, "b")];
        renderer.sharedMaterials = slots;
        // Neither this write to the array that was assigned nor the later one to the array that
        // was read may reach the renderer; only assigning the property replaces slots.
        slots[0] = new Material(Color.Blue, "changed later");
        var read = renderer.materials;
        read[1] = new Material(Color.Black, "changed copy");
        Assert.Equal(["a", "b"], renderer.sharedMaterials.Select(m => m.name));
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentNullException would fail here.
        Assert.Throws<ArgumentException>(() => renderer.sharedMaterials = [slots[1], null!]);
    }

    /// <summary>
    /// A null name has two causes: the mesh lacks that submesh (the cube asked for submesh 1
    /// despite three slots), or there is no slot for it (two slots, submesh 2). No other slot steps
    /// in.
    /// </summary>
    public static TheoryData<bool, int, int, string?> SlotCases => new()
    {
        // primitive?, slots, submesh, expected slot name
        { true, 3, 0, "slot0" },
        { true, 3, 1, null },
        { false, 3, 2, "slot2" },
        { false, 2, 2, null },
        { false, 0, 0, null },
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void Each_submesh_is_drawn_by_its_own_slot(bool primitive, int slots, int submesh, string? expected)
    {
        var renderer = new GameObject(device, "Thing").AddComponent<MeshRenderer>();
        var generated = new Mesh();
        // With three submeshes present, only the number of slots decides the outcome for the
        // generated mesh.
        generated.SetSubMeshCount(3);
        renderer.mesh = primitive ? Mesh.Create(PrimitiveType.Cube) : generated;
        renderer.sharedMaterials = [.. Enumerable.Range(0, slots).Select(i => new Material(Color.White, $"slot{i}"))];
        Assert.Equal(expected, renderer.MaterialFor(submesh)?.name);
    }

    [Fact]
    public void Line_colour_follows_the_share_of_the_length_not_the_point_index()
    {
        var line = new GameObject(device, "Aim").AddComponent<LineRenderer>();
        line.positionCount = 3;
        // The line is 1 + 3 = 4 long, so the middle point lies at 1/4 of the length and its red is
        // 0.25 on a black to white gradient. Going by index would give 1/2.
        line.SetPositions([Vector3.Zero, new(1, 0, 0), new(4, 0, 0)]);
        var g = new Gradient();
        g.SetKeys([new(Color.Black, 0), new(Color.White, 1)], [new(1f, 0), new(1f, 1)]);
        line.colorGradient = g;
        var world = line.WorldPositions();
        Assert.Equal(0.25f, line.ColorAt(1, world).r, 3);
        Assert.Equal(1f, line.ColorAt(2, world).r, 3);
    }

    [Fact]
    public void Local_line_points_move_with_their_object_and_world_ones_do_not()
    {
        var go = new GameObject(device, "Rider");
        go.transform.position = new Vector3(10, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.SetPosition(1, new Vector3(0, 0, 2));
        // The object stands at x = 10, yet the point is unchanged: a new line takes its points as
        // world positions. Once useWorldSpace is off, the same point becomes (10, 0, 0) + (0, 0,
        // 2).
        Assert.Equal(new Vector3(0, 0, 2), line.WorldPositions()[1]);
        line.useWorldSpace = false;
        Assert.Equal(new Vector3(10, 0, 2), line.WorldPositions()[1]);
    }

    [Fact]
    public void Growing_a_line_keeps_its_points_and_bad_indices_are_refused()
    {
        var line = new GameObject(device, "Aim").AddComponent<LineRenderer>();
        line.positionCount = 2;
        // Three points are given to a line of two; the call must accept this, and the first two
        // are kept.
        line.SetPositions([Vector3.One, Vector3.UnitX, Vector3.UnitY]);
        line.positionCount = 4;
        Assert.Equal(Vector3.One, line.GetPosition(0));
        Assert.Equal(Vector3.UnitX, line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
        // With four points the valid indices are 0 to 3, so 4 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(4, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(-1, Vector3.One));
    }
}
