namespace Polo.Engine.Ui;

/// <summary>
/// A named picture; the renderer maps the name to its own procedural look (a rounded panel,
/// a coin, a mallet icon). The engine never loads pixels.
/// </summary>
public sealed class Sprite(string name)
{
    public string name { get; } = name;

    public static implicit operator Sprite(string name) => new(name);

    public override string ToString() => name;
}
