namespace Polo.Game.Platform.Lumo;

/// <summary>A script that streams its object's state; the owner writes, the other copies receive.</summary>
public interface ILumoStateStream
{
    void Receive(int sender, byte[] payload);
}
