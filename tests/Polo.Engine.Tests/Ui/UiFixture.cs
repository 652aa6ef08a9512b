using System.Numerics;
using Polo.Engine.Input;
using Polo.Engine.Ui;

namespace Polo.Engine.Tests.Ui;

/// <summary>A device with one canvas; widgets are placed by their top-left corner in reference units.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Device = new Device(new DeviceOptions { Name = "t" });
        Device.Screen.Width = width;
        Device.Screen.Height = height;
        Device.Input.Source = Script;
        Canvas = new GameObject(Device, "Canvas").AddComponent<Canvas>();
    }

    public Device Device { get; }
    public ScriptedInput Script { get; } = new();
    public Canvas Canvas { get; }

    /// <summary>An object with a RectTransform whose top-left corner is (x, y) from the parent's top-left, y down.</summary>
    public GameObject Widget(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var go = new GameObject(Device, name);
        go.transform.SetParent(parent ?? Canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchorsAndPivot(new Vector2(0, 1), new Vector2(0, 1));
        rt.anchoredPosition = new Vector2(x, -y);
        rt.sizeDelta = new Vector2(w, h);
        return go;
    }

    public T Add<T>(GameObject go) where T : Component, new() => go.AddComponent<T>();

    public (Button button, List<string> clicks) Button(string name, float x, float y, float w, float h, List<string>? log = null, Transform? parent = null)
    {
        var go = Widget(name, x, y, w, h, parent);
        Add<Image>(go);
        var b = Add<Button>(go);
        log ??= [];
        var into = log;
        b.onClick.AddListener(() => into.Add(name));
        return (b, log);
    }

    /// <summary>Runs the queued input, one device frame per queued frame.</summary>
    public void Run()
    {
        while (Script.PendingFrames > 0) Device.Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Device.Step();
    }

    public void Dispose() => Device.Dispose();
}
