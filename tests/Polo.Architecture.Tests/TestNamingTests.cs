using System.Text.RegularExpressions;

namespace Polo.Architecture.Tests;

/// <summary>Every test reads as a sentence, words joined by underscores: <c>A_host_that_goes_quiet_hands_over</c>.</summary>
public partial class TestNamingTests
{
    // Any attribute ending in Fact or Theory (the Redis and window ones too), then the method it marks.
    [GeneratedRegex(@"\[\w*(?:Fact|Theory)\b[\s\S]*?\b(?:void|Task|ValueTask)\s+(\w+)\s*\(")]
    private static partial Regex TestMethod();

    // The first word capitalised, at least two words, no empty word; later words keep the case
    // they are written in, so a key, a button or a type can be named as it is (F, Back, UpdateTeam).
    [GeneratedRegex(@"^[A-Z0-9][A-Za-z0-9]*(?:_[A-Za-z0-9]+)+$")]
    private static partial Regex Sentence();

    [Theory]
    [InlineData("A_host_that_goes_quiet_hands_the_role_over", true)]
    [InlineData("The_F_key_swings_and_Back_returns_home", true)]
    [InlineData("A_hit_that_comes_150_ms_late_lands", true)]
    [InlineData("AHostThatGoesQuietHandsTheRoleOver", false)]
    [InlineData("a_host_that_goes_quiet", false)]
    [InlineData("A_host__that_goes_quiet", false)]
    [InlineData("A_host_that_goes_quiet_", false)]
    public void The_style_tells_a_sentence_from_a_run_of_capitals(string name, bool inStyle) =>
        Assert.Equal(inStyle, Sentence().IsMatch(name));

    [Fact]
    public void Every_test_is_named_as_a_sentence_in_underscores()
    {
        var root = Repository.Root();
        var found = 0;
        var strays = new List<string>();
        foreach (var file in Repository.Sources("tests"))
        {
            foreach (Match m in TestMethod().Matches(File.ReadAllText(file)))
            {
                found++;
                if (!Sentence().IsMatch(m.Groups[1].Value)) strays.Add($"{Path.GetRelativePath(root, file)}: {m.Groups[1].Value}");
            }
        }
        Assert.True(found > 0, "no test method found under tests/: the reader is broken");
        Assert.True(strays.Count == 0,
            "Tests not named as a sentence, its words joined by underscores and the first capitalised "
            + "(A_host_that_goes_quiet_hands_over):\n" + string.Join("\n", strays));
    }
}
