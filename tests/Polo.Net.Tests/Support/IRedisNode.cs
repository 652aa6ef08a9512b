namespace Polo.Net.Tests.Support;

/// <summary>
/// The redis-server that holds a cluster of room servers' keys, to be hurt: the only one, or the
/// master of a Redis Cluster whose slot they are in.
/// </summary>
internal interface IRedisNode
{
    /// <summary>Frozen with SIGSTOP: connections stay open and nothing answers, as a hung host would.</summary>
    void Freeze();

    void Thaw();

    /// <summary>Gone at once, as with kill -9: nothing is saved.</summary>
    void Kill();

    /// <summary>Started again after a <see cref="Kill"/>, empty, on the same port.</summary>
    void Revive();

    void Restart();

    /// <summary>Every key gone at once, as when the directory's clock jumps forward past every lifetime.</summary>
    void ForgetEverything();

    /// <summary>One command of plain words, as redis-cli would send it; throws unless the answer is a success.</summary>
    void Command(params string[] words);
}
