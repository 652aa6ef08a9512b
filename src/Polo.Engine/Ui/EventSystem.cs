namespace Polo.Engine.Ui;

/// <summary>Routes the pointer and the keyboard to widgets; one per device.</summary>
public sealed class EventSystem
{
    internal EventSystem(Device device) => Device = device;

    internal Device Device { get; }

    /// <summary>Switches all widget input off and on.</summary>
    public bool Enabled { get; set; } = true;

    internal void Process() { }
}
