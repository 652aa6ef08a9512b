namespace Polo.Architecture.Tests;

/// <summary>One use of a type: who uses it, in which of its members, and the type used.</summary>
internal readonly record struct TypeUse(Type From, string Member, Type To)
{
    public override string ToString() => $"{Name(From)}.{Member} uses {Name(To)}";

    /// <summary>A type by its namespace and its nesting (<c>Polo.Game.Match.GameplayManager.Ending</c>).</summary>
    public static string Name(Type t) => (t.FullName ?? t.Name).Replace('+', '.');
}
