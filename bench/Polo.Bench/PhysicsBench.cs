using BenchmarkDotNet.Attributes;

namespace Polo.Bench;

/// <summary>One frame with one physics step of a full field (see <see cref="PhysicsField"/>).</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private PhysicsField? field;

    [GlobalSetup]
    public void Setup()
    {
        field = new PhysicsField();
        for (var i = 0; i < 500; i++) field.Step();
    }

    /// <summary>A world that lost its ball steps cheaper: a figure from one would not be the field's.</summary>
    [IterationCleanup]
    public void CheckBall()
    {
        if (field!.BallOutOfPlay() is { } where) throw new InvalidOperationException($"the ball left the field {where}");
    }

    [GlobalCleanup]
    public void Cleanup() => field?.Dispose();

    [Benchmark]
    public void FieldStep() => field!.Step();
}
