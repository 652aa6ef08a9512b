using System.Net.NetworkInformation;

namespace Polo.Game.Platform.Connectivity;

/// <summary>Asks the operating system whether a network interface other than loopback is up.</summary>
public sealed class MachineReachability : INetworkReachability
{
    public bool IsNetworkReachable
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                // A machine that cannot even list its interfaces is treated as offline.
                return false;
            }
        }
    }
}
