/*
 * Checks that the generated sound clips keep sane bounds. Clips supplies a name with its shortest
 * and longest length in seconds, Make turns the name into a clip, and the test scans its samples
 * for the peak and looks at both ends.
 */
using Polo.Engine.Audio;
using Polo.Game.Art;

namespace Polo.Game.Tests.Art;

public class GameSoundsTests
{
    public static TheoryData<string, float, float> Clips => new()
    {
        { "MalletHit", 0.05f, 0.4f },
        { "Click", 0.01f, 0.1f },
        { "Coin", 0.2f, 1f },
        { "ChestOpen", 0.5f, 2f },
        { "BackgroundTune", 2f, 10f },
        { "Goal", 1f, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_are_audible_in_range_and_of_a_sensible_length(string name, float minSeconds, float maxSeconds)
    {
        var clip = Make(name);
        var s = clip.Samples;
        var peak = 0f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));

        Assert.Equal(name, clip.name);
        Assert.InRange(clip.length, minSeconds, maxSeconds);
        Assert.InRange(peak, 0.2f, 1f);
        // A sound that starts or ends at full level clicks when it starts, stops or loops.
        Assert.True(MathF.Abs(s[0]) < 0.05f && MathF.Abs(s[^1]) < 0.05f);
    }

    /// <summary>
    /// An unlisted name falls through to the background tune, where the clip.name check above would
    /// catch a misspelt row.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "MalletHit" => GameSounds.MalletHit(),
        "Click" => GameSounds.Click(),
        "Coin" => GameSounds.Coin(),
        "ChestOpen" => GameSounds.ChestOpen(),
        "Goal" => GameSounds.Goal(),
        _ => GameSounds.BackgroundTune(),
    };
}
