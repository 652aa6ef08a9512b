namespace Polo.Game.Profile;

/// <summary>
/// Pays and charges through the home screen's wallet operations, and straight through the wallet
/// when no home screen is live, so a reward is never lost for want of a screen.
/// </summary>
internal static class WalletAccess
{
    public static void Add(int coins)
    {
        if (WelcomeScreen.Instance is { } home) home.AddCoins(coins);
        else CoinWallet.Add(coins);
    }

    public static void Deduct(int coins)
    {
        if (WelcomeScreen.Instance is { } home) home.DeductCoins(coins);
        else CoinWallet.Deduct(coins);
    }
}
