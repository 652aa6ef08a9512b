/*
 * Pairs level with text; value equality lets Log fold identical lines.
 */
namespace Polo.Engine;

public readonly record struct LogLine(LogLevel Level, string Text);
