using System.Text.RegularExpressions;

namespace Polo.Architecture.Tests;

/// <summary>
/// The floors of the game's folders as docs/architecture.md draws them: the table under
/// "Folders of the game", one row a floor, its number first and its folders in backticks.
/// The doc is the rule, so the two cannot drift apart.
/// </summary>
internal static partial class FolderFloors
{
    public const string Game = "Polo.Game";
    private const string Section = "## Folders of the game";

    [GeneratedRegex(@"^\|\s*(\d+)\s*\|([^|]*)\|", RegexOptions.Multiline)]
    private static partial Regex Row();

    [GeneratedRegex(@"`([^`]+)`")]
    private static partial Regex Quoted();

    /// <summary>Namespace to its floor; a folder drawn on two floors throws, naming it.</summary>
    public static Dictionary<string, int> Read(string doc)
    {
        var start = doc.IndexOf(Section, StringComparison.Ordinal);
        if (start < 0) throw new InvalidOperationException($"docs/architecture.md has no \"{Section}\" section");
        var end = doc.IndexOf("\n## ", start + Section.Length, StringComparison.Ordinal);
        var section = end < 0 ? doc[start..] : doc[start..end];
        var floors = new Dictionary<string, int>();
        foreach (Match row in Row().Matches(section))
        {
            var floor = int.Parse(row.Groups[1].Value);
            foreach (Match folder in Quoted().Matches(row.Groups[2].Value))
            {
                var ns = Namespace(folder.Groups[1].Value);
                if (!floors.TryAdd(ns, floor))
                    throw new InvalidOperationException($"docs/architecture.md draws {ns} on floors {floors[ns]} and {floor}");
            }
        }
        if (floors.Count == 0) throw new InvalidOperationException($"docs/architecture.md's \"{Section}\" has no floor rows");
        return floors;
    }

    public static Dictionary<string, int> Read() => Read(File.ReadAllText(Path.Combine(Repository.Root(), "docs", "architecture.md")));

    /// <summary><c>Scenes/Menu</c> as <c>Polo.Game.Scenes.Menu</c>; the game's own root as itself.</summary>
    private static string Namespace(string folder) => folder == Game ? Game : $"{Game}.{folder.Replace('/', '.')}";
}
