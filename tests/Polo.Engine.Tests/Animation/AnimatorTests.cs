/*
 * Checks the Animator's parameters and its table of clip lengths. Both tests make the component
 * inside device.Build and then call it directly without stepping a frame, so a value must be
 * readable as soon as it is set. Unknown names give a default rather than an exception.
 */
using Polo.Engine.Animation;

namespace Polo.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void Parameters_read_back_what_was_set_and_missing_ones_read_zero_or_false()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var animator = device.Build(() => new GameObject(device, "Horse").AddComponent<Animator>());

        Assert.Equal(0f, animator.GetFloat("Vertical"));
        Assert.False(animator.GetBool("Hit"));

        animator.SetFloat("Vertical", 2.5f);
        animator.SetBool("Hit", true);
        animator.SetBool("Hit", false);
        animator.SetBool("FadeOut", true);

        Assert.Equal(2.5f, animator.GetFloat("Vertical"));
        Assert.False(animator.GetBool("Hit"));
        Assert.True(animator.GetBool("FadeOut"));
        Assert.Equal(0f, animator.GetFloat("vertical")); // names are case-sensitive
    }

    [Fact]
    public void Clip_lengths_are_looked_up_by_name_and_a_missing_clip_has_length_zero()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var animator = device.Build(() => new GameObject(device, "Rider").AddComponent<Animator>());
        animator.AddClip("Hit", 1.5f);
        animator.AddClip("Idle", 2f);
        // Adding a name again replaces its length but keeps its place: Hit now reads 1.25 and is
        // still listed once, before Idle.
        animator.AddClip("Hit", 1.25f);

        Assert.Equal(1.25f, animator.GetClipLength("Hit"));
        Assert.Equal(0f, animator.GetClipLength("Gallop"));
        Assert.Equal(["Hit", "Idle"], animator.runtimeAnimatorController.animationClips.Select(c => c.name));
    }
}
