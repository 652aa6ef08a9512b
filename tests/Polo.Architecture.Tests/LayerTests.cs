/*
 * Loads the five shipped assemblies by name, reads the references in their metadata and holds them
 * against two tables: which shipped assemblies each may reference, and which of them may reference
 * each outside library. Both tables are upper bounds, so an allowed reference that is absent still
 * passes. The last test turns the same references into a graph and expects Cycles.Of to return
 * nothing for it.
 */
using System.Reflection;

namespace Polo.Architecture.Tests;

/// <summary>What each built assembly references: the layers point one way, and each library stays in its layer.</summary>
public class LayerTests
{
    private static readonly string[] Shipped = ["Polo.Engine", "Polo.Net", "Polo.Game", "Polo.Desktop", "Polo.Server"];

    /// <summary>
    /// The compiler records a reference only when something in the assembly uses it, so a project
    /// reference without any use does not show here.
    /// </summary>
    private static IEnumerable<string> References(string assembly) =>
        Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name!);

    public static TheoryData<string, string[]> Layers => new()
    {
        { "Polo.Engine", [] },
        { "Polo.Net", [] },
        { "Polo.Game", ["Polo.Engine", "Polo.Net"] },
        { "Polo.Desktop", ["Polo.Engine", "Polo.Net", "Polo.Game"] },
        { "Polo.Server", ["Polo.Net"] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Each_layer_uses_only_the_layers_below_it(string assembly, string[] allowed)
    {
        var ours = References(assembly).Where(Shipped.Contains);
        Assert.Empty(ours.Except(allowed));
    }

    public static TheoryData<string, string[]> Libraries => new()
    {
        { "Raylib-cs", ["Polo.Desktop"] },          // nothing below the window draws or reads the window
        { "Jitter2", ["Polo.Engine"] },
        { "LiteNetLib", ["Polo.Net"] },
        { "StackExchange.Redis", ["Polo.Net"] },
        { "Microsoft.Data.Sqlite", ["Polo.Engine", "Polo.Desktop"] },
    };

    [Theory]
    [MemberData(nameof(Libraries))]
    public void Each_library_is_used_only_where_it_belongs(string library, string[] users)
    {
        // Names are compared whole, so the table needs the library's exact assembly name.
        var actual = Shipped.Where(a => References(a).Contains(library));
        Assert.Empty(actual.Except(users));
    }

    [Fact]
    public void The_projects_form_no_loop()
    {
        var graph = Shipped.ToDictionary(a => a, a => References(a).Where(Shipped.Contains).ToHashSet());
        Assert.Empty(Cycles.Of(graph));
    }
}
