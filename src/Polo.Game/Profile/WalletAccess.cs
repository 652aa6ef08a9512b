using Polo.Engine;

namespace Polo.Game.Profile;

/// <summary>
/// Pays and charges through the home screen's wallet operations, and straight through the wallet
/// when no home screen is live, so a reward is never lost for want of a screen.
/// </summary>
internal static class WalletAccess
{
    public static void Add(Device device, int coins)
    {
        if (device.GetInstance<WelcomeScreen>() is { } home) home.AddCoins(coins);
        else CoinWallet.Of(device).Add(coins);
    }

    public static void Deduct(Device device, int coins)
    {
        if (device.GetInstance<WelcomeScreen>() is { } home) home.DeductCoins(coins);
        else CoinWallet.Of(device).Deduct(coins);
    }
}
