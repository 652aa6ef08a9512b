using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;

namespace Polo.Game.Art;

/// <summary>Flat marks laid on the turf.</summary>
public static class GroundMarks
{
    private const int Segments = 24;

    /// <summary>
    /// A disc one metre across, opaque in the middle and fading to nothing at the rim through
    /// its vertex colours; the material's colour gives its tint and overall strength.
    /// </summary>
    public static Mesh SoftDisc()
    {
        var vertices = new List<Vector3> { Vector3.Zero };
        var colours = new List<Color> { Color.White };
        var indices = new List<int>();
        // An inner ring keeps most of the darkness so the edge falls off late, like a real contact shadow.
        foreach (var (radius, alpha) in new[] { (0.3f, 0.85f), (0.5f, 0f) })
        {
            for (var i = 0; i < Segments; i++)
            {
                var a = MathF.Tau * i / Segments;
                vertices.Add(new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius));
                colours.Add(new Color(1f, 1f, 1f, alpha));
            }
        }
        for (var i = 0; i < Segments; i++)
        {
            var next = (i + 1) % Segments;
            indices.AddRange([0, 1 + next, 1 + i]);
            int innerA = 1 + i, innerB = 1 + next, outerA = 1 + Segments + i, outerB = 1 + Segments + next;
            indices.AddRange([innerA, innerB, outerB, innerA, outerB, outerA]);
        }
        return new Mesh("SoftDisc")
        {
            vertices = [.. vertices],
            normals = [.. Enumerable.Repeat(Vector3.UnitY, vertices.Count)],
            colors = [.. colours],
            triangles = [.. indices],
        };
    }
}
