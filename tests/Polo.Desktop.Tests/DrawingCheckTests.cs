using System.Text.RegularExpressions;
using Polo.Desktop.Rendering;

namespace Polo.Desktop.Tests;

/// <summary>
/// The renderer's quicker passes (a single fill for depth and stencil, solid meshes unblended, the
/// ground from its top layer down) must paint what raylib's own GL state paints: one frame is drawn
/// both ways and compared pixel for pixel.
/// </summary>
public class DrawingCheckTests
{
    [WindowTheory]
    [InlineData("match", 1280, 720)]
    [InlineData("match", 1920, 1080)]
    [InlineData("menu", 1280, 720)]
    [InlineData("bench", 1280, 720)]
    public async Task The_quick_passes_paint_every_pixel_as_raylibs_own_state_does(string scene, int width, int height)
    {
        var xvfb = GameProcess.Find("xvfb-run")!;
        using var data = new TempFolder();
        await using var server = new OwnRoomServer();
        var result = GameProcess.Run(["--scene", scene, "--frames", "40", "--size", $"{width}x{height}", "--server", server.Address], data.Path, withDisplay: true,
            wrapper: xvfb, wrapperArgs: ["-a", "-s", $"-screen 0 {width}x{height}x24"],
            environment: new Dictionary<string, string> { [SceneRenderer.CheckVariable] = "30" });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var check = Regex.Match(result.Output, @"Drawing check, frame 30: (\d+) of (\d+) pixels differ");
        Assert.True(check.Success, result.Output);
        Assert.Equal(width * height, int.Parse(check.Groups[2].Value));
        Assert.Equal("0", check.Groups[1].Value);
    }
}
