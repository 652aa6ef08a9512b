using System.Diagnostics;

namespace Polo.Net.Tests.Files;

/// <summary>A file from outside is read only if it is a regular file within its bound, and never waited on.</summary>
public sealed class BoundedFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("polo-files-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public enum Kind { Regular, TooLarge, Pipe, DeviceLink, Folder, Missing }

    private string Make(Kind kind)
    {
        var path = Path.Combine(folder, "protocol.json");
        switch (kind)
        {
            case Kind.Regular: File.WriteAllText(path, """{ "operations": [ { "name": "op0" } ] }"""); break;
            case Kind.TooLarge: File.WriteAllText(path, new string(' ', ProtocolPolicy.MaxFileBytes + 1)); break;
            case Kind.Pipe: Process.Start("mkfifo", [path]).WaitForExit(); break;
            case Kind.DeviceLink: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Kind.Folder: Directory.CreateDirectory(path); break;
        }
        return path;
    }

    [Theory]
    [InlineData(Kind.Regular, null)]
    [InlineData(Kind.TooLarge, "it is larger than 1 MB")]
    [InlineData(Kind.Pipe, "it is a pipe, not a file")]
    [InlineData(Kind.DeviceLink, "it is a device, not a file")]
    [InlineData(Kind.Folder, "it is a folder")]
    [InlineData(Kind.Missing, "there is no such file")]
    public async Task The_protocol_file_is_read_only_from_a_regular_file_within_its_bound(Kind kind, string? refusal)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var path = Make(kind);
        // On a thread of its own, so a read that blocks fails the test instead of hanging it.
        var load = Task.Run(() =>
        {
            try
            {
                return (ProtocolPolicy.Load(path).Operations.Count, (string?)null);
            }
            catch (FormatException e)
            {
                return (0, e.Message);
            }
        });
        var (operations, refused) = await load.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(refusal, refused);
        Assert.Equal(refusal is null ? 1 : 0, operations);
    }
}
