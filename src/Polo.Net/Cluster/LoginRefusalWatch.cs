using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Polo.Net.Cluster;

/// <summary>
/// The directory library's log, heard for one thing only: a login the directory refused, with the
/// directory's own words. The library tells that nowhere else on a try that never connected, and it
/// tells it on every try, from its own threads. Nothing of the log is kept: its lines carry endpoints.
/// </summary>
internal sealed class LoginRefusalWatch(Action<string> refused) : ILoggerFactory, ILogger
{
    public ILogger CreateLogger(string categoryName) => this;

    public void AddProvider(ILoggerProvider provider) { }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    // Below errors the library need not even format its lines.
    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (exception is RedisConnectionException { FailureType: ConnectionFailureType.AuthenticationFailure } failure)
            refused(failure.InnerException?.Message ?? failure.Message);
    }

    /// <summary>"SimpleError: NOAUTH ... Attempted command: ECHO" is said as "NOAUTH ...".</summary>
    internal static string Answer(string message)
    {
        message = message.Replace("SimpleError: ", "", StringComparison.Ordinal).Trim();
        int attempted = message.IndexOf(" Attempted command", StringComparison.Ordinal);
        return attempted > 0 ? message[..attempted] : message;
    }

    public void Dispose() { }
}
