using System.Numerics;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Scenes.Kit;

namespace Polo.Game.Tests.Ui;

/// <summary>A headless device with one canvas and scripted input, for the menu's small scripts.</summary>
internal sealed class MenuDevice : IDisposable
{
    /// <param name="prefs">The store; an empty one when none.</param>
    /// <param name="clock">The clock; a hand-moved one when none.</param>
    /// <param name="before">Builds what should exist before the canvas (objects that outlive scenes).</param>
    public MenuDevice(MemoryPreferenceStore? prefs = null, ManualClock? clock = null, Action<Device>? before = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Device = new Device(new DeviceOptions { Name = "menu", Prefs = Prefs, Clock = clock ?? new ManualClock() });
        Device.Input.Source = Input;
        GameContent.Register(Device);
        before?.Invoke(Device);
        Canvas = Build(() => SceneKit.Canvas(Device, "Canvas"));
    }

    public Device Device { get; }
    public MemoryPreferenceStore Prefs { get; }
    public ScriptedInput Input { get; } = new();
    public GameObject Canvas { get; }

    /// <summary>Builds as a scene does: Awake and OnEnable wait until the builder returns.</summary>
    public T Build<T>(Func<T> builder) => Device.Build(builder);

    /// <summary>A widget object under a parent (the canvas when none).</summary>
    public GameObject Widget(string name, GameObject? parent = null, float width = 100, float height = 100) => Build(() =>
    {
        var go = new GameObject(Device, name);
        go.transform.SetParent((parent ?? Canvas).transform, worldPositionStays: false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(width, height);
        return go;
    });

    public T Add<T>(GameObject go) where T : Component, new() => Build(go.AddComponent<T>);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Device.Step();
    }

    public void Run(Action action)
    {
        using (Device.Enter()) action();
    }

    public int LogCount(string startsWith) => Device.Log.Lines.Count(l => l.Text.StartsWith(startsWith, StringComparison.Ordinal));

    public void Dispose() => Device.Dispose();
}
