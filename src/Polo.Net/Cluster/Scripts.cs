namespace Polo.Net.Cluster;

/// <summary>The directory's few multi-step acts, each atomic on the server side.</summary>
internal static class Scripts
{
    /// <summary>
    /// Renews this server's names, claiming again any that expired; returns the 1-based positions
    /// of names another server holds now.
    /// </summary>
    public const string HoldNames = """
        local lost = {}
        for i, key in ipairs(KEYS) do
          if not redis.call('SET', key, ARGV[1], 'NX', 'PX', ARGV[2]) then
            if redis.call('GET', key) == ARGV[1] then
              redis.call('PEXPIRE', key, ARGV[2])
            else
              table.insert(lost, i)
            end
          end
        end
        return lost
        """;

    /// <summary>Frees a name only if it is still this server's.</summary>
    public const string ReleaseName = """
        if redis.call('GET', KEYS[1]) == ARGV[1] then
          return redis.call('DEL', KEYS[1])
        end
        return 0
        """;
}
