/*
 * Checks the built-in primitive meshes and meshes filled by script. Primitives are measured
 * against expected bounds, tested for winding, and the cube is shown to be one shared instance
 * that refuses edits. For a generated mesh, Problem returns null when it can be drawn and
 * otherwise a text saying why not, and Version rises with each edit.
 */
using System.Numerics;
using Polo.Engine.Rendering;

namespace Polo.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Lowest and highest corner of each primitive; new(-0.5f) sets all three components. Cylinder
    /// and capsule are 2 tall, the plane is 10 x 10 and flat in y, the quad is flat in z. Two
    /// theories read these rows.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3, Vector3> PrimitiveBounds => new()
    {
        { PrimitiveType.Cube, new(-0.5f), new(0.5f) },
        { PrimitiveType.Sphere, new(-0.5f), new(0.5f) },
        { PrimitiveType.Cylinder, new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f) },
        { PrimitiveType.Capsule, new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f) },
        { PrimitiveType.Plane, new(-5, 0, -5), new(5, 0, 5) },
        { PrimitiveType.Quad, new(-0.5f, -0.5f, 0), new(0.5f, 0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(PrimitiveBounds))]
    public void Primitives_have_their_usual_sizes_and_valid_data(PrimitiveType type, Vector3 min, Vector3 max)
    {
        var mesh = Mesh.Create(type);
        Assert.Null(mesh.Problem());
        var (lo, hi) = mesh.Bounds;
        Assert.True(Vector3.Distance(min, lo) < 1e-3f, $"min {lo}");
        Assert.True(Vector3.Distance(max, hi) < 1e-3f, $"max {hi}");
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Theory]
    [MemberData(nameof(PrimitiveBounds))]
    public void Every_primitive_triangle_faces_the_way_its_normals_point(PrimitiveType type, Vector3 min, Vector3 max)
    {
        // The shared rows carry bounds that this test does not need; the discard marks them as
        // used.
        _ = (min, max);
        var mesh = Mesh.Create(type);
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        // Without this check an empty index list would skip the loop and pass.
        Assert.NotEmpty(t);
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points to the side the winding faces. Its dot product
            // with the summed corner normals is positive when both agree; a triangle without area
            // gives 0 and fails too.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"triangle {i / 3} of {type} is wound inwards");
        }
    }

    [Fact]
    public void Shared_primitives_cannot_be_edited()
    {
        var cube = Mesh.Create(PrimitiveType.Cube);
        // Callers get the same instance, so an edit by one would show for all of them.
        Assert.Same(cube, Mesh.Create(PrimitiveType.Cube));
        Assert.Throws<InvalidOperationException>(() => cube.vertices = []);
        Assert.Throws<InvalidOperationException>(() => cube.SetTriangles([0, 1, 2], 1));
    }

    public static TheoryData<string, Action<Mesh>, string?> Problems => new()
    {
        { "valid", _ => { }, null },
        { "index past the end", m => m.SetTriangles([0, 1, 3], 0), "refers to vertex 3" },
        { "negative index", m => m.SetTriangles([0, -1, 2], 0), "refers to vertex -1" },
        { "partial triangle", m => m.SetTriangles([0, 1], 0), "not a multiple of 3" },
        { "normals short", m => m.normals = [Vector3.UnitY], "1 normals for 3 vertices" },
        { "colours short", m => m.colors = [Color.Red], "1 colours for 3 vertices" },
        { "bad second submesh", m => m.SetTriangles([0, 1, 9], 1), "submesh 1" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_generated_mesh_says_why_it_cannot_be_drawn(string name, Action<Mesh> spoil, string? expected)
    {
        // The mesh starts valid, with three vertices and so indices 0 to 2. The spoiling runs
        // after RecalculateNormals, so the row that shortens the normals is not overwritten.
        var mesh = new Mesh(name) { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], triangles = [0, 1, 2] };
        mesh.RecalculateNormals();
        spoil(mesh);
        var problem = mesh.Problem();
        if (expected is null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
    }

    [Fact]
    public void Edits_bump_the_version_so_the_renderer_uploads_again()
    {
        var mesh = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        var before = mesh.Version;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.colors = [Color.Red, Color.Red, Color.Red];
        // Two edits must raise the version at least twice; the vertices were set before it was
        // first read and do not count.
        Assert.True(mesh.Version >= before + 2);
    }
}
