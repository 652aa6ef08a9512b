using Polo.Engine;
using Polo.Engine.Prefs;

// Usage: Polo.PrefsProbe <store path> <key> <int value>
var store = SqlitePreferenceStore.Open(args[0], new Log("probe"));
store.SetInt(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
Console.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
