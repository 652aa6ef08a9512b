namespace Polo.Net.Protocol;

internal enum FailedOperation : byte
{
    CreateRoom = 1,
    JoinRoom = 2,
}
