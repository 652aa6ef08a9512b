/*
 * Separates ordinary lines from errors, which Log tags and sends to stderr.
 */
namespace Polo.Engine;

public enum LogLevel
{
    Info,
    Error,
}
