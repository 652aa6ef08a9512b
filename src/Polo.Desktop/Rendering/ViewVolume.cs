using System.Numerics;

namespace Polo.Desktop.Rendering;

/// <summary>
/// The six planes of what a camera sees, taken from raylib's view-projection, for dropping meshes
/// that would only be clipped away after costing a draw.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector4 left, right, bottom, top, near, far;

    /// <param name="viewProjection">raylib's view times projection, in raylib's layout (as <c>rlGetMatrixModelview</c> gives it).</param>
    public ViewVolume(Matrix4x4 viewProjection)
    {
        // Read as written, raylib's layout is the matrix that takes a column point to clip space.
        var m = viewProjection;
        var row0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var row1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var row2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var row3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        left = row3 + row0;
        right = row3 - row0;
        bottom = row3 + row1;
        top = row3 - row1;
        near = row3 + row2;
        far = row3 - row2;
    }

    /// <summary>False only when the box, in the game's coordinates, lies wholly outside one plane.</summary>
    public bool MaySee(Vector3 min, Vector3 max)
    {
        // Into raylib's space: x is mirrored, so the box's x range swaps ends.
        var lo = new Vector3(-max.X, min.Y, min.Z);
        var hi = new Vector3(-min.X, max.Y, max.Z);
        return Inside(left, lo, hi) && Inside(right, lo, hi) && Inside(bottom, lo, hi)
            && Inside(top, lo, hi) && Inside(near, lo, hi) && Inside(far, lo, hi);
    }

    // The corner furthest along the plane's normal decides: if even it is behind, all of the box is.
    private static bool Inside(Vector4 plane, Vector3 lo, Vector3 hi)
    {
        var x = plane.X >= 0 ? hi.X : lo.X;
        var y = plane.Y >= 0 ? hi.Y : lo.Y;
        var z = plane.Z >= 0 ? hi.Z : lo.Z;
        return plane.X * x + plane.Y * y + plane.Z * z + plane.W >= 0;
    }
}
