using System.Collections.Concurrent;
using Polo.Engine.Audio;
using Polo.Engine.Input;
using Polo.Engine.Physics;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;

namespace Polo.Engine;

/// <summary>
/// One simulated phone: its frame loop, scene tree, time, physics, input, audio, preference store,
/// log, services and the class-wide instances of its scripts. Nothing is shared between devices,
/// so a test can run a host and several members in one process.
/// </summary>
public sealed partial class Device : IDisposable
{
    /// <summary>Most steps a frame may take, so a long frame does not snowball (no spiral of death).</summary>
    public const int MaxFixedStepsPerFrame = 5;

    [ThreadStatic] private static Device? current;

    private readonly List<GameObject> roots = [];
    private readonly List<object> destroyQueue = [];
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<Action> pumps = [];
    private readonly List<Action> pumpsThisFrame = [];
    private readonly Action physicsStep;
    private readonly Action processWidgets;
    private readonly Action render;
    private readonly Dictionary<Type, object> services = [];
    private readonly Dictionary<Type, object> instances = [];
    private float fixedAccumulator;
    private bool disposed;

    public Device(DeviceOptions? options = null)
    {
        options ??= new DeviceOptions();
        Name = options.Name;
        FixedFrameTime = options.FixedFrameTime;
        Clock = options.Clock ?? new SystemClock();
        Log = new Log(Name, Clock) { EchoToConsole = options.LogToConsole };
        if (options.LogFile is not null) Log.OpenFile(options.LogFile);
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Random = new RandomSource(options.RandomSeed);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Routines = new Routines(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        EventSystem = new EventSystem(this);
        // Made once: the frame loop runs these many times a second.
        physicsStep = () => Physics.Step(FrameTime.FixedStep);
        processWidgets = EventSystem.Process;
        render = () => Renderer?.Invoke(this);
    }

    /// <summary>The device whose frame or callback is running on this thread.</summary>
    public static Device Current => current ?? throw new InvalidOperationException("No device is running on this thread; use device.Enter() or device.Step().");

    public static Device? CurrentOrNull => current;

    public string Name { get; }
    public float FixedFrameTime { get; }
    public Log Log { get; }
    public IPreferenceStore Prefs { get; }
    public IClock Clock { get; }
    public RandomSource Random { get; }
    public FrameTime Time { get; } = new();
    public SceneManager Scenes { get; }
    public ResourceLibrary Resources { get; } = new();
    public PhysicsWorld Physics { get; }
    public InputState Input { get; } = new();
    public EventSystem EventSystem { get; }
    public AudioMixer Audio { get; } = new();
    public ScreenInfo Screen { get; } = new();

    /// <summary>Time per frame phase, when a host switches it on.</summary>
    public FrameProfile Profile { get; } = new();
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Asks a headless host to keep frames to real time for now (a window always runs in real time):
    /// set while this device waits for people on other machines, whose clocks do not run faster.
    /// </summary>
    public bool RealTimeWanted { get; set; }

    /// <summary>Draws the frame; the desktop sets it. Runs after LateUpdate, before the end of the frame.</summary>
    public Action<Device>? Renderer { get; set; }

    /// <summary>
    /// Whether anything draws this device's frames. A headless device's are never seen, so scripts
    /// that only feed the picture (a follow camera, name tags, a map) skip their work there.
    /// </summary>
    public bool IsDrawn => Renderer is not null;

    internal Lifecycle Lifecycle { get; }
    internal Scheduler Scheduler { get; }
    internal Routines Routines { get; }
    internal int SceneGeneration { get; set; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Makes this the current device until the scope is disposed.</summary>
    public Scope Enter() => new(this);

    public readonly struct Scope : IDisposable
    {
        private readonly Device? previous;

        internal Scope(Device device)
        {
            previous = current;
            current = device;
        }

        public void Dispose() => current = previous;
    }

    // ---- services and class-wide instances ----

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>Takes a service away, as a device made without it would be.</summary>
    public void RemoveService<T>() where T : class => services.Remove(typeof(T));

    /// <summary>A service the caller can do without: null when the device was made without it.</summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// A service the caller cannot work without. A device made without it fails here, at the
    /// script's Awake, naming the service and who needed it, rather than doing nothing later.
    /// </summary>
    public T Require<T>(object user) where T : class =>
        services.TryGetValue(typeof(T), out var s)
            ? (T)s
            : throw new InvalidOperationException($"{NameOf(user)} needs {typeof(T).Name}, which device '{Name}' was made without.");

    private static string NameOf(object user) =>
        user switch
        {
            Component c => $"{c.GetType().Name} on '{c.name}'",
            string caller => caller,
            _ => user.GetType().Name,
        };

    /// <summary>The class-wide instance of a script on this device (what a script publishes as Instance).</summary>
    public T? GetInstance<T>() where T : class => instances.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetInstance<T>(T? value) where T : class
    {
        if (value is null) instances.Remove(typeof(T));
        else instances[typeof(T)] = value;
    }

    /// <summary>Queues work for the next frame; the only call that is safe from another thread.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>Adds a step that delivers outside events (network messages) early in every frame.</summary>
    public void AddPump(Action pump) => pumps.Add(pump);
    public void RemovePump(Action pump) => pumps.Remove(pump);

    // ---- the frame loop ----

    public void Step() => Step(FixedFrameTime);

    /// <summary>
    /// Runs one frame, in this order:
    /// 1. input; 2. posted actions, then pumps (network messages and remote calls);
    /// 3. fixed steps of 0.02 s from an accumulator of scaled time, at most five per frame:
    ///    FixedUpdate, physics, contact callbacks; then interpolated bodies placed between their last two steps; 4. Start of behaviours that became live;
    /// 5. widget events (pointer, keyboard focus, clicks); 6. Update;
    /// 7. scheduled steps (Invoke), then waiting routines; 8. LateUpdate; 9. render;
    /// 10. end of frame: queued destruction, then a requested scene load, then the log's repeat counts.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var scope = Enter();
        Profile.Begin();
        Time.Advance(Math.Max(0f, unscaledDelta));
        Input.BeginFrame();
        Profile.Lap(FramePhase.Input);
        while (posted.TryDequeue(out var action)) Guard(null, action);
        // A pump may add or remove pumps; this frame runs the ones there were at its start.
        pumpsThisFrame.Clear();
        pumpsThisFrame.AddRange(pumps);
        foreach (var pump in pumpsThisFrame) Guard(null, pump);
        Profile.Lap(FramePhase.Network);
        RunFixedSteps();
        Profile.Lap(FramePhase.FixedSteps);
        Lifecycle.RunStarts();
        Profile.Lap(FramePhase.Starts);
        Guard(null, processWidgets);
        Profile.Lap(FramePhase.Widgets);
        ForEachLive(static mb => mb.Update());
        Profile.Lap(FramePhase.Update);
        Scheduler.RunDue();
        Routines.RunDue();
        Profile.Lap(FramePhase.Scheduled);
        ForEachLive(static mb => mb.LateUpdate());
        Profile.Lap(FramePhase.LateUpdate);
        if (Renderer is not null) Guard(null, render);
        Profile.Lap(FramePhase.Render);
        EndOfFrame();
        Profile.Lap(FramePhase.EndOfFrame);
    }

    private void RunFixedSteps()
    {
        fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (fixedAccumulator >= FrameTime.FixedStep - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            ForEachLive(static mb => mb.FixedUpdate());
            Guard(null, physicsStep);
            fixedAccumulator -= FrameTime.FixedStep;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > FrameTime.FixedStep) fixedAccumulator = 0f;
        // Frames and steps rarely line up: bodies that ask for it are shown between their last two steps.
        Physics.Interpolate(Math.Clamp(fixedAccumulator / FrameTime.FixedStep, 0f, 1f));
    }

    private void ForEachLive(Action<MonoBehaviour> step)
    {
        var list = Lifecycle.Behaviours;
        var snapshot = System.Buffers.ArrayPool<MonoBehaviour>.Shared.Rent(list.Count);
        var n = list.Count;
        list.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var mb = snapshot[i];
                if (mb.Started && mb.IsLive) Guard(mb, step);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<MonoBehaviour>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private void EndOfFrame()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go: Lifecycle.DestroyObject(go); break;
                case Component c: Lifecycle.DestroyComponent(c); break;
            }
        }
        destroyQueue.Clear();
        Scenes.RunPendingLoad();
        Log.Tick();
    }

    /// <summary>Runs a script step; an exception is logged and never reaches the frame loop.</summary>
    internal void Guard(Component? owner, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Report(owner, e);
        }
    }

    // The per-frame steps go through here without a closure per script.
    private void Guard(MonoBehaviour owner, Action<MonoBehaviour> step)
    {
        try
        {
            step(owner);
        }
        catch (Exception e)
        {
            Report(owner, e);
        }
    }

    private void Report(Component? owner, Exception e) =>
        Log.Error($"{owner?.ToString() ?? "Frame"}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    // ---- quitting ----

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Tells every script the application is quitting, then saves the store and closes the log.</summary>
    public void Dispose()
    {
        if (disposed) return;
        using (Enter())
        {
            Lifecycle.Quit();
            try
            {
                Prefs.Save();
            }
            catch (Exception e)
            {
                Log.Error($"Saving the preferences failed: {e.Message}");
            }
        }
        disposed = true;
        Physics.Dispose();
        Prefs.Dispose();
        Log.Dispose();
    }
}
