using Polo.Engine.Prefs;

namespace Polo.Game.Profile;

/// <summary>The coin balance under "Coins"; it has no bounds of its own but never wraps around.</summary>
public static class CoinWallet
{
    public static int Balance => PlayerPrefs.GetInt(PrefKeys.Coins);

    public static void Add(int coins) => Set((long)Balance + coins);

    public static void Deduct(int coins) => Set((long)Balance - coins);

    private static void Set(long balance) => PlayerPrefs.SetInt(PrefKeys.Coins, (int)Math.Clamp(balance, int.MinValue, int.MaxValue));
}
