using System.Diagnostics;
using Polo.Engine.Prefs;

namespace Polo.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Just a name at this point: xunit makes a new instance for each test case, so each gets its
    /// own path. SqlitePreferenceStore.Open creates the folder; tests that put a file there first
    /// create it themselves.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "polo-prefs-" + Guid.NewGuid().ToString("N"));

    private string DbPath => Path.Combine(folder, ProfilePaths.StoreFileName);

    public void Dispose()
    {
        // Pooled connections can hold the database file open after a store is disposed, which on
        // some systems blocks the deletion.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The folder is missing after tests that never touched the disk, such as those on the
        // memory store.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    private IPreferenceStore Make(string kind) => kind == "memory" ? new MemoryPreferenceStore() : SqlitePreferenceStore.Open(DbPath, new Log("t"));

    [Theory]
    [MemberData(nameof(Stores))]
    public void Missing_or_differently_typed_keys_read_as_defaults(string kind)
    {
        using var store = Make(kind);
        store.SetString("Name", "Rider");
        store.SetInt("Coins", -50);
        store.SetFloat("Volume", 0.3f);
        Assert.Equal((0, 0f, ""), (store.GetInt("Nope"), store.GetFloat("Nope"), store.GetString("Nope")));
        // Values are not converted between types: Coins holds -50, yet reading it as a string
        // gives the empty default and not "-50".
        Assert.Equal((0, ""), (store.GetInt("Name"), store.GetString("Coins")));
        Assert.Equal((-50, 0.3f, "Rider"), (store.GetInt("Coins"), store.GetFloat("Volume"), store.GetString("Name")));
        Assert.False(store.HasKey("coins")); // keys are case-sensitive
        store.DeleteKey("Coins");
        Assert.False(store.HasKey("Coins"));
    }

    [Fact]
    public void Sqlite_store_keeps_values_across_opens()
    {
        using (var store = Make("sqlite"))
        {
            store.SetInt("Coins", 1000);
            store.SetFloat("Volume", 0.3f);
            store.SetString("Mute", "False");
            store.SetString("Gone", "x");
            // Set and deleted in the same session, so its absence after reopening shows that the
            // delete was stored too.
            store.DeleteKey("Gone");
        }
        using var again = Make("sqlite");
        Assert.Equal((1000, 0.3f, "False", false), (again.GetInt("Coins"), again.GetFloat("Volume"), again.GetString("Mute"), again.HasKey("Gone")));
    }

    [Fact]
    public void A_file_that_is_not_a_store_is_moved_aside_and_a_fresh_store_starts()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(DbPath, "this is not a database, just some words that happen to be here");
        var log = new Log("t");
        using (var store = SqlitePreferenceStore.Open(DbPath, log))
        {
            Assert.False(store.HasKey("Coins"));
            store.SetInt("Coins", 7);
        }
        // SQLite's -wal and -shm side files may carry the same prefix, so they are left out to
        // find the one main file.
        var aside = Directory.GetFiles(folder, "prefs.db.broken-*").Single(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.StartsWith("this is not a database", File.ReadAllText(aside));
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(aside, error.Text);
        // Reopening shows that the fresh store was written under the usual name and not just held
        // in memory.
        using var reopened = SqlitePreferenceStore.Open(DbPath, new Log("t"));
        Assert.Equal(7, reopened.GetInt("Coins"));
    }

    [Fact]
    public void A_write_survives_the_process_being_killed_right_after_it_returned()
    {
        Directory.CreateDirectory(folder);
        var probe = Path.Combine(AppContext.BaseDirectory, "Polo.PrefsProbe.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { probe, DbPath, "Coins", "4242" }) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        // Blocks until the child reports its write, so the kill comes after the write has returned
        // and not in the middle of it.
        var line = child.StandardOutput.ReadLine();
        Assert.Equal("written", line);
        child.Kill(); // SIGKILL: no chance to flush or close anything
        child.WaitForExit();
        using var store = SqlitePreferenceStore.Open(DbPath, new Log("t"));
        Assert.Equal(4242, store.GetInt("Coins"));
    }

    [Theory]
    [InlineData("NULL, 0, '5'", "a row with no key")]
    [InlineData("'Gold', 0, NULL", "\"Gold\"")]
    [InlineData("'Gold', NULL, '5'", "\"Gold\"")]
    [InlineData("'Gold', 'int', '5'", "\"Gold\"")]
    [InlineData("'Gold', 0, 'five'", "\"Gold\"")]
    [InlineData("'Go\nld', 7, '5'", "\"Go?ld\"")]
    public void A_row_that_cannot_be_read_is_dropped_alone_named_once_and_the_file_kept_aside(string row, string named)
    {
        Directory.CreateDirectory(folder);
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // A table made without the store's own constraints, by hand or by another tool.
            cmd.CommandText = $"CREATE TABLE prefs(key TEXT, kind INTEGER, value TEXT); INSERT INTO prefs VALUES ('Name', 2, 'Ayaan'), ('Coins', 0, '5000'), ({row.Replace("\n", "' || char(10) || '")})";
            cmd.ExecuteNonQuery();
        }
        var log = new Log("t");
        using (var store = SqlitePreferenceStore.Open(DbPath, log))
        {
            Assert.Equal(("Ayaan", 5000, false), (store.GetString("Name"), store.GetInt("Coins"), store.HasKey("Gold")));
            store.SetInt("Coins", 7);
        }
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains($"1 row that cannot be read ({named})", error.Text);
        var aside = Assert.Single(Directory.GetFiles(folder, "prefs.db.broken-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains(aside, error.Text);
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={aside};Pooling=False"))
        {
            c.Open();
            using var count = c.CreateCommand();
            count.CommandText = "SELECT count(*) FROM prefs";
            Assert.Equal(3L, count.ExecuteScalar());
        }
        // Dropped once: the next start reads a clean store and says nothing.
        var again = new Log("t");
        using var reopened = SqlitePreferenceStore.Open(DbPath, again);
        Assert.Equal((7, "Ayaan"), (reopened.GetInt("Coins"), reopened.GetString("Name")));
        Assert.DoesNotContain(again.Lines, l => l.Level == LogLevel.Error);
    }

    [ReadOnlyStoreFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_store_that_cannot_be_written_says_so_once_and_keeps_the_session_in_memory()
    {
        using (var store = Make("sqlite")) store.SetInt("Coins", 1000);
        // Closes pooled connections first, so that none opened with write access outlives the
        // change of mode.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        File.SetUnixFileMode(DbPath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Modes do not stop root; then the session runs as another user, for whom the file is another's.
        var probe = Path.Combine(AppContext.BaseDirectory, "Polo.PrefsProbe.dll");
        // If the file can still be written, the test is running with root's rights, and setpriv
        // starts the child as user and group 65534 with no further groups. Otherwise the child
        // runs as the current user.
        var command = Writable(DbPath)
            ? new[] { ReadOnlyStoreFactAttribute.Find("setpriv")!, "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", probe, "session", DbPath }
            : ["dotnet", probe, "session", DbPath];
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command[1..]) info.ArgumentList.Add(a);
        // The other user may have no home folder it can write to, so dotnet is given the temporary
        // one.
        info.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        using var child = Process.Start(info)!;
        var output = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var errors = child.StandardError.ReadToEnd();
        child.WaitForExit();

        Assert.True(child.ExitCode == 0, errors);
        // The child ends at 1005 while the file still holds 1000 below, so the change lived in its
        // memory alone.
        Assert.Equal("coins 1005", output[0]);
        // Exactly one line may follow: the warning must not be repeated for later writes.
        var said = Assert.Single(output[1..]);
        Assert.StartsWith("Error: The profile store", said);
        Assert.Contains("will not be kept", said);
        // Restores write access so that the store can be opened normally for the last check.
        File.SetUnixFileMode(DbPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        using var after = SqlitePreferenceStore.Open(DbPath, new Log("t"));
        Assert.Equal(1000, after.GetInt("Coins"));
    }

    /// <summary>
    /// Tries a real open instead of reading the mode bits, because those do not bind root. Nothing
    /// is written. A refusal gives false, while other failures, such as a missing file, are passed
    /// on to the caller.
    /// </summary>
    private static bool Writable(string path)
    {
        try
        {
            using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// xdg is the data home. Null and empty both fall back to .local/share under home; when it is
    /// set, home plays no part.
    /// </summary>
    [Theory]
    [InlineData("default", null, "/home/u", "/home/u/.local/share/polo/default")]
    [InlineData("alice", "/data", "/home/u", "/data/polo/alice")]
    [InlineData("bob_2", "", "/home/u", "/home/u/.local/share/polo/bob_2")]
    public void Profile_folder_follows_the_data_home(string profile, string? xdg, string home, string expected) =>
        Assert.Equal(expected, ProfilePaths.Folder(profile, xdg, home));

    /// <summary>
    /// A profile name must be a single path segment: "../etc" under /data/polo would lead to
    /// /data/etc. Such names, and the empty one, are refused with an exception and not corrected.
    /// </summary>
    [Theory]
    [InlineData("../etc")]
    [InlineData("a/b")]
    [InlineData("")]
    public void Profile_names_cannot_leave_the_data_folder(string profile) =>
        Assert.Throws<ArgumentException>(() => ProfilePaths.Folder(profile, "/data", "/home/u"));
}
