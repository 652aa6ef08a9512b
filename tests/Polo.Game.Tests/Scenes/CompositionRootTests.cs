using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Game.Riders;

namespace Polo.Game.Tests.Scenes;

/// <summary>A device made without a service its scenes need says so as the scene starts, naming both.</summary>
public sealed class CompositionRootTests
{
    private static readonly Dictionary<string, Action<Device>> Removals = new()
    {
        [nameof(CoinWallet)] = d => d.RemoveService<CoinWallet>(),
        [nameof(LumoNetwork)] = d => d.RemoveService<LumoNetwork>(),
        [nameof(ControlBindings)] = d => d.RemoveService<ControlBindings>(),
        [nameof(RiderRoster)] = d => d.RemoveService<RiderRoster>(),
        [nameof(ComputerPlay)] = d => d.RemoveService<ComputerPlay>(),
    };

    [Theory]
    [InlineData(nameof(CoinWallet), GameContent.MenuSceneIndex, "WelcomeScreen")]
    [InlineData(nameof(LumoNetwork), GameContent.MenuSceneIndex, "LumoLobby")]
    [InlineData(nameof(ControlBindings), GameContent.MatchSceneIndex, "MatchPause")]
    [InlineData(nameof(RiderRoster), GameContent.MatchSceneIndex, "MatchFocus")]
    [InlineData(nameof(ComputerPlay), GameContent.MatchSceneIndex, "Player")]
    public void A_missing_service_is_a_start_up_error_naming_it_and_its_script(string service, int scene, string script)
    {
        using var d = new Device(new DeviceOptions { Name = "made-short", Prefs = new MemoryPreferenceStore() });
        GameContent.Register(d);
        Removals[service](d);
        d.Scenes.LoadSceneNow(scene);
        if (scene == GameContent.MatchSceneIndex)
            d.Instantiate(d.Resources.Load(LumoAvatar.PlayerOneTemplate)!);
        d.Step();

        Assert.Contains(d.Log.Lines, l => l.Level == LogLevel.Error
            && l.Text.Contains($"{script} on '", StringComparison.Ordinal)
            && l.Text.Contains($"needs {service}, which device 'made-short' was made without", StringComparison.Ordinal));
    }

    [Fact]
    public void A_device_made_whole_starts_the_menu_and_the_match_without_an_error()
    {
        using var d = new Device(new DeviceOptions { Name = "whole", Prefs = new MemoryPreferenceStore() });
        GameContent.Register(d);
        d.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        d.Step();
        d.Scenes.LoadSceneNow(GameContent.MatchSceneIndex);
        d.Instantiate(d.Resources.Load(LumoAvatar.PlayerOneTemplate)!);
        d.Step();

        Assert.DoesNotContain(d.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("made without", StringComparison.Ordinal));
    }
}
