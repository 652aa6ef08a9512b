using System.IO.Compression;
using System.Numerics;
using System.Text;
using Polo.Engine.Rendering;
using Polo.Engine.Replay;

namespace Polo.Engine.Tests.Replay;

public class RecordingTests
{
    private static readonly string[] Names = ["clock", "goals"];

    /// <summary>
    /// A small scene over 40 frames: a cube that moves, turns and fades under a scaled parent, a made mesh
    /// with vertex colours, one that blinks and is then destroyed, and one that comes late. Every
    /// frame goes to each sink; the drawn poses are noted as the scene had them.
    /// </summary>
    private static List<Dictionary<string, DrawnPose>> Play(params IDrawnSink[] sinks)
    {
        var device = new Device();
        var parent = new GameObject(device, "Parent");
        parent.transform.localScale = new Vector3(2f, 1f, 2f);
        var mover = Shape(device, "Mover", Mesh.Create(PrimitiveType.Cube), Color.Red);
        mover.transform.SetParent(parent.transform, worldPositionStays: false);
        var made = Mesh.Combine("Made", (PrimitiveType.Sphere, Matrix4x4.Identity), (PrimitiveType.Cube, Matrix4x4.CreateTranslation(0, 1, 0)));
        made.colors = [.. made.vertices.Select((_, i) => new Color(i % 2, 0.5f, 0.25f))];
        var still = Shape(device, "Still", made, Color.White, Color.Blue);
        still.transform.position = new Vector3(3, 0, 3);
        var blinker = Shape(device, "Blinker", Mesh.Create(PrimitiveType.Sphere), Color.Green);
        GameObject? late = null;
        var captures = sinks.Select(s => new DrawnCapture(s)).ToList();
        var seen = new List<Dictionary<string, DrawnPose>>();
        for (var f = 0; f < 40; f++)
        {
            mover.transform.localPosition = new Vector3(f * 0.5f, MathF.Sin(f), 0);
            mover.transform.localRotation = Quaternion.CreateFromYawPitchRoll(f * 0.1f, 0, 0);
            // It fades as it goes, as a shadow does.
            mover.GetComponent<MeshRenderer>()!.material.color = new Color(1f, 0f, 0f, 1f - f / 40f);
            if (blinker.IsAlive()) blinker.SetActive(f % 3 != 0);
            if (f == 20) device.Destroy(blinker);
            if (f == 10) late = Shape(device, "Late", Mesh.Create(PrimitiveType.Capsule), Color.Yellow);
            if (late is not null) late.transform.position = new Vector3(-f, 0, 0);
            device.Step(0.02f);
            ReadOnlySpan<float> values = [40 - f, f / 10];
            var view = new DrawnView(new Vector3(0, 10, -f), Quaternion.Identity, 50f + f);
            foreach (var c in captures) c.Capture(device.Roots, f * 0.02, values, view);
            seen.Add(device.Roots.Where(r => r.activeSelf).SelectMany(r => r.GetComponentsInChildren<MeshRenderer>())
                .ToDictionary(r => r.gameObject.name, r => new DrawnPose(r.transform.position, r.transform.rotation, r.transform.lossyScale, true, r.material.color)));
        }
        return seen;
    }

    private static GameObject Shape(Device d, string name, Mesh mesh, params Color[] colours)
    {
        var go = new GameObject(d, name);
        MeshRenderer.AddTo(go, mesh, [.. colours.Select(c => new Material(c))]);
        return go;
    }

    private static byte[] Recorded()
    {
        var file = new MemoryStream();
        using (var writer = new RecordingWriter(file, Names)) Play(writer);
        return file.ToArray();
    }

    [Fact]
    public void A_recording_read_back_plays_every_mesh_where_the_scene_drew_it()
    {
        var file = new MemoryStream();
        var memory = new DrawnHistory(Names);
        List<Dictionary<string, DrawnPose>> seen;
        using (var writer = new RecordingWriter(file, Names)) seen = Play(writer, memory);
        var (read, problem) = RecordingReader.Read(new MemoryStream(file.ToArray()));
        Assert.Null(problem);
        Assert.Equal(40, read!.FrameCount);
        Assert.Equal(memory.Tracks.Select(t => t.Look.Name), read.Tracks.Select(t => t.Look.Name));
        var made = read.Tracks.Single(t => t.Look.Name == "Still").Look;
        Assert.Equal(memory.Tracks.Single(t => t.Look.Name == "Still").Look.Mesh.colors, made.Mesh.colors);
        Assert.Equal([Color.White, Color.Blue], made.Materials.Select(m => m.color));
        for (var f = 0; f < 40; f++)
        {
            var time = read.TimeOf(f);
            Assert.Equal([40 - f, f / 10], Names.Select((_, v) => read.ValueAt(v, time)));
            Assert.Equal(50f + f, read.ViewAt(time)!.Value.FieldOfView);
            for (var id = 0; id < read.Tracks.Count; id++)
            {
                var name = read.Tracks[id].Look.Name;
                var pose = read.PoseAt(id, time);
                Assert.Equal(seen[f].TryGetValue(name, out var drawn) ? drawn : DrawnPose.Hidden, pose.Shown ? pose : DrawnPose.Hidden);
                Assert.Equal(memory.PoseAt(id, time), pose);
            }
        }
    }

    [Fact]
    public void A_history_that_forgets_its_oldest_frames_keeps_what_still_held_at_the_first_it_keeps()
    {
        var whole = new DrawnHistory(Names);
        var ring = new DrawnHistory(Names);
        var seen = Play(whole, ring);
        ring.Forget(whole.TimeOf(25));
        Assert.Equal(15, ring.FrameCount);
        for (var f = 25; f < 40; f++)
        {
            for (var id = 0; id < whole.Tracks.Count; id++) Assert.Equal(whole.PoseAt(id, whole.TimeOf(f)), ring.PoseAt(id, whole.TimeOf(f)));
        }
        // The still mesh last changed in the first frame.
        var still = ring.Tracks.ToList().FindIndex(t => t.Look.Name == "Still");
        Assert.Equal(seen[25]["Still"], ring.PoseAt(still, ring.StartTime));
    }

    [Fact]
    public void Between_two_frames_a_mesh_moves_and_changes_colour_smoothly_and_one_that_appears_does_not_fade_in()
    {
        var history = new DrawnHistory([]);
        var a = history.AddLook(new DrawnLook("A", Mesh.Create(PrimitiveType.Cube), [new Material(Color.White)], false));
        history.BeginFrame(0, [], null);
        history.Put(a, new DrawnPose(Vector3.Zero, Quaternion.Identity, Vector3.One, true, Color.White));
        history.BeginFrame(1, [], null);
        history.Put(a, new DrawnPose(new Vector3(2, 0, 0), Quaternion.Identity, Vector3.One, true, Color.Black));
        var b = history.AddLook(new DrawnLook("B", Mesh.Create(PrimitiveType.Cube), [], false));
        history.Put(b, new DrawnPose(new Vector3(5, 0, 0), Quaternion.Identity, Vector3.One, true, Color.White));
        Assert.Equal(new Vector3(0.5f, 0, 0), history.PoseAt(a, 0.25).Position);
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f), history.PoseAt(a, 0.25).Tint);
        Assert.False(history.PoseAt(b, 0.75).Shown);
        Assert.True(history.PoseAt(b, 1).Shown);

        // The stand-ins show it so, each with a material of its own.
        var stage = new GameObject(new Device(), "Stage").transform;
        var playback = new DrawnPlayback(history, stage);
        playback.Seek(0.25);
        playback.Show();
        Assert.Equal(["A"], stage.Children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name));
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f), stage.Find("A")!.gameObject.GetComponent<MeshRenderer>()!.material.color);
        Assert.Equal(Color.White, history.Tracks[a].Look.Materials[0].color);
    }

    [Theory]
    // asked, held
    [InlineData(0.1f, 0.25f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 2f)]
    [InlineData(10f, 4f)]
    [InlineData(float.NaN, 1f)]
    public void Playback_runs_from_a_quarter_to_four_times_and_never_past_its_ends(float asked, float held)
    {
        var history = new DrawnHistory([]);
        for (var t = 0; t <= 10; t++) history.BeginFrame(t, [], null);
        var playback = new DrawnPlayback(history, new GameObject(new Device(), "Stage").transform) { Speed = asked };
        Assert.Equal(held, playback.Speed);
        playback.Advance(2f);
        Assert.Equal(2.0 * held, playback.Position, 5);
        playback.Paused = true;
        playback.Advance(2f);
        Assert.Equal(2.0 * held, playback.Position, 5);
        playback.Seek(-5);
        Assert.Equal(0, playback.Position);
        playback.Seek(50);
        Assert.True(playback.Finished);
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty", _ => [], "not a Polo recording" },
        { "foreign", _ => "\x89PNG\r\n\x1a\n0000"u8.ToArray(), "not a Polo recording" },
        { "newer", f => [.. f[..8], 2, 0, .. f[10..]], "version 2" },
        { "cut in half", f => f[..(f.Length / 2)], "ends early" },
        { "cut before its end mark", f => f[..^12], "ends early" },
        { "a byte changed", f => Flip(f, f.Length * 2 / 3), "damaged" },
        { "more after the end", f => [.. f, .. f[10..]], "after its end mark" },
    };

    private static byte[] Flip(byte[] f, int at)
    {
        var copy = f.ToArray();
        copy[at] ^= 0x55;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_refused_in_words(string what, Func<byte[], byte[]> damage, string said)
    {
        var (history, problem) = RecordingReader.Read(new MemoryStream(damage(Recorded())));
        Assert.Null(history);
        Assert.True(problem?.Contains(said) == true, $"{what}: {problem}");
    }

    [Fact]
    public void A_body_that_unpacks_past_the_bound_is_refused_however_small_the_file()
    {
        var file = Recorded();
        Assert.Null(RecordingReader.Read(new MemoryStream(file), maxBodyBytes: file.Length * 100L).Problem);
        var (history, problem) = RecordingReader.Read(new MemoryStream(file), maxBodyBytes: file.Length);
        Assert.Null(history);
        Assert.Equal($"it unpacks to more than {file.Length} bytes", problem);
    }

    public static TheoryData<string, Action<BinaryWriter>, string> Forged => new()
    {
        { "no frames", w => End(w, 0), "no frames" },
        { "a time that is not a number", w => { Frame(w, double.NaN); End(w, 1); }, "not a number" },
        { "frames out of order", w => { Frame(w, 1); Frame(w, 0.5); End(w, 2); }, "not later" },
        { "a mesh of two billion vertices", w => { w.Write((byte)1); w.Write((byte)1); w.Write((byte)'m'); w.Write(2_000_000_000); }, "too big" },
        { "a triangle past the mesh", w => { MeshRecord(w, 3, [0, 1, 7]); End(w, 0); }, "refers to vertex 7" },
        { "a look of a mesh never sent", w => { Look(w, 4); End(w, 0); }, "mesh 4 of 0" },
        { "a pose of a mesh never seen", w => { Look(w, -4); Frame(w, 0, (3, 1f)); End(w, 1); }, "mesh 3 of 1" },
        { "more poses than meshes", w => { Frame(w, 0, (0, 1f)); End(w, 1); }, "1 changes in a frame, at most 0" },
        { "a rotation of zero", w => { Look(w, -4); Frame(w, 0, (0, 0f)); End(w, 1); }, "not a rotation" },
        { "an end that miscounts", w => { Frame(w, 0); End(w, 5); }, "says 5 frames" },
        { "a record of no kind", w => w.Write((byte)9), "unknown kind 9" },
    };

    [Theory]
    [MemberData(nameof(Forged))]
    public void A_forged_body_is_refused_before_it_is_believed(string what, Action<BinaryWriter> body, string said)
    {
        var file = new MemoryStream();
        file.Write(RecordingFormat.Magic);
        file.Write([1, 0]);
        using (var gzip = new GZipStream(file, CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(gzip))
        {
            w.Write((byte)0); // no values
            body(w);
        }
        var (history, problem) = RecordingReader.Read(new MemoryStream(file.ToArray()));
        Assert.Null(history);
        Assert.True(problem?.Contains(said) == true, $"{what}: {problem}");
    }

    private static void Frame(BinaryWriter w, double time, params (int Track, float RotationW)[] poses)
    {
        w.Write((byte)3);
        w.Write(time);
        w.Write(false);
        w.Write(poses.Length);
        foreach (var (track, rw) in poses)
        {
            w.Write(track);
            w.Write((byte)1);
            foreach (var f in new[] { 0f, 0f, 0f, 0f, 0f, 0f, rw, 1f, 1f, 1f, 1f, 1f, 1f, 1f }) w.Write(f);
        }
    }

    private static void Look(BinaryWriter w, int mesh)
    {
        w.Write((byte)2);
        w.Write((byte)1);
        w.Write((byte)'L');
        w.Write(mesh);
        w.Write(true);
        w.Write((byte)0);
    }

    private static void MeshRecord(BinaryWriter w, int vertices, int[] indices)
    {
        w.Write((byte)1);
        w.Write((byte)1);
        w.Write(Encoding.UTF8.GetBytes("m"));
        w.Write(vertices);
        w.Write((byte)0);
        for (var i = 0; i < vertices * 3; i++) w.Write(0f);
        w.Write(1);
        w.Write(indices.Length);
        foreach (var i in indices) w.Write(i);
    }

    private static void End(BinaryWriter w, int frames)
    {
        w.Write((byte)4);
        w.Write(frames);
    }
}
