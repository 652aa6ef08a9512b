namespace Polo.Engine.Input;

/// <summary>Feeds one frame of raw input (the desktop's window, or a test script).</summary>
public interface IInputSource
{
    void Feed(InputState input);
}
