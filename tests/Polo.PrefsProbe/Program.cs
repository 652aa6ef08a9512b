using Polo.Engine;
using Polo.Engine.Prefs;

// Usage: Polo.PrefsProbe <store path> <key> <int value>   writes one key, says so, waits to be killed
//        Polo.PrefsProbe session <store path>              a short session: five coin changes, then the log
if (args[0] == "session")
{
    var log = new Log("probe");
    using (var session = SqlitePreferenceStore.Open(args[1], log))
    {
        for (int i = 0; i < 5; i++)
            session.SetInt("Coins", session.GetInt("Coins") + 1);
        Console.WriteLine($"coins {session.GetInt("Coins")}");
    }
    foreach (var line in log.Lines)
        Console.WriteLine($"{line.Level}: {line.Text}");
    return 0;
}
var store = SqlitePreferenceStore.Open(args[0], new Log("probe"));
store.SetInt(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
Console.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
