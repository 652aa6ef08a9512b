namespace Polo.Desktop.Tests;

/// <summary>
/// The real window, under a virtual display: each scene's last frame is saved and looked at.
/// Without xvfb-run on the machine these tests are reported as skipped.
/// </summary>
public class WindowSmokeTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [WindowTheory]
    // scene, the row where the sky shows at the middle, and a box (x0, y0, x1, y1 in window pixels)
    // where white text must be drawn, or none
    [InlineData("splash", 4, 500, 230, 780, 275)]
    [InlineData("menu", 86, 340, 20, 940, 55)] // the sky between the top strip and the cards; the entries' captions
    [InlineData("gallery", 4, 27, 27, 533, 110)]
    [InlineData("bench", 4, 0, 0, 0, 0)]
    public void Each_scene_draws_sky_grass_and_its_text(string scene, int skyY, int x0, int y0, int x1, int y1)
    {
        var xvfb = GameProcess.Find("xvfb-run")!;
        using var data = new TempFolder();
        var shot = Path.Combine(data.Path, "shots", $"{scene}.png");
        var result = GameProcess.Run(["--scene", scene, "--frames", "30", "--screenshot", shot], data.Path, withDisplay: true,
            wrapper: xvfb, wrapperArgs: ["-a", "-s", $"-screen 0 {Width}x{Height}x24"]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.Contains("fps: ", result.Output);
        // Meshes go to the GPU once, not every frame: far fewer uploads than frames times meshes.
        var uploads = System.Text.RegularExpressions.Regex.Match(result.Output, @"Renderer: (\d+) mesh uploads");
        Assert.True(uploads.Success, result.Output);
        Assert.InRange(int.Parse(uploads.Groups[1].Value), 1, 40);

        var png = PngImage.Read(shot);
        Assert.Equal((Width, Height), (png.Width, png.Height));

        var sky = png[Width / 2, skyY];
        Assert.True(sky.B > sky.R + 30, $"top of the picture is not sky: {sky}");
        var grass = png[Width / 2, Height - 4];
        Assert.True(grass.G > grass.R + 20 && grass.G > grass.B + 20, $"bottom of the picture is not grass: {grass}");

        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < Height; y += 8)
            for (var x = 0; x < Width; x += 8)
                colours.Add(png[x, y]);
        Assert.True(colours.Count > 100, $"only {colours.Count} colours: the scene did not draw");

        if (x1 > x0) Assert.True(CountWhite(png, x0, y0, x1, y1) > 100, "no title text where it belongs");
    }

    private static int CountWhite(PngImage png, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (png[x, y] is { R: > 220, G: > 220, B: > 220 }) n++;
        return n;
    }
}
