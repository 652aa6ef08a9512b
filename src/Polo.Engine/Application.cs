/*
 * Gives scripts static access to quitting, which needs a device entered on this thread, and to the
 * version, which does not.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Polo.Engine.Audio;
using Polo.Engine.Input;
using Polo.Engine.Physics;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;

namespace Polo.Engine;

/// <summary>Quitting the running device's application.</summary>
public static class Application
{
    public static void Quit() => Device.Current.Quit();
    public static string version => typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.1.0";
}
