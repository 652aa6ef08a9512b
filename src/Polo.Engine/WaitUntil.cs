namespace Polo.Engine;

/// <summary>Wait until the condition holds; it is tested at once and then once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
