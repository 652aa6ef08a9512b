namespace Polo.Engine;

/// <summary>Scenes registered by index; a load happens at the end of the frame in which it was asked for.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<int, (string Name, Action<Device> Build)> scenes = [];
    private readonly Device device;

    internal SceneManager(Device device) => this.device = device;

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName => scenes.TryGetValue(ActiveSceneIndex, out var s) ? s.Name : "";
    public int? PendingLoad { get; private set; }

    /// <summary>Raised after a scene has been built (and its objects woken).</summary>
    public event Action<int>? SceneLoaded;

    public void Register(int index, string name, Action<Device> build) => scenes[index] = (name, build);

    public bool IsRegistered(int index) => scenes.ContainsKey(index);

    public void LoadScene(int index)
    {
        if (!scenes.ContainsKey(index))
        {
            device.Log.Error($"There is no scene {index} to load.");
            return;
        }
        PendingLoad = index;
    }

    /// <summary>Loads a scene at once; for start-up, outside any frame.</summary>
    public void LoadSceneNow(int index)
    {
        LoadScene(index);
        using (device.Enter()) RunPendingLoad();
    }

    internal void RunPendingLoad()
    {
        if (PendingLoad is not { } index) return;
        PendingLoad = null;
        device.DestroySceneObjects();
        ActiveSceneIndex = index;
        device.SceneGeneration++;
        device.Lifecycle.BeginDefer();
        try
        {
            scenes[index].Build(device);
        }
        catch (Exception e)
        {
            device.Log.Error($"Building scene {index} failed: {e}");
        }
        finally
        {
            device.Lifecycle.EndDefer();
        }
        SceneLoaded?.Invoke(index);
    }
}
