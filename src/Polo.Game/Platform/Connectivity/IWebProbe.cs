namespace Polo.Game.Platform.Connectivity;

/// <summary>Sends one request for the probe page; the answer arrives later, on the frame loop.</summary>
public interface IWebProbe
{
    ProbeRequest Begin();
}
