using System.Numerics;
using Polo.Desktop.Rendering;
using Polo.Engine;
using Mesh = Polo.Engine.Rendering.Mesh;

namespace Polo.Desktop.Tests;

/// <summary>
/// The opaque passes draw without blending and the ground on its own: a part that needs blending
/// must not land there, or a soft mark such as the ball's shadow becomes a hard black disc.
/// </summary>
public class DrawLayerTests
{
    [Theory]
    // material alpha, vertex colours fade, flat ground piece, the depth tie rule can be set
    [InlineData(255, false, false, true, "Solid")]
    [InlineData(255, false, true, true, "Ground")]
    [InlineData(255, false, true, false, "Solid")] // without the tie rule the ground keeps its place
    [InlineData(255, true, false, true, "Fading")]
    [InlineData(255, true, true, true, "Fading")] // a soft mark lying flat is still blended
    [InlineData(254, false, true, true, "SeeThrough")]
    [InlineData(0, true, false, true, "SeeThrough")]
    public void Each_part_goes_to_the_pass_that_draws_it_as_before(int alpha, bool fades, bool ground, bool groundApart, string expected) =>
        Assert.Equal(expected, MeshBatches.LayerOf((byte)alpha, fades, ground, groundApart).ToString());

    [Theory]
    // alpha of vertex 3, which only the second submesh uses; the submesh asked about; whether it fades
    [InlineData(0f, 1, true)]
    [InlineData(0f, 0, false)] // the see-through vertex belongs to the other submesh
    [InlineData(0.999f, 1, false)] // rounds to an opaque byte
    [InlineData(0.99f, 1, true)]
    public void A_submesh_fades_when_one_of_its_own_vertex_colours_is_see_through(float alpha, int submesh, bool fades)
    {
        var mesh = new Mesh("Marks")
        {
            vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One],
            colors = [Color.White, Color.White, Color.White, new Color(1f, 1f, 1f, alpha)],
        };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([1, 2, 3], 1);
        Assert.Equal(fades, MeshCache.Fades(mesh, mesh.GetTriangles(submesh)));
    }

    [Fact]
    public void A_mesh_without_vertex_colours_does_not_fade()
    {
        var mesh = new Mesh("Plain") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], triangles = [0, 1, 2] };
        Assert.False(MeshCache.Fades(mesh, mesh.GetTriangles(0)));
    }
}
