/*
 * Checks the effects around scene changes, and the developer keys for hiding the interface and
 * capturing the screen. Loader builds a SceneLoader on a transparent black cover whose ImageFade
 * raises the alpha; the loader counts down, lets the cover fade in and loads scene To once it is
 * opaque. The tests step frames and watch the active scene index, the image colours or the capture
 * requests.
 */
using Polo.Engine;
using Polo.Engine.Animation;
using Polo.Engine.Input;
using Polo.Engine.Ui;
using Polo.Game.Scenes.Kit;
using Polo.Game.Ui;

namespace Polo.Game.Tests.Ui;

public sealed class TransitionTests : IDisposable
{
    private const int From = -1; // the objects here belong to no scene yet
    private const int To = 7;
    private readonly MenuDevice menu = new();

    /// <summary>
    /// The target scene has an empty builder, so a load shows up purely as a change of the active
    /// index.
    /// </summary>
    public TransitionTests() => menu.Device.Scenes.Register(To, "Next", _ => { });

    public void Dispose() => menu.Dispose();

    /// <summary>A loader on a black cover whose fade raises the alpha at the given rate (0: never).</summary>
    private SceneLoader Loader(bool autoTransition, float delay, float fadeRate = 4f)
    {
        var cover = menu.Widget("Cover");
        return menu.Build(() =>
        {
            cover.AddComponent<Image>().color = Color.Black.WithAlpha(0f);
            cover.AddComponent<Animator>();
            // At 4 per second the alpha goes from 0 to 1 in 0.25 s. With a rate of 0 no fade is
            // added, and the test has to set the alpha itself.
            if (fadeRate > 0f) cover.AddComponent<ImageFade>().fadeRate = fadeRate;
            var loader = cover.AddComponent<SceneLoader>();
            loader.autoTransition = autoTransition;
            loader.delay = delay;
            loader.sceneIndex = To;
            return loader;
        });
    }

    [Theory]
    // how the countdown is asked for; whether it starts; with a fade of 0.25 s the load lands
    // within a few frames of delay + 0.25 s
    [InlineData(true, "StartDelay", 0.5f, true)]
    [InlineData(false, "StartDelay", 0.5f, false)]
    [InlineData(false, "StartTransition", 0.5f, true)]
    [InlineData(false, "F", 0.5f, true)]
    [InlineData(true, "F", 0f, true)]
    [InlineData(true, "F", -3f, true)]
    public void The_countdown_starts_only_when_asked_and_the_fade_then_loads_the_scene(bool auto, string how, float delay, bool loads)
    {
        var loader = Loader(auto, delay);
        menu.Step();
        // The key is scripted input that the device reads in a later frame, while the two methods
        // are called directly.
        if (how == "F") menu.Input.TapKey(Key.F).NextFrame();
        else menu.Run(how == "StartDelay" ? loader.StartDelay : loader.StartTransition);
        // A delay of 0.5 gives (0.5 + 0.25) × 60 = 45 frames, so 44 to 48 are accepted. A delay of
        // -3 counts as 0 and gives 15.
        var expectedFrames = (int)MathF.Ceiling((MathF.Max(0f, delay) + 0.25f) * 60f);
        var frames = 0;
        // The cap ends the wait where no load is expected; 200 frames are well beyond the 45 that
        // the longest delay needs.
        while (menu.Device.Scenes.ActiveSceneIndex == From && frames < 200)
        {
            menu.Step();
            frames++;
        }
        Assert.Equal(loads ? To : From, menu.Device.Scenes.ActiveSceneIndex);
        if (loads) Assert.InRange(frames, expectedFrames - 1, expectedFrames + 3);
    }

    [Theory]
    [InlineData(0.99f, From)]
    [InlineData(1f, To)]
    public void The_scene_loads_only_once_the_cover_is_opaque(float alpha, int scene)
    {
        var loader = Loader(true, 0f, fadeRate: 0f);
        menu.Step();
        menu.Run(loader.LoadSceneWithFade);
        menu.Step(10);
        // The loader has asked for the fade, but with the cover still transparent the scene must
        // wait. An alpha of 0.99 keeps it waiting, and 1 lets it load.
        Assert.True(loader.animator!.GetBool(SceneLoader.FadeOutParameter));
        loader.fadeImage!.color = loader.fadeImage.color.WithAlpha(alpha);
        menu.Step(10);
        Assert.Equal(scene, menu.Device.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void A_fade_switched_off_and_on_starts_again_from_its_first_alpha()
    {
        var flash = menu.Widget("Flash");
        var fade = menu.Build(() =>
        {
            flash.AddComponent<Image>().color = new Color(1f, 0f, 0f, 1f);
            return flash.AddComponent<Fade>();
        });
        var image = fade.image!;
        // Enabling the fade halves the alpha but keeps the red; the first step then turns the
        // image into transparent white.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), image.color);
        // At the default speed any frame of 10 ms or more reaches the target in one step.
        menu.Step();
        Assert.Equal(new Color(1f, 1f, 1f, 0f), image.color);

        fade.speed = 6f;
        flash.SetActive(false);
        // Switching off restores the first alpha at once, without a frame.
        Assert.Equal((false, 0.5f), (fade.fadeOut, image.color.a));
        flash.SetActive(true);
        menu.Step();
        // At speed 6 a frame of 1/60 s covers 6/60 = 0.1 of the way to zero, so 0.5 becomes 0.45.
        Assert.Equal(0.5f * 0.9f, image.color.a, 5);
    }

    [Theory]
    [InlineData(0L, @"F:\0.png")]
    [InlineData(638712345678901234L, @"F:\638712345678901234.png")]
    public void A_capture_is_named_by_its_tick_count_alone(long ticks, string name) => Assert.Equal(name, Screenshot.FileName(ticks));

    [Fact]
    public void The_developer_keys_hide_the_interface_and_capture_the_screen_but_not_while_typing()
    {
        // A banner that outlives scenes, made first, has a canvas too; it is not the interface.
        GameObject banner = null!;
        // This local device hides the field of the same name, because the banner has to be made
        // before the canvas.
        using var menu = new MenuDevice(before: d =>
        {
            banner = d.Build(() => SceneKit.Canvas(d, "AdBanner"));
            d.DontDestroyOnLoad(banner);
        });
        var requests = new List<(string, int)>();
        // Captures are collected here as path and factor instead of being written to disk.
        menu.Device.Screen.CaptureHandler = (path, factor) => requests.Add((path, factor));
        var shots = menu.Add<Screenshot>(menu.Widget("Developer"));
        shots.superSize = 2;
        var field = menu.Add<InputField>(menu.Widget("Name"));
        var canvas = menu.Canvas.GetComponent<Canvas>()!;

        menu.Input.TapKey(Key.I).NextFrame().TapKey(Key.O).NextFrame();
        menu.Step(2);
        Assert.False(canvas.enabled);
        Assert.True(banner.GetComponent<Canvas>()!.enabled);
        // The hand-moved clock stands still while frames are stepped, so a name computed now
        // equals the one used at the key press.
        Assert.Equal([(Screenshot.FileName(menu.Device.Clock.NowTicks), 2)], requests);
        menu.Input.TapKey(Key.I).NextFrame();
        menu.Step();
        Assert.True(canvas.enabled);

        // With the field focused the same keys are text: the canvas stays visible, no second
        // capture is requested, and "io" ends up in the field.
        menu.Run(field.ActivateInputField);
        menu.Input.TapKey(Key.I).Type("io").NextFrame().TapKey(Key.O).NextFrame();
        menu.Step(2);
        Assert.True(canvas.enabled);
        Assert.Single(requests);
        Assert.Equal("io", field.text);
    }
}
