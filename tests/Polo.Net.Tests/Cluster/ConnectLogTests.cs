using Polo.Net.Cluster;

namespace Polo.Net.Tests.Cluster;

/// <summary>The directory's answer to a refused login, read from the library's connect log as it really comes.</summary>
public sealed class ConnectLogTests
{
    private const string Failed = "17:54:18.4957: Connection failed: 127.0.0.1:29020 (Interactive, AuthenticationFailure): AuthenticationFailure on 127.0.0.1:29020/Interactive, Flushed/ComputeResult, last: ECHO";
    private const string Answer = "17:54:18.4959: > SimpleError: NOAUTH Authentication required. Verify if the Redis password provided is correct. Attempted command: ECHO";
    private const string Told = "NOAUTH Authentication required. Verify if the Redis password provided is correct.";

    [Theory]
    [InlineData(new[] { Failed, Answer }, Told)]
    // Written by the library's threads at once: another line comes in between (seen on a loaded machine).
    [InlineData(new[] { Failed, "17:54:18.4959: Resetting failing connections to retry...", Answer }, Told)]
    [InlineData(new[] { "17:54:18.4950: > SimpleError: ERR earlier", Failed, "17:54:18.4959:   Retrying - attempts left: 2...", Answer }, Told)]
    [InlineData(new[] { Failed, "17:54:18.4959: > SimpleError: WRONGPASS invalid username-password pair" }, "WRONGPASS invalid username-password pair")]
    // A try that timed out says nothing of a login.
    [InlineData(new[] { "17:54:18.4957: Connection failed: 127.0.0.1:29020 (Interactive, UnableToConnect)", "17:54:18.4959: > timeout" }, null)]
    [InlineData(new[] { Failed }, null)]
    public void TheRefusalIsTheFirstAnswerAfterTheFailedLogin(string[] log, string? told)
    {
        Assert.Equal(told, RoomDirectory.LoginRefusal(string.Join("\n", log)));
    }
}
