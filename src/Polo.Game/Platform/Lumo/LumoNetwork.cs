using System.Numerics;
using Polo.Engine;
using Polo.Game.Net;
using Polo.Net;
using Polo.Net.Client;
using Polo.Net.Protocol;

namespace Polo.Game.Platform.Lumo;

/// <summary>
/// One device's link to the room service: forwards the service's notifications to subscribed
/// scripts, runs remote calls on the right scripts, makes networked spawns, and keeps the scene in
/// step with the host's. Everything happens inside the device's frame (the client is polled by a pump).
/// </summary>
public sealed partial class LumoNetwork : IDisposable
{
    private readonly List<LumoCallbacks> callbacks = [];
    private readonly Dictionary<int, List<LumoView>> views = [];
    private readonly RpcHandlers handlers;
    private readonly OperationCatalogue catalogue;
    private readonly IReadOnlyList<bool> perFrame;
    // What peers or a server send that cannot run: folded, so they cannot fill the device's log.
    private readonly FoldingLog dropped;
    private bool queueRunning = true;
    private bool holdingForScene;
    private int quietUntilFrame;

    /// <param name="device">The device this link serves.</param>
    /// <param name="client">Its connection to the room service.</param>
    /// <param name="catalogue">The operations, in wire order; the game's own table when not given.</param>
    /// <param name="perFrame">For each operation, whether only its latest value need travel; with the game's table, its own column.</param>
    public LumoNetwork(Device device, RoomClient client, OperationCatalogue? catalogue = null, IReadOnlyList<bool>? perFrame = null)
    {
        Device = device;
        Client = client;
        this.catalogue = catalogue ?? RemoteCalls.Catalogue;
        this.perFrame = perFrame ?? (catalogue is null ? RemoteCalls.PerFrame : []);
        handlers = new RpcHandlers(this.catalogue);
        dropped = new FoldingLog(device.Log.Error, () => (long)(device.Time.UnscaledTime * 1000));
        device.AddPump(Poll);
        device.Scenes.SceneLoaded += OnSceneLoaded;
        Subscribe();
    }

    /// <summary>The link of a device that has no room service: it never connects, so play stays offline.</summary>
    public static LumoNetwork Offline(Device device) =>
        new(device, new RoomClient(new NoRoomService(), new RoomClientOptions { Log = device.Log.Info })) { HasService = false };

    public Device Device { get; }
    public RoomClient Client { get; }

    /// <summary>False for a device made without a room service (<see cref="Offline"/>).</summary>
    public bool HasService { get; private init; } = true;

    /// <summary>The room's clock in ms, wrapped to an int: a difference of two readings stays right for weeks.</summary>
    public int RoomClockMs => unchecked((int)Client.RoomClockMs);

    /// <summary>Members load whatever scene the host loads for all.</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>While false, incoming messages are held (not lost) and delivered in order when it is true again.</summary>
    public bool IsMessageQueueRunning
    {
        get => queueRunning;
        set
        {
            queueRunning = value;
            ApplyQueueState();
        }
    }

    private void ApplyQueueState() => Client.IsMessageQueueRunning = queueRunning && !holdingForScene;

    /// <summary>
    /// Delivers what the service sent. For one frame after a scene is built nothing is delivered,
    /// so the new scene's scripts have started before they hear a call or a notice.
    /// </summary>
    public void Poll()
    {
        if (Device.Time.FrameCount < quietUntilFrame) return;
        Client.Poll();
        dropped.Tick();
    }

    /// <summary>
    /// Connects; when the link is already up, the ready notice still comes (on the next frame), so a
    /// script that asks to connect always hears back.
    /// </summary>
    public void Connect()
    {
        if (Client.IsConnectedAndReady) Device.Post(() => Tell(t => t.OnConnectedToMaster()));
        else Client.Connect(Client.Nickname);
    }

    // ---- subscriptions ----

    public void AddCallbackTarget(LumoCallbacks target)
    {
        if (callbacks.Contains(target)) return;
        callbacks.Add(target);
        if (target.HearsRoomList) Client.ResetRoomListReports();
    }

    public void RemoveCallbackTarget(LumoCallbacks target) => callbacks.Remove(target);

    private void Tell(Action<LumoCallbacks> call)
    {
        foreach (var target in callbacks.ToArray())
        {
            if (!target.isActiveAndEnabled) continue;
            try
            {
                call(target);
            }
            catch (Exception e)
            {
                Device.Log.Error($"{target}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    // ---- objects ----

    /// <summary>Spawns a template on every member of the room; this member owns it. Null outside a room.</summary>
    public GameObject? Instantiate(string path, Vector3 position, Quaternion rotation)
    {
        var template = Device.Resources.Load(path);
        if (template is null)
        {
            Device.Log.Error($"There is no network template {path}.");
            return null;
        }
        var id = Client.Spawn(path, position, rotation);
        return id == 0 ? null : Materialise(template, path, id, position, rotation);
    }

    private GameObject Materialise(Template template, string path, int id, Vector3 position, Quaternion rotation) =>
        Device.Build(() =>
        {
            var go = Device.Instantiate(template, position, rotation, null);
            foreach (var view in go.GetComponentsInChildren<LumoView>(includeInactive: true))
            {
                view.TemplatePath = path;
                Register(view, id);
            }
            return go;
        });

    private void OnSpawn(SpawnEvent e)
    {
        if (views.ContainsKey(e.ObjectId)) return;
        var template = Device.Resources.Load(e.Template);
        if (template is null)
        {
            dropped.Write("unknown template", $"Dropped a spawn of {NetText.Escape(e.Template)}: there is no such network template.", e.Owner);
            return;
        }
        Materialise(template, e.Template, e.ObjectId, e.Position, e.Rotation);
    }

    private void OnDespawn(int id)
    {
        if (!views.TryGetValue(id, out var list)) return;
        foreach (var v in list.ToArray()) Device.Destroy(v.transform.root.gameObject);
    }

    internal void Register(LumoView view, int id)
    {
        if (view.ViewID != 0) Forget(view);
        view.ViewID = id;
        if (!views.TryGetValue(id, out var list)) views[id] = list = [];
        list.Add(view);
    }

    internal void Forget(LumoView view)
    {
        if (!views.TryGetValue(view.ViewID, out var list)) return;
        list.Remove(view);
        if (list.Count == 0) views.Remove(view.ViewID);
    }

    public LumoView? Find(int viewId) => views.TryGetValue(viewId, out var list) ? list.FirstOrDefault(v => !v.IsDestroyed) : null;

    private void OnState(StateEvent e)
    {
        if (!views.TryGetValue(e.ObjectId, out var list)) return;
        foreach (var v in list)
        {
            foreach (var receiver in v.gameObject.GetComponents<ILumoStateStream>()) receiver.Receive(e.Sender, e.Payload);
        }
    }

    /// <summary>Sends an object's state to the other members on the unreliable channel.</summary>
    internal void SendState(LumoView view, ReadOnlySpan<byte> payload)
    {
        if (view.ViewID != 0) Client.SendState(view.ViewID, payload);
    }

    // ---- scenes ----

    /// <summary>The host's act: every member loads the scene (this one at the end of the frame).</summary>
    public void LoadLevel(int sceneIndex) => Client.LoadSceneForAll(sceneIndex);

    private void OnSceneLoadRequested(int index)
    {
        if (!AutomaticallySyncScene && !Client.IsHost) return;
        // Held messages wait for the scene to be built; one that cannot be built would hold them for good.
        if (!Device.Scenes.IsRegistered(index))
        {
            dropped.Write("unknown scene", $"Did not load scene {index}: there is no such scene.");
            return;
        }
        // Spawns and calls after the load belong to the new scene: hold them until it is built.
        holdingForScene = true;
        ApplyQueueState();
        Device.Scenes.LoadScene(index);
    }

    private void OnSceneLoaded(int index)
    {
        // Scene data is built by the same code on every member, so the order of views is the same too.
        var ordinal = 0;
        foreach (var root in Device.Roots.ToArray())
        {
            if (root.Persistent) continue;
            foreach (var view in root.GetComponentsInChildren<LumoView>(includeInactive: true))
            {
                if (view.ViewID != 0) continue;
                if (ordinal >= NetObjectIds.MaxObjectsPerScene)
                {
                    Device.Log.Error($"Scene {index} has more networked objects than ids; {view.gameObject.name} stays offline.");
                    continue;
                }
                Register(view, NetObjectIds.Scene(index, ordinal++));
            }
        }
        holdingForScene = false;
        ApplyQueueState();
        quietUntilFrame = Device.Time.FrameCount + 2;
    }

    public void Dispose()
    {
        Device.RemovePump(Poll);
        Device.Scenes.SceneLoaded -= OnSceneLoaded;
        Client.Dispose();
    }
}
