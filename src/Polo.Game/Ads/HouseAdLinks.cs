using Polo.Engine;
using Polo.Game.Ads.Kits;

namespace Polo.Game.Ads;

/// <summary>
/// Takes the player where an ad's button points, as soon as the menu can go there: a press in a
/// match or in a waiting room is kept until the player is back on a free menu.
/// </summary>
public sealed class HouseAdLinks : MonoBehaviour
{
    /// <summary>Goes to the ad's place and says true, or says false while the menu cannot go now.</summary>
    public Func<HouseAd, bool>? open;

    // Optional: a device made without ads has no presenter and no house ads.
    private AdPresenter? presenter;

    public override void Awake() => presenter = Device.GetService<AdPresenter>();

    public override void Update()
    {
        if (presenter?.PendingLink is { } link && open is { } go && go(link)) presenter.TakeLink();
    }
}
