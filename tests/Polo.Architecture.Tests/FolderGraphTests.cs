using System.Reflection;
using System.Text.RegularExpressions;

namespace Polo.Architecture.Tests;

/// <summary>
/// The game's folders (one namespace each) stand on the floors docs/architecture.md draws: every
/// use points down or across, never up, and never round a loop, so each folder can be read, tested
/// and changed standing on the ones below it. Uses are read from the built assembly and from the
/// sources' using directives (a constant is copied into its user, so only the using shows it).
/// </summary>
public partial class FolderGraphTests
{
    private const string Game = FolderFloors.Game;

    /// <summary>A use of one folder by another, and where it is.</summary>
    private readonly record struct FolderUse(string From, string To, string Why);

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(Polo\.Game(?:\.\w+)*)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingDirective();

    [GeneratedRegex(@"^namespace (Polo\.Game(?:\.\w+)*);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    private static readonly Lazy<List<FolderUse>> AllUses = new(ReadUses);

    /// <summary>Every folder of the game: the namespaces of its types and of its source files.</summary>
    private static readonly Lazy<SortedSet<string>> AllFolders = new(() =>
    {
        var folders = new SortedSet<string>(Assembly.Load(Game).GetTypes().Where(Ours).Select(t => t.Namespace!), StringComparer.Ordinal);
        foreach (var file in Repository.Sources("src", Game))
        {
            if (NamespaceLine().Match(File.ReadAllText(file)) is { Success: true } ns) folders.Add(ns.Groups[1].Value);
        }
        return folders;
    });

    /// <summary>A type the game's code declares, not one the compiler made outside every folder.</summary>
    private static bool Ours(Type t) => t.Namespace is not null && !t.Name.StartsWith('<');

    private static List<FolderUse> ReadUses()
    {
        var uses = new List<FolderUse>();
        foreach (var use in TypeUses.Of(Assembly.Load(Game)))
        {
            if (Ours(use.From) && Ours(use.To) && use.From.Namespace != use.To.Namespace)
                uses.Add(new FolderUse(use.From.Namespace!, use.To.Namespace!, use.ToString()));
        }
        var root = Repository.Root();
        foreach (var file in Repository.Sources("src", Game))
        {
            var text = File.ReadAllText(file);
            if (NamespaceLine().Match(text) is not { Success: true } ns) continue;
            foreach (Match u in UsingDirective().Matches(text))
            {
                // A using static or an alias names a type: its folder is the longest known namespace it starts with.
                var named = u.Groups[1].Value;
                var to = AllFolders.Value.Where(f => named == f || named.StartsWith(f + ".", StringComparison.Ordinal)).MaxBy(f => f.Length);
                if (to is not null && to != ns.Groups[1].Value)
                    uses.Add(new FolderUse(ns.Groups[1].Value, to, $"{Path.GetRelativePath(root, file)} has '{u.Value.Trim()}'"));
            }
        }
        return uses;
    }

    private static string Short(string folder) => folder == Game ? Game : folder[(Game.Length + 1)..].Replace('.', '/');

    [Fact]
    public void Every_folder_of_the_game_has_its_floor_in_the_architecture_doc()
    {
        var floors = FolderFloors.Read();
        var undrawn = AllFolders.Value.Where(f => !floors.ContainsKey(f)).Select(Short).ToList();
        var gone = floors.Keys.Where(f => !AllFolders.Value.Contains(f)).Select(Short).ToList();
        Assert.True(undrawn.Count == 0 && gone.Count == 0,
            $"docs/architecture.md's floors and the game's folders differ. Folders with no floor: [{string.Join(", ", undrawn)}]; "
            + $"floors naming no folder: [{string.Join(", ", gone)}]");
    }

    [Fact]
    public void Each_source_file_is_in_the_namespace_of_its_folder()
    {
        // The floors are drawn by folder and checked by namespace: the two must be one.
        var sources = Path.Combine(Repository.Root(), "src", Game);
        var astray = new List<string>();
        foreach (var file in Repository.Sources("src", Game))
        {
            var folder = Path.GetRelativePath(sources, Path.GetDirectoryName(file)!);
            var expected = folder == "." ? Game : $"{Game}.{folder.Replace(Path.DirectorySeparatorChar, '.')}";
            var ns = NamespaceLine().Match(File.ReadAllText(file));
            if (!ns.Success || ns.Groups[1].Value != expected)
                astray.Add($"{Path.GetRelativePath(sources, file)}: {(ns.Success ? ns.Groups[1].Value : "no file-scoped namespace")}, not {expected}");
        }
        Assert.True(astray.Count == 0, "Files outside their folder's namespace:\n" + string.Join("\n", astray));
    }

    [Fact]
    public void Every_use_points_down_or_across()
    {
        var floors = FolderFloors.Read();
        var upward = AllUses.Value
            .Where(u => floors.TryGetValue(u.From, out var from) && floors.TryGetValue(u.To, out var to) && to > from)
            .Select(u => $"{u.Why} ({Short(u.From)} on floor {floors[u.From]} uses {Short(u.To)} on floor {floors[u.To]})")
            .Distinct()
            .ToList();
        Assert.True(upward.Count == 0, "Uses that point up a floor:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void The_game_folders_form_no_loop()
    {
        var edges = AllUses.Value.GroupBy(u => (u.From, u.To)).ToDictionary(g => g.Key, g => g.Select(u => u.Why).Distinct().ToList());
        var loops = Cycles.Of(edges.Keys.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToHashSet()));
        // The thinnest edge of a loop, listed first and whole, is usually the one to cut.
        var explained = loops.Select(loop => string.Join("\n", edges
            .Where(e => loop.Contains(e.Key.From) && loop.Contains(e.Key.To))
            .OrderBy(e => e.Value.Count)
            .Select((e, i) => $"  {Short(e.Key.From)} -> {Short(e.Key.To)}, {e.Value.Count} use(s): "
                + string.Join("; ", i == 0 ? e.Value : e.Value.Take(2)) + (i > 0 && e.Value.Count > 2 ? "; ..." : ""))));
        Assert.True(loops.Count == 0, "Folders in a loop:\n" + string.Join("\n", explained));
    }

    [Fact]
    public void The_reader_sees_the_uses_it_must()
    {
        // A known use of each kind in the game, so an empty graph cannot pass for a clean one.
        var uses = AllUses.Value.Select(u => (u.From, u.To)).ToHashSet();
        Assert.Contains(("Polo.Game.Riders", "Polo.Game.Match"), uses);          // the rider finds the ball
        Assert.Contains(("Polo.Game.Match", "Polo.Game.Platform.Lumo"), uses);   // the match controller's network view
        Assert.Contains(("Polo.Game.Match", "Polo.Game.Net"), uses);             // remote-call names: constants, seen in the using
    }
}
