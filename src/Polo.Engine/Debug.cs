namespace Polo.Engine;

/// <summary>Writes to the log of the running device.</summary>
public static class Debug
{
    public static void Log(object? message) => Device.Current.Log.Info(message?.ToString() ?? "Null");
    public static void LogError(object? message) => Device.Current.Log.Error(message?.ToString() ?? "Null");
}
