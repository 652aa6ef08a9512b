using Polo.Engine.Prefs;

namespace Polo.Game.Profile;

/// <summary>
/// A device's coin balance under "Coins", a service of the device. It has no bounds of its own
/// but never wraps around.
/// </summary>
public sealed class CoinWallet(IPreferenceStore prefs)
{
    public int Balance => prefs.GetInt(PrefKeys.Coins);

    public void Add(int coins) => Set((long)Balance + coins);

    public void Deduct(int coins) => Set((long)Balance - coins);

    private void Set(long balance) => prefs.SetInt(PrefKeys.Coins, (int)Math.Clamp(balance, int.MinValue, int.MaxValue));
}
