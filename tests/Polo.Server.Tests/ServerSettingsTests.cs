using System.CommandLine;

namespace Polo.Server.Tests;

/// <summary>Where each setting comes from: its flag, then POLO_ variables, then the --config file, then its default.</summary>
public sealed class ServerSettingsTests : IDisposable
{
    // Only this class touches these variables, and its tests run one at a time.
    private static readonly string[] Variables = ["POLO_MAX_ROOMS", "POLO_CONFIG", "POLO_NATIVE_SOCKETS", "POLO_BOGUS"];

    private readonly string file = Path.Combine(Path.GetTempPath(), $"polo-settings-{Guid.NewGuid():N}.json");
    private readonly Option<int> maxRooms = new("--max-rooms") { DefaultValueFactory = _ => 256 };
    private readonly Option<bool> native = new("--native-sockets") { DefaultValueFactory = _ => true };
    private readonly Option<string?> directory = new("--directory");
    private readonly Option<string?> config = new("--config");
    private readonly List<string> warnings = new();

    private ServerSettings? Load(string[] args, out string error)
    {
        var root = new RootCommand();
        Option[] every = [maxRooms, native, directory, config];
        foreach (var o in every)
            root.Options.Add(o);
        return ServerSettings.Load(root.Parse(args), config, every, warnings.Add, out error);
    }

    [Theory]
    [InlineData(false, false, false, 256)]
    [InlineData(false, false, true, 30)]
    [InlineData(false, true, true, 20)]
    [InlineData(true, true, true, 10)]
    [InlineData(true, false, false, 10)]
    public void A_flag_beats_the_environment_which_beats_the_file(bool flag, bool environment, bool inFile, int expected)
    {
        File.WriteAllText(file, inFile ? """{ "max-rooms": 30 }""" : "{}");
        if (environment)
            Environment.SetEnvironmentVariable("POLO_MAX_ROOMS", "20");
        string[] args = flag ? ["--max-rooms", "10", "--config", file] : ["--config", file];
        var settings = Load(args, out string error);
        Assert.Equal("", error);
        Assert.Equal(expected, settings!.Get(maxRooms));
    }

    [Fact]
    public void The_file_can_be_named_by_the_environment_and_holds_text_and_switches_too()
    {
        File.WriteAllText(file, """{ "native-sockets": false, "directory": "10.0.0.5:6379,password=x" }""");
        Environment.SetEnvironmentVariable("POLO_CONFIG", file);
        var settings = Load([], out _)!;
        Assert.Equal((false, "10.0.0.5:6379,password=x"), (settings.Get(native), settings.Get(directory)));
    }

    [Theory]
    [InlineData("POLO_MAX_ROOMS", "many", "POLO_MAX_ROOMS: expected a whole number, got 'many'")]
    [InlineData("POLO_NATIVE_SOCKETS", "maybe", "POLO_NATIVE_SOCKETS: expected true or false, got 'maybe'")]
    public void A_value_of_the_wrong_kind_is_refused_naming_where_it_came_from(string variable, string value, string message)
    {
        Environment.SetEnvironmentVariable(variable, value);
        var settings = Load([], out _)!;
        var e = Assert.Throws<FormatException>(() => settings.Check([maxRooms, native, directory, config]));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Unknown_keys_are_named_without_their_values_and_a_broken_or_missing_file_stops_the_start()
    {
        File.WriteAllText(file, """{ "max-room": 5 }""");
        Environment.SetEnvironmentVariable("POLO_BOGUS", "secret-value");
        Assert.NotNull(Load(["--config", file], out _));
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'max-room'", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("POLO_BOGUS", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(warnings, w => w.Contains("secret-value", StringComparison.Ordinal));

        File.WriteAllText(file, "{ not json");
        Assert.Null(Load(["--config", file], out string broken));
        Assert.StartsWith($"--config: cannot read {file}", broken);
        Assert.Null(Load(["--config", file + ".missing"], out string missing));
        Assert.Equal($"--config: no such file: {file}.missing", missing);
    }

    public void Dispose()
    {
        foreach (var v in Variables)
            Environment.SetEnvironmentVariable(v, null);
        File.Delete(file);
    }
}
