namespace Polo.Engine;

/// <summary>The parts of a frame, in the order <see cref="Device.Step(float)"/> runs them.</summary>
public enum FramePhase
{
    Input,
    Network,
    FixedSteps,
    Starts,
    Widgets,
    Update,
    Scheduled,
    LateUpdate,
    Render,
    EndOfFrame,
}
