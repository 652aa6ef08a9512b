namespace Polo.Game.Platform.Lumo;

/// <summary>Marks a script method that other members may run by a remote call of the same name.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class LumoRPCAttribute : Attribute;
