using System.Collections;
using System.Numerics;
using Polo.Engine.Physics;

namespace Polo.Engine;

/// <summary>
/// Base of every game script. Override the steps you need; they run on the device's frame loop
/// (see <see cref="Device.Step(float)"/> for the order).
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool Started { get; set; }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    internal override void HandleAwake() => Awake();
    internal override void HandleEnable() => OnEnable();
    internal override void HandleDisable() => OnDisable();
    internal override void HandleDestroy() => OnDestroy();
    internal override void HandleQuit() => OnApplicationQuit();

    /// <summary>Runs this script's parameterless method of that name after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => Device.Scheduler.Schedule(this, methodName, delaySeconds, 0f);

    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        Device.Scheduler.Schedule(this, methodName, delaySeconds, repeatSeconds);

    public void CancelInvoke() => Device.Scheduler.CancelAll(this);
    public void CancelInvoke(string methodName) => Device.Scheduler.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Device.Scheduler.IsScheduled(this, methodName);

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Device.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine routine) => Device.Routines.Stop(routine);
    public void StopAllCoroutines() => Device.Routines.StopAll(this);

    // The usual script calls, on this script's own device.
    protected GameObject Instantiate(Template template) => Device.Instantiate(template);
    protected GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) => Device.Instantiate(template, position, rotation);
    protected GameObject Instantiate(Template template, Transform parent) => Device.Instantiate(template, null, null, parent);

    /// <summary>Destroys an object (or one component) at the end of the frame.</summary>
    protected void Destroy(GameObject? go) => Device.Destroy(go);
    protected void Destroy(Component? c) => Device.Destroy(c);

    protected void DontDestroyOnLoad(GameObject go) => Device.DontDestroyOnLoad(go);

    protected T? FindObjectOfType<T>() where T : class => Device.FindObjectOfType<T>();
    protected T[] FindObjectsOfType<T>() where T : class => Device.FindObjectsOfType<T>();
}
