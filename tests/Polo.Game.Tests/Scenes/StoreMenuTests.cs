using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Prefs;
using Polo.Engine.Rendering;
using Polo.Engine.Ui;
using Polo.Game.Ads.Kits;
using Polo.Game.Profile;
using Polo.Game.Riders;
using Polo.Game.Scenes;
using Polo.Game.Scenes.Menu;
using Polo.Game.Tests.Profile;

namespace Polo.Game.Tests.Scenes;

/// <summary>The store as a player meets it in the menu scene: clicks on the real screens, on a hand-moved clock.</summary>
public sealed class StoreMenuTests : IDisposable
{
    private readonly ManualClock clock = new(ShopBench.Start.Ticks);
    private readonly ScriptedInput input = new();
    private readonly RecordingAds ads = new();
    private readonly Device d;

    public StoreMenuTests()
    {
        d = new Device(new DeviceOptions { Name = "store", Prefs = new MemoryPreferenceStore(), Clock = clock });
        d.Screen.Width = 1920;
        d.Screen.Height = 1080;
        d.Input.Source = input;
        d.SetService<Polo.Game.Ads.Kits.IAdMediation>(ads);
    }

    public void Dispose() => d.Dispose();

    private void OpenMenu()
    {
        GameContent.Register(d);
        d.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        d.Step();
    }

    private Transform At(string path) => d.Roots.First(r => r.name == MenuScene.CanvasName).transform.Find(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// Read from the store and not from a label, so it shows what was really saved.
    /// </summary>
    private int Coins => d.Prefs.GetInt(PrefKeys.Coins);

    /// <summary>A person's click: press, then release a frame later.</summary>
    private void Click(string path)
    {
        var at = At(path).GetComponent<RectTransform>()!.GetScreenCenter();
        input.PressPointer(at).NextFrame().ReleasePointer().NextFrame();
        d.Step(); d.Step(); d.Step();
    }

    /// <summary>
    /// Two clicks: the first opens the drop-down, and only then can the second reach the line
    /// inside it.
    /// </summary>
    private void Menu(string entry, string item)
    {
        Click(entry);
        Click($"{entry}/{entry}{Polo.Game.Ui.MenuBar.ContainerSuffix}/{item}");
    }

    private bool ChestItemUsable => At(ShopScreens.ChestItemPath).GetComponent<Button>()!.interactable;

    [Fact]
    public void A_mallet_bought_and_equipped_in_the_shop_is_the_one_riders_carry()
    {
        // Exactly the price of the third mallet, so that buying it leaves 0. The list counts from
        // zero, while the panel name and the saved Equip value count from one: index 2 is Mallet3
        // and is saved as 3.
        d.Prefs.SetInt(PrefKeys.Coins, MalletCatalogue.Mallets[2].Price);
        OpenMenu();
        Menu("Store", "Mallet shop");
        Assert.True(At("DesktopPanel/ShopPanel").gameObject.activeSelf);

        Click("DesktopPanel/ShopPanel/Mallet3/BuyButton");
        Assert.Equal(0, Coins);
        Assert.Equal(Mallet.PurchasedCaption, d.GetInstance<Polo.Game.Ui.MessageBox>()!.captionText!.text);
        // The message has to be dismissed first, as it is still open when the equip button is to
        // be clicked.
        Click("MessageBox/Panel/Card/OkButton");
        Click("DesktopPanel/ShopPanel/Mallet3/EquipButton");
        Assert.Equal(3, d.Prefs.GetInt(PrefKeys.Equip));
        Assert.Equal(Mallet.EquippedText, At("DesktopPanel/ShopPanel/Mallet3/EquipButton").GetComponentInChildren<Text>()!.text);

        // Made after equipping, so that the rider picks up the saved choice when it starts.
        var rider = d.Instantiate(d.Resources.Load(LumoAvatar.ComTwoTemplate)!, null, null, null).GetComponent<Player>()!;
        d.Step();
        // The parts are listed in the order of the mallet's material slots; the comparison goes by
        // position, so reordering either side breaks it.
        var shown = new[] { "Grip", "Shaft", "Binding", "Band", "Head" }
            .Select(p => At("DesktopPanel/ShopPanel/Mallet3/MalletIcon/" + p).GetComponent<Image>()!.color);
        Assert.Equal(shown, rider.mallet!.GetComponent<MeshRenderer>()!.sharedMaterials.Select(m => m.color));
    }

    [Fact]
    public void An_earned_chest_unlocks_opens_pays_and_takes_the_player_home()
    {
        d.Prefs.SetInt(PrefKeys.Chest, 1);
        OpenMenu();
        Assert.True(ChestItemUsable);
        // Taken after the menu has opened, so that any coins granted on a first start are not
        // mistaken for the reward.
        var coins = Coins;

        Menu("Store", "Chest");
        Click("DesktopPanel/ChestPanel/ChestList/Content/Chest/UnlockButton");
        // One second past the unlock time, so the result does not hang on the exact moment of the
        // limit.
        clock.Advance(TimeSpan.FromSeconds(Chest.UnlockSeconds + 1));
        d.Step();
        Click("DesktopPanel/ChestPanel/ChestList/Content/Chest/OpenButton");

        Assert.Equal(coins + Chest.Reward, Coins);
        Assert.Equal(1, ads.Videos);
        // Two seconds of frames, during which the chest goes away and the home screen comes back
        // by itself.
        for (var i = 0; i < 120; i++) d.Step();
        Assert.True(At("DesktopPanel/HomePanel").gameObject.activeSelf);
        Assert.False(At("DesktopPanel/ChestPanel").gameObject.activeSelf);
        Assert.Equal(0, At("DesktopPanel/ChestPanel/ChestList/Content").childCount);
        Assert.False(ChestItemUsable);
    }

    [Fact]
    public void Without_a_chest_the_chest_item_is_not_usable()
    {
        OpenMenu();
        d.Step();
        Assert.False(ChestItemUsable);
    }

    [Fact]
    public void The_gift_on_the_home_screen_pays_and_counts_down_three_hours()
    {
        OpenMenu();
        var coins = Coins;
        var place = "DesktopPanel/HomePanel/" + ShopScreens.GiftPlacePath;

        Click(place + "/GiftButton");
        clock.Advance(TimeSpan.FromSeconds(1));
        d.Step();

        Assert.Equal(coins + UnlockTime.Reward, Coins);
        Assert.False(At(place + "/GiftButton").GetComponent<Button>()!.interactable);
        // Three hours less the one second that the clock was moved.
        Assert.Equal("02:59:59", At(place + "/GiftCountdown").GetComponent<Text>()!.text);
    }
}
