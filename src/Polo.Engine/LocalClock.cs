namespace Polo.Engine;

/// <summary>Reads the running device's clock.</summary>
public static class LocalClock
{
    public static long NowTicks => Device.Current.Clock.NowTicks;
    public static DateTime Now => new(NowTicks);
}
