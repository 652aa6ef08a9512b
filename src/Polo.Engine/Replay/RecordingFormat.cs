namespace Polo.Engine.Replay;

/// <summary>
/// The layout of a recording file: eight bytes of magic and a version, uncompressed, so a foreign
/// file is known at once; then a gzip body (its checksum finds damage) of a header and records,
/// little-endian: meshes and looks as they first appear, frames with only the poses that changed,
/// and an end mark with the frame count, so a cut-off file is known too.
/// </summary>
public static class RecordingFormat
{
    public static ReadOnlySpan<byte> Magic => "POLOPLAY"u8;
    public const ushort Version = 1;

    internal const byte MeshRecord = 1;
    internal const byte LookRecord = 2;
    internal const byte FrameRecord = 3;
    internal const byte EndRecord = 4;

    internal const byte HasNormals = 1;
    internal const byte HasColours = 2;

    internal const byte Shown = 1;
}
