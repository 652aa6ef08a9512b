using System.Reflection;
using System.Text.RegularExpressions;

namespace Polo.Architecture.Tests;

/// <summary>
/// The game's folders (one namespace each) use one another without a loop, so each can be read,
/// tested and changed standing on the ones below it. Uses are read from the built assembly and
/// from the sources' using directives.
/// </summary>
public partial class FolderGraphTests
{
    private const string Game = "Polo.Game";

    [GeneratedRegex(@"^using (Polo\.Game(?:\.\w+)*);", RegexOptions.Multiline)]
    private static partial Regex UsingDirective();

    [GeneratedRegex(@"^namespace (Polo\.Game(?:\.\w+)*);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>Namespace to the namespaces it uses, each with one example of the use.</summary>
    private static Dictionary<string, Dictionary<string, string>> Uses()
    {
        var uses = new Dictionary<string, Dictionary<string, string>>();
        void Add(string from, string to, string why)
        {
            if (from == to) return;
            if (!uses.TryGetValue(from, out var targets)) uses[from] = targets = [];
            targets.TryAdd(to, why);
        }

        foreach (var (from, to) in TypeUses.Of(Assembly.Load(Game)))
        {
            if (from.Namespace is { } a && to.Namespace is { } b) Add(a, b, $"{from.Name} uses {to.Name}");
        }
        var sources = Path.Combine(RepositoryRoot(), "src", Game);
        foreach (var file in Directory.EnumerateFiles(sources, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var text = File.ReadAllText(file);
            if (NamespaceLine().Match(text) is not { Success: true } ns) continue;
            foreach (Match u in UsingDirective().Matches(text))
                Add(ns.Groups[1].Value, u.Groups[1].Value, $"{Path.GetFileName(file)} has 'using {u.Groups[1].Value}'");
        }
        return uses;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Polo.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("Polo.sln not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_game_folders_form_no_loop()
    {
        var uses = Uses();
        var loops = Cycles.Of(uses.ToDictionary(u => u.Key, u => u.Value.Keys.ToHashSet()));
        var explained = loops.Select(loop => string.Join("; ", loop.SelectMany(a => loop
            .Where(b => uses.GetValueOrDefault(a)?.ContainsKey(b) == true)
            .Select(b => $"{a} -> {b} ({uses[a][b]})"))));
        Assert.True(loops.Count == 0, "Folders in a loop:\n" + string.Join("\n", explained));
    }

    [Fact]
    public void The_reader_sees_the_uses_it_must()
    {
        // A known use of each kind, so an empty graph cannot pass for a clean one.
        var uses = Uses();
        Assert.Contains("Polo.Game.Match", uses["Polo.Game.Riders"].Keys);          // the rider finds the ball
        Assert.Contains("Polo.Game.Platform.Lumo", uses["Polo.Game.Match"].Keys);   // the match controller's network view
        Assert.Contains("Polo.Game.Net", uses["Polo.Game.Match"].Keys);             // remote-call names: constants, seen in the using
    }
}
