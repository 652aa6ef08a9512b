namespace Polo.Engine;

/// <summary>The local date-time as 100-nanosecond ticks. Game code reads time only through this.</summary>
public interface IClock
{
    long NowTicks { get; }
}
