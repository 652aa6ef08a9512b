using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Polo.Engine.Prefs;

/// <summary>
/// The profile's store: one SQLite file, every write committed before the call returns
/// (WAL with synchronous NORMAL survives a killed process). Values are cached in memory for reads.
/// A file this process may not write is read once and the session goes on in memory, said once;
/// so does a store whose writes start failing later (a full disk, a file made read-only).
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    private const int KindInt = 0, KindFloat = 1, KindString = 2;
    private const string CreateTable = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL)";

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
    private Log log;

    private SqlitePreferenceStore(SqliteConnection connection, Log log, bool readOnly)
    {
        this.connection = connection;
        this.log = log;
        IsReadOnly = readOnly;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsert.Parameters.Add("$value", SqliteType.Text);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        delete.Parameters.Add("$key", SqliteType.Text);
        Load();
    }

    public string FilePath => connection.DataSource;

    /// <summary>Changes stay in memory: the file could not be written.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Where a later failure to write is told (the device's log, once it exists).</summary>
    public void ReportTo(Log deviceLog) => log = deviceLog;

    /// <summary>
    /// Opens the store at a path. A file that is not a valid store is moved aside (its new name
    /// carries the time), an error line says where it went, and a fresh store is made. A file that
    /// may not be written is only read.
    /// </summary>
    public static SqlitePreferenceStore Open(string path, Log log)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            if (ConnectForReading(path) is { } readOnly)
            {
                log.Error($"The profile store {path} cannot be written; the stored values are used, but changes made in this session will not be kept.");
                return new SqlitePreferenceStore(readOnly, log, readOnly: true);
            }
            return new SqlitePreferenceStore(Connect(path), log, readOnly: false);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or FormatException)
        {
            SqliteConnection.ClearAllPools();
            var aside = $"{path}.broken-{new DateTime(new SystemClock().NowTicks):yyyyMMdd-HHmmss}";
            File.Move(path, aside, overwrite: true);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
            }
            log.Error($"The profile store {path} could not be read ({e.Message}); it was moved to {aside} and a fresh store was started.");
            return new SqlitePreferenceStore(Connect(path), log, readOnly: false);
        }
    }

    /// <summary>
    /// A connection that only reads, when the file exists and this process may not write it; null
    /// otherwise. Opened as immutable: with no right to write, SQLite could not keep its usual
    /// shared-memory file beside it and would refuse even to read.
    /// </summary>
    private static SqliteConnection? ConnectForReading(string path)
    {
        if (!File.Exists(path))
            return null;
        using (var probe = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString()))
        {
            probe.Open();
            if (SQLitePCL.raw.sqlite3_db_readonly(probe.Handle, "main") != 1)
                return null;
        }
        var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
        return OpenChecked(new SqliteConnectionStringBuilder { DataSource = uri, Pooling = false, Mode = SqliteOpenMode.ReadOnly }, _ => { });
    }

    private static SqliteConnection Connect(string path) =>
        OpenChecked(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }, c =>
        {
            Exec(c, "PRAGMA journal_mode=WAL");
            Exec(c, "PRAGMA synchronous=NORMAL");
            Exec(c, CreateTable);
        });

    /// <summary>Opens, prepares, and checks the file is whole; a connection that fails any of it is closed.</summary>
    private static SqliteConnection OpenChecked(SqliteConnectionStringBuilder settings, Action<SqliteConnection> prepare)
    {
        var c = new SqliteConnection(settings.ToString());
        try
        {
            c.Open();
            prepare(c);
            using var check = c.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check said {result}");
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // A row the store cannot read costs that row alone; the log names at most this many of them.
    private const int BadRowsNamed = 8;
    private const int KeyShownChars = 64;

    private void Load()
    {
        var bad = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT key, kind, value FROM prefs";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (TryRead(r, out var key, out var value)) cache[key] = value;
                else bad.Add(Shown(r));
            }
        }
        if (bad.Count > 0) DropBadRows(bad);
    }

    // All or nothing: a table half written again would have lost values.
    private void RewriteTable()
    {
        Exec(connection, "BEGIN IMMEDIATE");
        try
        {
            Fill();
            Exec(connection, "COMMIT");
        }
        catch (SqliteException)
        {
            Exec(connection, "ROLLBACK");
            throw;
        }
    }

    private void Fill()
    {
        Exec(connection, "DROP TABLE prefs");
        Exec(connection, CreateTable);
        foreach (var (key, value) in cache)
        {
            var (kind, text) = value switch
            {
                int i => (KindInt, i.ToString(CultureInfo.InvariantCulture)),
                float f => (KindFloat, f.ToString("R", CultureInfo.InvariantCulture)),
                _ => (KindString, (string)value),
            };
            upsert.Parameters["$key"].Value = key;
            upsert.Parameters["$kind"].Value = kind;
            upsert.Parameters["$value"].Value = text;
            upsert.ExecuteNonQuery();
        }
    }

    // Our own table forbids empty keys, kinds and values; a table made by hand or another tool may not.
    private static bool TryRead(SqliteDataReader r, out string key, out object value)
    {
        key = "";
        value = 0;
        if (r.IsDBNull(0) || r.IsDBNull(1) || r.IsDBNull(2) || r.GetFieldType(1) != typeof(long)) return false;
        key = r.GetString(0);
        var text = r.GetString(2);
        object? read = r.GetInt64(1) switch
        {
            KindInt when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
            KindFloat when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
            KindString => text,
            _ => null,
        };
        if (read is null) return false;
        value = read;
        return true;
    }

    // A key is whatever the file holds: quoted, cut, and kept to one line.
    private static string Shown(SqliteDataReader r)
    {
        if (r.IsDBNull(0)) return "a row with no key";
        var key = r.GetValue(0).ToString() ?? "";
        var cut = key.Length > KeyShownChars ? key[..KeyShownChars] + "..." : key;
        return "\"" + string.Concat(cut.Select(c => char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format ? '?' : c)) + "\"";
    }

    /// <summary>Keeps the file as it was for a person to look at, then drops the rows that cannot be read.</summary>
    private void DropBadRows(List<string> bad)
    {
        var path = FilePath;
        var aside = $"{path}.broken-{new DateTime(new SystemClock().NowTicks):yyyyMMdd-HHmmss}";
        string kept;
        try
        {
            using var copy = connection.CreateCommand();
            copy.CommandText = "VACUUM INTO $aside";
            copy.Parameters.AddWithValue("$aside", aside);
            copy.ExecuteNonQuery();
            kept = $"the file as it was is kept as {aside}";
        }
        catch (SqliteException e)
        {
            kept = $"the file as it was could not be kept ({e.Message})";
        }
        // Written again from what was read, in the store's own shape: a table made elsewhere may lack its key.
        if (!IsReadOnly) Persist(RewriteTable);
        var named = string.Join(", ", bad.Take(BadRowsNamed));
        var more = bad.Count > BadRowsNamed ? $" and {bad.Count - BadRowsNamed} more" : "";
        log.Error($"The profile store {path} held {bad.Count} {(bad.Count == 1 ? "row" : "rows")} that cannot be read ({named}{more}); {(bad.Count == 1 ? "it was" : "they were")} dropped and every other value kept; {kept}.");
    }

    public int GetInt(string key, int defaultValue = 0) => cache.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => cache.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => cache.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => cache.ContainsKey(key);

    public void SetInt(string key, int value) => Write(key, KindInt, value, value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Write(key, KindFloat, value, value.ToString("R", CultureInfo.InvariantCulture));
    public void SetString(string key, string value) => Write(key, KindString, value ?? "", value ?? "");

    public void DeleteKey(string key)
    {
        if (!cache.Remove(key)) return;
        Persist(() =>
        {
            delete.Parameters["$key"].Value = key;
            delete.ExecuteNonQuery();
        });
    }

    public void DeleteAll()
    {
        cache.Clear();
        Persist(() => Exec(connection, "DELETE FROM prefs"));
    }

    /// <summary>Every write is already committed; this folds the write-ahead log into the main file.</summary>
    public void Save() => Persist(() => Exec(connection, "PRAGMA wal_checkpoint(PASSIVE)"));

    private void Write(string key, int kind, object value, string text)
    {
        cache[key] = value;
        Persist(() =>
        {
            upsert.Parameters["$key"].Value = key;
            upsert.Parameters["$kind"].Value = kind;
            upsert.Parameters["$value"].Value = text;
            upsert.ExecuteNonQuery();
        });
    }

    // A write that fails once will fail every frame after: say it once and keep the session in memory.
    private void Persist(Action write)
    {
        if (IsReadOnly) return;
        try
        {
            write();
        }
        catch (SqliteException e)
        {
            IsReadOnly = true;
            log.Error($"The profile store {FilePath} can no longer be written ({e.Message}); changes made from now on will not be kept.");
        }
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }
}
