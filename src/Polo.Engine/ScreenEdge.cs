namespace Polo.Engine;

/// <summary>The window edge a reserved strip sits on.</summary>
public enum ScreenEdge
{
    Bottom,
    Top,
}
