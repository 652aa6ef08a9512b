using Polo.Net.Cluster;

namespace Polo.Net.Tests.Cluster;

/// <summary>What of a directory's error reaches the log: its code, never the rest of its words.</summary>
public sealed class DirectoryErrorCodeTests
{
    [Theory]
    [InlineData("CLUSTERDOWN The cluster is down", "CLUSTERDOWN")]
    [InlineData("LOADING Redis is loading the dataset in memory", "LOADING")]
    [InlineData("NOSCRIPT", "NOSCRIPT")]
    [InlineData("ERR Error running script (call to f_2d3e): @user_script:3: 10.0.0.7:6379", "ERR")]
    // Not a code: said without one.
    [InlineData("connection to 10.0.0.7:6379 reset", null)]
    [InlineData("Moved 10.0.0.7:6379", null)]
    [InlineData("", null)]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA long", null)]
    public void Only_an_upper_case_first_word_is_told(string message, string? code) =>
        Assert.Equal(code, RoomDirectory.ErrorCode(message));
}
