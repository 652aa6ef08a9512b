namespace Polo.Architecture.Tests;

/// <summary>The checkout the tests run from, found by its solution file.</summary>
internal static class Repository
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Polo.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("Polo.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The C# sources under a folder of the checkout, build output left out.</summary>
    public static IEnumerable<string> Sources(params string[] folder)
    {
        var sep = Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(Path.Combine([Root(), .. folder]), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}") && !f.Contains($"{sep}bin{sep}"))
            .Order(StringComparer.Ordinal);
    }
}
