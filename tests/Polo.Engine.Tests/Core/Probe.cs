/*
 * Every lifecycle override and Ping appends "Label.step" to Journal through Note, so a test can
 * read back which steps ran and in what order.
 */
namespace Polo.Engine.Tests.Core;

/// <summary>A script that writes each lifecycle step it gets into a shared journal.</summary>
public sealed class Probe : MonoBehaviour
{
    /// <summary>
    /// Each probe starts with its own list. Probes interleave in one journal once a test assigns
    /// them the same list, and steps noted before that stay in the old one.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "p";

    private void Note(string step) => Journal.Add($"{Label}.{step}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnApplicationQuit() => Note("Quit");

    public void Ping() => Note("Ping");
}
