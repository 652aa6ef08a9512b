namespace Polo.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> changes the velocity.</summary>
public enum ForceMode
{
    /// <summary>A force over one physics step: velocity += force / mass * step.</summary>
    Force,
    /// <summary>velocity += force * step, whatever the mass.</summary>
    Acceleration,
    /// <summary>velocity += force / mass, at once.</summary>
    Impulse,
    /// <summary>velocity += force, at once.</summary>
    VelocityChange,
}
