namespace Polo.Game.Net;

/// <summary>The scenes every member knows by number: the host loads them for the room by index.</summary>
public static class SceneIndices
{
    public const int Menu = 1;
    public const int Match = 2;
}
