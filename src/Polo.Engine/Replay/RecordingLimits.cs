namespace Polo.Engine.Replay;

/// <summary>
/// What a recording read from disk may hold. A file may come from anywhere, so every count is
/// checked before anything is made for it, and the unpacked body is capped as a whole, so a small
/// file cannot unpack into all of memory.
/// </summary>
public static class RecordingLimits
{
    /// <summary>The file as stored; a long match at the recording rate is a few megabytes.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>The unpacked body: what the file may grow into in memory, roughly.</summary>
    public const long MaxBodyBytes = 512L * 1024 * 1024;

    /// <summary>Named values of each frame (the clock, the score, ...).</summary>
    public const int MaxValues = 32;

    /// <summary>UTF-8 bytes of a value's or a mesh's name.</summary>
    public const int MaxNameBytes = 64;

    /// <summary>Distinct generated meshes: a scene holds tens.</summary>
    public const int MaxMeshes = 1024;

    public const int MaxVertices = 65536;
    public const int MaxSubmeshes = 64;
    public const int MaxIndices = 6 * MaxVertices;

    /// <summary>Renderers seen over a match: the scene's, and every rider's that ever joined.</summary>
    public const int MaxTracks = 8192;

    public const int MaxMaterials = 64;

    /// <summary>Two hours at sixty frames a second.</summary>
    public const int MaxFrames = 2 * 60 * 60 * 60;
}
