/*
 * Checks that ImageFade leaves an image alone until the animator's FadeOut flag is set, then
 * raises its alpha to 1 and keeps red, green and blue. Fade, animator and fake image sit on one
 * object.
 */
using Polo.Engine.Animation;

namespace Polo.Engine.Tests.Animation;

public class ImageFadeTests
{
    private sealed class FakeImage : Component, IHasColor
    {
        public Color color { get; set; } = new(1, 1, 1, 0.5f);
    }

    [Theory]
    [InlineData(0.5f, 2f, 15)]  // 0.5 s at 2/s
    [InlineData(0f, 4f, 15)]
    public void Fade_out_raises_the_alpha_to_exactly_one(float start, float rate, int frames)
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var (animator, image) = device.Build(() =>
        {
            var go = new GameObject(device, "Fader");
            var image = go.AddComponent(new FakeImage { color = new Color(0.2f, 0.3f, 0.4f, start) });
            go.AddComponent<ImageFade>().fadeRate = rate;
            return (go.AddComponent<Animator>(), image);
        });

        for (var i = 0; i < 10; i++) device.Step();
        Assert.Equal(start, image.color.a);

        animator.SetBool("FadeOut", true);
        // At 60 frames a second the first row needs 0.5 / 2 = 0.25 s, or 15 frames; after 14 the
        // alpha is about 0.97.
        for (var i = 0; i < frames - 1; i++) device.Step();
        Assert.True(image.color.a < 1f);
        // These frames run past the end, so an overshoot would show.
        for (var i = 0; i < 5; i++) device.Step();
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), image.color);
    }
}
