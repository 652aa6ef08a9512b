namespace Polo.Engine;

/// <summary>The local date-time of the machine: the one place the game reads the wall clock.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the clock every device uses unless a test hands it another
    public long NowTicks => DateTime.Now.Ticks;
#pragma warning restore RS0030
}
