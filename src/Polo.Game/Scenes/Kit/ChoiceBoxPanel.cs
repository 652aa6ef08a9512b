using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Ui;

namespace Polo.Game.Scenes.Kit;

/// <summary>The look of a <see cref="ChoiceBox"/>: a dimmed cover over its canvas and a card in the middle with one or two buttons.</summary>
public static class ChoiceBoxPanel
{
    private static readonly Vector2 CardSize = new(1000, 440);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 ButtonSize = new(340, 100);

    public static ChoiceBox Build(Device d, string name, Transform parent)
    {
        var holder = SceneKit.Fill(d, name, parent);
        var box = holder.AddComponent<ChoiceBox>();
        var panel = SceneKit.Fill(d, "Panel", holder.transform);
        SceneKit.Image(panel, MenuPalette.Dim);
        var card = SceneKit.Panel(d, "Card", panel.transform, Middle, Middle, Vector2.Zero, CardSize, MenuPalette.DropDown);
        box.captionText = SceneKit.Label(d, "Caption", card.transform, Top, Top, new Vector2(0, -36), new Vector2(CardSize.X - 80, 80), "", 56, MenuPalette.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        box.messageText = SceneKit.Label(d, "Message", card.transform, Top, Top, new Vector2(0, -130), new Vector2(CardSize.X - 120, 150), "", 38, MenuPalette.Ink, TextAnchor.UpperCenter);
        box.primaryButton = SceneKit.Button(d, "PrimaryButton", card.transform, Bottom, Bottom, new Vector2(-190, 40), ButtonSize, "", MenuPalette.Gold, 42, "Button", FontStyle.Bold);
        box.secondaryButton = SceneKit.Button(d, "SecondaryButton", card.transform, Bottom, Bottom, new Vector2(190, 40), ButtonSize, "", Palette.PanelDark, 42, "Button", FontStyle.Bold);
        box.pairedOffset = -190;
        box.panel = panel;
        panel.SetActive(false);
        return box;
    }
}
