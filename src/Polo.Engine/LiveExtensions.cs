namespace Polo.Engine;

public static class LiveExtensions
{
    /// <summary>True when the reference names an object that has not been destroyed.</summary>
    public static bool IsAlive(this GameObject? go) => go is { IsDestroyed: false };

    public static bool IsAlive(this Component? c) => c is { IsDestroyed: false } && c.gameObject.IsAlive();
}
