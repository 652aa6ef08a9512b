namespace Polo.Engine.Physics;

/// <summary>One device's physics world, stepped at the fixed step by the frame loop.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Device device) => Device = device;

    internal Device Device { get; }

    /// <summary>Advances the world by one fixed step and delivers contact begins.</summary>
    internal void Step(float dt) { }
}
