namespace Polo.Engine;

public sealed class SystemClock : IClock
{
    public long NowTicks => DateTime.Now.Ticks;
}
