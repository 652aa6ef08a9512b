using System.Numerics;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Profile;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>
/// The chest list's row: the chest picture, its countdown and the unlock and open buttons. It
/// starts as the chest script expects: unlock shown, the label and the open button hidden.
/// </summary>
public static class ChestCard
{
    /// <summary>As tall as the rows the list helper makes room for.</summary>
    public static readonly Vector2 Size = new(1100, 300);

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    public static void Register(Device device) => device.Resources.Register(ChestManager.ChestTemplate, Build);

    private static GameObject Build(Device d)
    {
        var root = new GameObject(d, "Chest");
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = Size;
        Image(root, ShopPalette.Card, "Panel");
        root.AddComponent<AudioSource>().clip = GameSounds.ChestOpen();
        var chest = root.AddComponent<Chest>();
        var t = root.transform;

        chest.lockedIcon = ClosedChest(d, t);
        chest.unlockedIcon = OpenChest(d, t);
        chest.unlockedIcon.gameObject.SetActive(false);

        Label(d, "Title", t, Left, Left, new(300, 50), new(420, 80), "Chest", 56, Palette.TextLight, TextAnchor.MiddleLeft, FontStyle.Bold);
        Label(d, "Reward", t, Left, Left, new(300, -40), new(420, 60), Chest.Reward + " coins", 40, ShopPalette.Coin, TextAnchor.MiddleLeft);
        // Where the unlock button was; its caption rides on it, so both show and hide together.
        chest.text = Label(d, "Countdown", t, Right, Right, new(-40, -20), new(300, 90), "", 64, Palette.TextLight, TextAnchor.MiddleCenter, FontStyle.Bold);
        Label(d, "OpensIn", chest.text.transform, new(0.5f, 1f), new(0.5f, 0f), Vector2.Zero, new(300, 50), "Opens in", 34, ShopPalette.Muted);
        chest.text.gameObject.SetActive(false);

        chest.unlockButton = Button(d, "UnlockButton", t, Right, Right, new(-40, 0), new(260, 100), "Unlock", ShopPalette.Equip, 42, "Button", FontStyle.Bold);
        chest.openButton = Button(d, "OpenButton", t, Right, Right, new(-40, 0), new(260, 100), "Open", ShopPalette.Buy, 42, "Button", FontStyle.Bold);
        chest.openButton.gameObject.SetActive(false);
        chest.unlockButton.onClick.AddListener(chest.StartUnlocking);
        chest.openButton.onClick.AddListener(chest.Open);
        return root;
    }

    /// <summary>A wooden chest with its lid shut, iron bands and a gold lock.</summary>
    private static Image ClosedChest(Device d, Transform card)
    {
        var icon = Panel(d, "LockedIcon", card, Left, Left, new(50, -20), new(210, 140), ShopPalette.ChestWood);
        var t = icon.transform;
        Panel(d, "Lid", t, new(0.5f, 1f), new(0.5f, 0f), new(0, -6), new(226, 70), ShopPalette.ChestWoodDark);
        Panel(d, "BandLeft", t, new(0.25f, 0.5f), Middle, new(0, 28), new(18, 196), ShopPalette.ChestIron, "Square");
        Panel(d, "BandRight", t, new(0.75f, 0.5f), Middle, new(0, 28), new(18, 196), ShopPalette.ChestIron, "Square");
        Panel(d, "Lock", t, new(0.5f, 1f), Middle, new(0, -6), new(44, 44), ShopPalette.Coin, "Coin");
        return Untouchable(icon);
    }

    /// <summary>The same chest with the lid thrown back behind it and coins heaped inside.</summary>
    private static Image OpenChest(Device d, Transform card)
    {
        var icon = Panel(d, "UnlockedIcon", card, Left, Left, new(50, -20), new(210, 140), ShopPalette.ChestWood);
        var t = icon.transform;
        Panel(d, "Lid", t, new(0.5f, 1f), new(0.5f, 0f), new(0, -4), new(226, 44), ShopPalette.ChestWoodDark);
        Panel(d, "Inside", t, new(0.5f, 1f), new(0.5f, 1f), new(0, -8), new(190, 34), ShopPalette.ChestInside, "Square");
        foreach (var x in new[] { -60f, -20f, 20f, 60f })
            Panel(d, "Coin", t, new(0.5f, 1f), Middle, new(x, -4), new(40, 40), ShopPalette.Coin, "Coin");
        Panel(d, "BandLeft", t, new(0.25f, 0.5f), Middle, new(0, -12), new(18, 116), ShopPalette.ChestIron, "Square");
        Panel(d, "BandRight", t, new(0.75f, 0.5f), Middle, new(0, -12), new(18, 116), ShopPalette.ChestIron, "Square");
        return Untouchable(icon);
    }

    private static Image Untouchable(GameObject icon)
    {
        foreach (var image in icon.GetComponentsInChildren<Image>(includeInactive: true)) image.raycastTarget = false;
        return icon.GetComponent<Image>()!;
    }
}
