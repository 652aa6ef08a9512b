using System.CommandLine;
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.EnvironmentVariables;

/// <summary>
/// Each setting from, in order of precedence: its flag, its environment variable (POLO_ and the
/// flag's name in capitals, '-' as '_': --max-rooms is POLO_MAX_ROOMS), the JSON file given by
/// --config or POLO_CONFIG (the flag's name as the key: "max-rooms"), its default.
/// </summary>
internal sealed class ServerSettings
{
    public const string EnvironmentPrefix = "POLO_";

    private readonly ParseResult parsed;
    private readonly IConfigurationRoot? sources;
    private readonly string? file;

    private ServerSettings(ParseResult parsed, IConfigurationRoot? sources, string? file)
    {
        this.parsed = parsed;
        this.sources = sources;
        this.file = file;
    }

    /// <summary>The settings for this command line; null, with why, when the file cannot be read.</summary>
    public static ServerSettings? Load(ParseResult parsed, Option<string?> config, IReadOnlyCollection<Option> known, Action<string> warn, out string error)
    {
        error = "";
        var environment = new ConfigurationBuilder().AddEnvironmentVariables(EnvironmentPrefix).Build();
        string? file = parsed.GetResult(config) is { Implicit: false } ? parsed.GetValue(config) : Find(environment, Key(config));
        var builder = new ConfigurationBuilder();
        if (file is not null)
        {
            if (!File.Exists(file))
            {
                error = $"--config: no such file: {file}";
                return null;
            }
            builder.AddJsonFile(Path.GetFullPath(file), optional: false, reloadOnChange: false);
        }
        builder.AddEnvironmentVariables(EnvironmentPrefix);
        IConfigurationRoot root;
        try
        {
            root = builder.Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException)
        {
            error = $"--config: cannot read {file}: {e.Message}";
            return null;
        }
        var names = known.Select(Key).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var provider in root.Providers)
        {
            // Names only: a value may be a secret.
            foreach (var key in provider.GetChildKeys([], null).Distinct(StringComparer.OrdinalIgnoreCase))
            {
                if (!names.Contains(key.Replace('_', '-')))
                    warn(provider is EnvironmentVariablesConfigurationProvider
                        ? $"config: {EnvironmentPrefix}{key} is not a setting of this server; ignored"
                        : $"config: '{key}' in {file} is not a setting of this server; ignored");
            }
        }
        return new ServerSettings(parsed, root, file);
    }

    /// <summary>The flag's name without its dashes: the key in the file.</summary>
    public static string Key(Option option) => option.Name.TrimStart('-');

    public static string Variable(Option option) => EnvironmentPrefix + Key(option).Replace('-', '_').ToUpperInvariant();

    private static string? Find(IConfiguration source, string key) => source[key] ?? source[key.Replace('-', '_')];

    /// <summary>Where the setting came from and its text; null when none of the sources has it.</summary>
    private (string From, string Text)? Lookup(Option option)
    {
        if (sources is null)
            return null;
        string key = Key(option);
        foreach (var provider in sources.Providers.Reverse())
        {
            if ((provider.TryGet(key, out var text) || provider.TryGet(key.Replace('-', '_'), out text)) && text is not null)
                return (provider is EnvironmentVariablesConfigurationProvider ? Variable(option) : $"'{key}' in {file}", text);
        }
        return null;
    }

    /// <summary>The setting's value; a value in the file or environment that is not of its kind throws, naming where it is.</summary>
    public T Get<T>(Option<T> option) =>
        parsed.GetResult(option) is { Implicit: false } || Lookup(option) is not { } found
            ? parsed.GetValue(option)!
            : (T)Convert(typeof(T), found);

    /// <summary>Reads every setting the file and environment give, so a bad one stops the server before it starts anything.</summary>
    public void Check(IEnumerable<Option> options)
    {
        foreach (var option in options)
        {
            if (parsed.GetResult(option) is not { Implicit: false } && Lookup(option) is { } found)
                Convert(option.ValueType, found);
        }
    }

    private static object Convert(Type type, (string From, string Text) found)
    {
        object? value = type == typeof(int) ? int.TryParse(found.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) ? i : null
            : type == typeof(bool) ? bool.TryParse(found.Text, out bool b) ? b : null
            : found.Text;
        return value ?? throw new FormatException($"{found.From}: expected {(type == typeof(int) ? "a whole number" : "true or false")}, got '{found.Text}'");
    }
}
