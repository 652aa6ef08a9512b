namespace Polo.Net.Tests.Support;

/// <summary>For tests of the service itself: any of 32 operations with any arguments, any scene, anything may change hands.</summary>
internal static class TestProtocol
{
    public static ProtocolPolicy Open { get; } =
        new(Enumerable.Range(0, 32).Select(i => new OperationRule($"op{i}")), scenes: null, transferable: null);
}
