using Polo.Net.Transport;

namespace Polo.Net.Tests.Transport;

public sealed class SharedGateTests
{
    // Writers keep two fields equal only while they hold the exclusive side; a reader that ever sees
    // them apart, or a lost increment, means the sides overlapped.
    [Fact]
    public void Exclusive_holders_never_overlap_shared_holders_or_each_other()
    {
        var gate = new SharedGate();
        long a = 0, b = 0;
        int torn = 0;
        const int writes = 20_000;
        var writers = Enumerable.Range(0, 2).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < writes; i++)
            {
                gate.EnterExclusive();
                a++;
                Thread.SpinWait(5);
                b++;
                gate.ExitExclusive();
            }
        })).ToList();
        bool done = false;
        var readers = Enumerable.Range(0, 3).Select(_ => new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                if (!gate.TryEnterShared(1))
                    continue;
                if (Volatile.Read(ref a) != Volatile.Read(ref b))
                    Interlocked.Increment(ref torn);
                gate.ExitShared();
            }
        })).ToList();
        readers.ForEach(t => t.Start());
        writers.ForEach(t => t.Start());
        writers.ForEach(t => t.Join());
        Volatile.Write(ref done, true);
        readers.ForEach(t => t.Join());

        Assert.Equal(0, torn);
        Assert.Equal((2L * writes, 2L * writes), (a, b));
    }

    [Fact]
    public void The_shared_side_waits_out_an_exclusive_holder_and_is_shared_by_many()
    {
        var gate = new SharedGate();
        gate.EnterExclusive();
        Assert.True(gate.IsExclusiveHeld);
        Assert.False(Elsewhere(() => gate.TryEnterShared(1)));
        Assert.False(Elsewhere(() => gate.IsExclusiveHeld));
        gate.ExitExclusive();

        Assert.True(gate.TryEnterShared(0));
        Assert.True(Elsewhere(() => gate.TryEnterShared(0)));
        Assert.False(gate.IsExclusiveHeld);
        // Two shared holders: the exclusive side comes only once both have left.
        var exclusive = new Thread(() =>
        {
            gate.EnterExclusive();
            gate.ExitExclusive();
        });
        exclusive.Start();
        // A waiting exclusive taker does not hold new shared takers back.
        Assert.True(gate.TryEnterShared(0));
        gate.ExitShared();
        gate.ExitShared();
        Assert.True(exclusive.IsAlive);
        gate.ExitShared();
        exclusive.Join();
    }

    private static T Elsewhere<T>(Func<T> work)
    {
        T result = default!;
        var thread = new Thread(() => result = work());
        thread.Start();
        thread.Join();
        return result;
    }
}
