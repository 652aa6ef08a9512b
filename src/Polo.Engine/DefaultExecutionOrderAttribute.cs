namespace Polo.Engine;

/// <summary>
/// Where a script's class runs among the others in each frame step (Update, LateUpdate,
/// FixedUpdate): lower first; scripts of equal order run in the order they woke. A script that
/// feeds another in the same frame (input into a rider) runs before it this way.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DefaultExecutionOrderAttribute(int order) : Attribute
{
    public int order { get; } = order;
}
