using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Riders;
using Polo.Game.Scenes;

namespace Polo.Game.Tests.Riders;

/// <summary>One device with the match screen and riders made from the templates, without a room.</summary>
internal sealed class RiderFixture : IDisposable
{
    public RiderFixture()
    {
        Device = new Device(new DeviceOptions { Name = "bench", Prefs = new MemoryPreferenceStore() });
        GameContent.Register(Device);
        MatchScreen.Build(Device);
    }

    public Device Device { get; }

    public Button HitButton => Device.FindObjectOfType<Polo.Game.Match.GameplayManager>()!.hitButton!;

    /// <summary>A rider from a template; its Start runs on the next frame.</summary>
    public Player Spawn(string template = LumoAvatar.PlayerOneTemplate) =>
        Device.Instantiate(Device.Resources.Load(template)!).GetComponent<Player>()!;

    public void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Device.FixedFrameTime); i++) Device.Step();
    }

    public void Dispose() => Device.Dispose();
}
