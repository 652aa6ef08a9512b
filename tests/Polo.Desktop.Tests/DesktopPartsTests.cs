/*
 * Checks the parts of the desktop program that can be worked out without opening a window: capture
 * paths, blob shadows, text layout, frame statistics, and the detection of a display and of sound.
 * The methods under test are called directly with plain values. Where one would ask the machine,
 * the test passes a function that answers from the table row, so the results do not depend on the
 * environment variables or devices present.
 */
using System.Numerics;
using Polo.Desktop.Hosting;
using Polo.Desktop.Platform;
using Polo.Desktop.Rendering;
using Polo.Engine.Ui;

namespace Polo.Desktop.Tests;

public class DesktopPartsTests
{
    [Theory]
    [InlineData(@"F:\638712345678901234.png", "/caps/638712345678901234.png")]
    [InlineData("f:/shots/a.png", "/caps/shots/a.png")]
    [InlineData("/tmp/polo/a.png", "/tmp/polo/a.png")]
    [InlineData("FF:/a.png", null)]
    public void Capture_paths_with_a_drive_letter_land_in_the_capture_folder(string requested, string? expected)
    {
        var resolved = ScreenCapture.Resolve(requested, "/caps");
        // A null in the table means the path is treated as an ordinary one. "FF:" has two letters
        // before the colon, so it is no drive and resolves against the current folder.
        Assert.Equal(expected ?? Path.GetFullPath(requested), resolved);
    }

    /// <summary>
    /// No shadow is expected for a box at or just above the ground, for one as high as 7, or for a
    /// sheet with no thickness, however wide.
    /// </summary>
    [Theory]
    // min y, max y, width: whether there is a shadow and how dark
    [InlineData(0f, 1f, 1f, false, 0f)]
    [InlineData(0.01f, 1f, 1f, false, 0f)]
    [InlineData(1f, 2f, 1f, true, 0.2667f)]
    [InlineData(3f, 3.5f, 0.5f, true, 0.16f)]
    [InlineData(7f, 8f, 1f, false, 0f)]
    [InlineData(1f, 1f, 10f, false, 0f)]
    public void Only_things_off_the_ground_cast_a_blob_and_it_fades_with_height(float minY, float maxY, float width, bool shadow, float alpha)
    {
        // The box is half as deep as it is wide, so mixing up the two axes would show: width 1
        // puts the centre at (2.5, 5.25).
        var s = BlobShadows.Shadow(new Vector3(2, minY, 5), new Vector3(2 + width, maxY, 5 + width / 2));
        Assert.Equal(shadow, s is not null);
        if (s is not { } blob) return;
        Assert.Equal(new Vector2(2 + width / 2, 5 + width / 4), blob.Centre);
        Assert.Equal(alpha, blob.Alpha, 3);
        Assert.True(blob.Radius >= width / 2);
    }

    [Theory]
    // x, z and bottom of the caster: the height its blob lies at
    [InlineData(0f, 0f, 2f, -0.29f)]   // over the stripe, which lies on the surround
    [InlineData(30f, 0f, 2f, -0.31f)]  // past the stripe: the surround
    [InlineData(0f, 0f, -0.295f, -0.31f)] // a hoof sunk into the stripe falls to what is under it
    [InlineData(0f, 0f, 0.5f, -0.29f)] // a ball under a belly is not ground
    [InlineData(90f, 0f, 2f, 0f)]      // off the field altogether
    public void A_blob_lies_on_the_highest_flat_ground_under_it(float x, float z, float bottom, float expected)
    {
        var pieces = new (Vector3 Min, Vector3 Max)[]
        {
            (new(-50, -0.41f, -50), new(50, -0.31f, 50)), // surround
            (new(-20, -0.39f, -5), new(20, -0.29f, 5)),   // stripe
            (new(-0.3f, -0.3f, -0.3f), new(0.3f, 0.3f, 0.3f)), // ball
        };
        // The ball's top, 0.3, is below a caster at height 2. The first row can therefore give the
        // stripe's -0.29 only if IsGround leaves the ball out.
        var ground = pieces.Where(p => BlobShadows.IsGround(p.Min, p.Max)).ToList();
        // Only tops at or below the caster count. A bottom of -0.295 is under the stripe's top at
        // -0.29, so the surround at -0.31 is used; where no piece lies below, the answer is 0.
        Assert.Equal(expected, BlobShadows.GroundUnder(new Vector2(x, z), bottom, ground), 3);
    }

    [Fact]
    public void A_rotated_box_shadows_the_ground_it_covers()
    {
        // The box is stretched to 4 along x first, and the quarter turn then lays that length
        // along z. With the rotation before the scale, the bounds would come out differently.
        var world = Matrix4x4.CreateScale(4, 0.2f, 0.2f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1, 0);
        var (min, max) = BlobShadows.WorldBounds(new Vector3(-0.5f), new Vector3(0.5f), world);
        Assert.Equal(4f, max.Z - min.Z, 3);
        Assert.Equal(0.2f, max.X - min.X, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 20)]
    [InlineData(TextAnchor.MiddleCenter, 60, 40)]
    [InlineData(TextAnchor.LowerRight, 110, 60)]
    [InlineData(TextAnchor.LowerCenter, 60, 60)]
    public void Lines_sit_where_their_alignment_says(TextAnchor anchor, float x, float y)
    {
        // A 200x100 box at (10, 20) holding two lines 30 high; the line is 100 wide. The block's top is one line above the second.
        var at = TextLayout.LinePosition(new Rect(10, 20, 200, 100), anchor, 100, 30, 2, 1) - new Vector2(0, 30);
        Assert.Equal(new Vector2(x, y), at);
    }

    [Theory]
    [InlineData("one two three", 7, new[] { "one two", "three" })]
    [InlineData("one\ntwo", 100, new[] { "one", "two" })]
    [InlineData("unbreakable", 3, new[] { "unbreakable" })]
    [InlineData("", 10, new[] { "" })]
    public void Labels_wrap_at_spaces_to_fit_their_width(string text, float width, string[] expected)
    {
        // The measuring function counts one unit per character, so "one two" fills a width of 7
        // exactly and still fits. A word wider than the limit stays whole, and empty text gives
        // one empty line.
        Assert.Equal(expected, TextLayout.Wrap(text, width, s => s.Length));
    }

    [Fact]
    public void The_frame_average_forgets_old_frames()
    {
        var stats = new FrameStats(window: 4);
        // Six frames go into a window of four, which pushes out both of the 100 ms ones. The
        // average of 10 ms then reads as 1000 / 10 = 100 fps.
        foreach (var ms in new[] { 100.0, 100, 10, 10, 10, 10 }) stats.Add(ms);
        Assert.Equal(10, stats.AverageMilliseconds, 6);
        Assert.Equal("fps: 100.0, frame ms: 10.00", stats.Summary());
    }

    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void A_window_needs_a_display(string? x11, string? wayland, bool available)
    {
        // Either variable is enough, and an empty value counts as unset.
        Assert.Equal(available, Display.Available(name => name == "DISPLAY" ? x11 : name == "WAYLAND_DISPLAY" ? wayland : null));
    }
}

public class SoundDeviceTests
{
    /// <summary>
    /// A sound server's socket is looked for under the runtime folder, so in the last row an
    /// existing socket does not count when that folder is unknown.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "/dev/snd" }, null, true)]
    [InlineData(new[] { "/run/user/1000/pulse/native" }, "/run/user/1000", true)]
    [InlineData(new[] { "/run/user/1000/pipewire-0" }, "/run/user/1000", true)]
    [InlineData(new[] { "/run/user/1000/pipewire-0" }, null, false)]
    public void Audio_is_tried_only_where_a_card_or_a_sound_server_is(string[] present, string? runtimeDir, bool expected)
    {
        // On other systems the test passes here without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var likely = Polo.Desktop.Platform.SoundDevice.Likely(name => name == "XDG_RUNTIME_DIR" ? runtimeDir : null, present.Contains);
        Assert.Equal(expected, likely);
    }
}
