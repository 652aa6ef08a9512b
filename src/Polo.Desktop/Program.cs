/*
 * Parses the arguments and returns the invoked command's result as the exit code.
 */
using Polo.Desktop.Hosting;

return CommandLine.Build(settings => GameHost.Run(settings)).Parse(args).Invoke();
