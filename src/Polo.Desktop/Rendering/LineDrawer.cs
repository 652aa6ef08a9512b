using System.Numerics;
using Polo.Engine.Rendering;
using Raylib_cs;

namespace Polo.Desktop.Rendering;

/// <summary>
/// Line renderers as camera-facing bands, coloured and faded along their length by their gradient.
/// A band never gets thinner than about a pixel, so a thin aim line far away does not break up.
/// </summary>
internal static class LineDrawer
{
    private const float MinPixels = 1.2f;

    /// <summary>Puts the lines in raylib's batch; true when there was any to draw.</summary>
    public static bool Draw(List<LineRenderer> lines, Vector3 eye, float pixelAngle)
    {
        var any = false;
        foreach (var line in lines)
        {
            if (line.positionCount < 2) continue;
            var world = line.WorldPositions();
            var half = MathF.Max(0f, line.widthMultiplier) / 2f;
            if (half <= 0f) continue;
            var colours = new Raylib_cs.Color[world.Length];
            for (var i = 0; i < world.Length; i++) colours[i] = Space.ToRaylib(line.ColorAt(i, world));
            any = true;
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = 0; i + 1 < world.Length; i++)
            {
                var a = Space.ToRaylib(world[i]);
                var b = Space.ToRaylib(world[i + 1]);
                var side = Vector3.Cross(b - a, eye - (a + b) / 2);
                if (side.LengthSquared() < 1e-12f) continue;
                var atLeast = Vector3.Distance(eye, (a + b) / 2) * pixelAngle * MinPixels / 2f;
                side = Vector3.Normalize(side) * MathF.Max(half, atLeast);
                Quad(a - side, a + side, b + side, b - side, colours[i], colours[i + 1]);
            }
            Rlgl.End();
        }
        return any;
    }

    private static void Quad(Vector3 a0, Vector3 a1, Vector3 b1, Vector3 b0, Raylib_cs.Color ca, Raylib_cs.Color cb)
    {
        Vertex(a0, ca);
        Vertex(a1, ca);
        Vertex(b1, cb);
        Vertex(a0, ca);
        Vertex(b1, cb);
        Vertex(b0, cb);
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
