using Polo.Engine;
using Polo.Engine.Prefs;

namespace Polo.Game.Profile;

/// <summary>
/// The home screen. It owns the coin wallet and the stored settings record that the rest of the
/// game reaches through <see cref="Instance"/>.
/// </summary>
public class WelcomeScreen : MonoBehaviour
{
    public static WelcomeScreen? Instance
    {
        get => Device.Current.GetInstance<WelcomeScreen>();
        private set => Device.Current.SetInstance(value);
    }

    /// <summary>The stored settings, freshly parsed on every read; null before the first save.</summary>
    public static GameSettings? SavedSettings => GameSettings.FromJson(PlayerPrefs.GetString(PrefKeys.GameSettings));

    public override void Awake()
    {
        Instance = this;
        if (!PlayerPrefs.HasKey(PrefKeys.Coins)) PlayerPrefs.SetInt(PrefKeys.Coins, PrefKeys.FirstStartCoins);
    }

    public void AddCoins(int coins) => CoinWallet.Add(coins);

    public void DeductCoins(int coins) => CoinWallet.Deduct(coins);
}
