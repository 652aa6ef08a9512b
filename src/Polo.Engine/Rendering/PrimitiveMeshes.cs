using System.Numerics;

namespace Polo.Engine.Rendering;

/// <summary>
/// The built-in shapes, in the sizes scene data expects: a unit cube, a sphere of diameter 1,
/// a cylinder and a capsule of diameter 1 and height 2 centred on the origin, a 10 x 10 plane
/// facing up and a unit quad facing -z. Triangles wind clockwise seen from outside.
/// </summary>
internal static class PrimitiveMeshes
{
    // Slices round and stacks from pole to pole, by detail: a round shape a few dozen pixels
    // across shows no difference at a quarter of the triangles, one of a dozen at a tenth.
    private static readonly (int Slices, int Stacks)[] Divisions = [(24, 12), (12, 6), (8, 4)];

    private static readonly Lazy<Mesh>[,] Shared = Table();

    public static Mesh Get(PrimitiveType primitive, PrimitiveDetail detail = PrimitiveDetail.Full) =>
        Shared[(int)primitive, IsRound(primitive) ? (int)detail : 0].Value;

    private static bool IsRound(PrimitiveType p) => p is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder;

    private static Lazy<Mesh>[,] Table()
    {
        var types = Enum.GetValues<PrimitiveType>();
        var details = Enum.GetValues<PrimitiveDetail>();
        var table = new Lazy<Mesh>[types.Length, details.Length];
        foreach (var p in types)
        {
            foreach (var d in details)
            {
                var (slices, stacks) = Divisions[(int)d];
                table[(int)p, (int)d] = new Lazy<Mesh>(() => Build(p, slices, stacks));
            }
        }
        return table;
    }

    private static Mesh Build(PrimitiveType primitive, int slices, int stacks)
    {
        var b = new Builder();
        switch (primitive)
        {
            case PrimitiveType.Cube: Cube(b); break;
            case PrimitiveType.Sphere: Capsule(b, 0.5f, 0f, slices, stacks); break;
            case PrimitiveType.Capsule: Capsule(b, 0.5f, 0.5f, slices, stacks); break;
            case PrimitiveType.Cylinder: Cylinder(b, 0.5f, 1f, slices); break;
            case PrimitiveType.Plane: b.Quad(new Vector3(-5, 0, -5), new Vector3(10, 0, 0), new Vector3(0, 0, 10), Vector3.UnitY); break;
            case PrimitiveType.Quad: b.Quad(new Vector3(-0.5f, -0.5f, 0), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ); break;
        }
        return new Mesh(primitive, [.. b.Positions], [.. b.Normals], [.. b.Indices]);
    }

    private static void Cube(Builder b)
    {
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // u can be any axis perpendicular to n. For n = +X, u is Y and v is X x Y = Z, so the
            // face starts at (0.5, -0.5, -0.5).
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            b.Quad(n * 0.5f - u * 0.5f - v * 0.5f, u, v, n);
        }
    }

    /// <summary>A sphere split at the equator with a straight middle of half-height <paramref name="half"/>.</summary>
    private static void Capsule(Builder b, float r, float half, int slices, int stacks)
    {
        var rows = new List<(float Y, float Ring, float NormalY, float NormalRing)>();
        for (var i = 0; i <= stacks; i++)
        {
            var phi = MathF.PI * i / stacks;
            var (s, c) = MathF.SinCos(phi);
            var offset = i < stacks / 2 ? half : i > stacks / 2 ? -half : 0f;
            if (i == stacks / 2 && half > 0)
            {
                rows.Add((half, r, 0, 1));
                rows.Add((-half, r, 0, 1));
                continue;
            }
            rows.Add((c * r + offset, s * r, c, s));
        }
        var start = b.Positions.Count;
        foreach (var row in rows)
        {
            for (var j = 0; j <= slices; j++)
            {
                var (sn, cs) = MathF.SinCos(2 * MathF.PI * j / slices);
                b.Vertex(new Vector3(cs * row.Ring, row.Y, sn * row.Ring), Vector3.Normalize(new Vector3(cs * row.NormalRing, row.NormalY, sn * row.NormalRing)));
            }
        }
        for (var i = 0; i + 1 < rows.Count; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                var a = start + i * (slices + 1) + j;
                var d = a + slices + 1;
                b.Triangle(a, d, a + 1);
                b.Triangle(a + 1, d, d + 1);
            }
        }
    }

    private static void Cylinder(Builder b, float r, float half, int slices)
    {
        var start = b.Positions.Count;
        for (var j = 0; j <= slices; j++)
        {
            var (sn, cs) = MathF.SinCos(2 * MathF.PI * j / slices);
            var n = new Vector3(cs, 0, sn);
            b.Vertex(new Vector3(cs * r, half, sn * r), n);
            b.Vertex(new Vector3(cs * r, -half, sn * r), n);
        }
        for (var j = 0; j < slices; j++)
        {
            var a = start + j * 2;
            b.Triangle(a, a + 1, a + 2);
            b.Triangle(a + 2, a + 1, a + 3);
        }
        foreach (var y in (ReadOnlySpan<float>)[half, -half])
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            var centre = b.Vertex(new Vector3(0, y, 0), n);
            for (var j = 0; j <= slices; j++)
            {
                var (sn, cs) = MathF.SinCos(2 * MathF.PI * j / slices);
                b.Vertex(new Vector3(cs * r, y, sn * r), n);
            }
            for (var j = 0; j < slices; j++) b.Triangle(centre, centre + 1 + j, centre + 2 + j);
        }
    }

    private sealed class Builder
    {
        public List<Vector3> Positions { get; } = [];
        public List<Vector3> Normals { get; } = [];
        public List<int> Indices { get; } = [];

        public int Vertex(Vector3 p, Vector3 n)
        {
            Positions.Add(p);
            Normals.Add(n);
            return Positions.Count - 1;
        }

        /// <summary>Adds a triangle wound so that its face points along its vertices' normals.</summary>
        public void Triangle(int a, int b, int c)
        {
            // The cross product's length is twice the triangle's area, so the test below drops
            // slivers, including the collapsed ones at the capsule poles.
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            if (face.LengthSquared() < 1e-12f) return;
            var outward = Normals[a] + Normals[b] + Normals[c];
            // For the plane's first triangle the cross product is (0, -100, 0) against normals of
            // +Y, so the last two corners swap and a, a + 2, a + 1 is stored.
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        /// <summary>
        /// Each quad owns four vertices, so neighbouring cube faces keep flat normals; the cube has
        /// 24 vertices in all.
        /// </summary>
        public void Quad(Vector3 corner, Vector3 u, Vector3 v, Vector3 n)
        {
            var a = Vertex(corner, n);
            Vertex(corner + u, n);
            Vertex(corner + u + v, n);
            Vertex(corner + v, n);
            Triangle(a, a + 1, a + 2);
            Triangle(a, a + 2, a + 3);
        }
    }
}
