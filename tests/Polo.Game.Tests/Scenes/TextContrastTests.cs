using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Profile;
using Polo.Game.Scenes;
using Polo.Game.Tests.Support;
using Polo.Game.Ui;

namespace Polo.Game.Tests.Scenes;

/// <summary>
/// Every label the theme draws reads against what is behind it: the colour of each text, after
/// its alpha, against the colours painted under its middle (with a button's state tint), at
/// least 3:1, the contrast asked of large text. Text over the open 3D picture has no fixed backdrop and is left out.
/// </summary>
public sealed class TextContrastTests : IDisposable
{
    public const double MinContrast = 3.0;

    private readonly List<Device> devices = [];

    public void Dispose()
    {
        foreach (var d in devices) d.Dispose();
    }

    private Device Window()
    {
        var d = new Device(new DeviceOptions { Name = "contrast", Prefs = new MemoryPreferenceStore() });
        devices.Add(d);
        d.Renderer = _ => { };
        GameContent.Register(d);
        return d;
    }

    [Fact]
    public void Every_label_of_every_menu_screen_and_state_reads_against_its_backdrop()
    {
        var d = Window();
        d.Prefs.SetInt(PrefKeys.Chest, 1);
        // One mallet owned and equipped, one owned, one item bought, so each card state is drawn.
        d.Prefs.SetString(ShopCatalogueKey(0), new MalletDescription { durability = 4, power = 3, range = 3, purchased = true }.ToJson());
        d.Prefs.SetString(ShopCatalogueKey(1), new MalletDescription { durability = 5, power = 5, range = 4, purchased = true }.ToJson());
        d.Prefs.SetInt(PrefKeys.Equip, MalletCatalogue.Mallets[0].EquipIndex);
        d.Prefs.SetInt(PrefKeys.Purchased(ItemCatalogue.Items[0].Key), 1);
        d.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        d.Step();
        var faults = new List<string>();
        var desktop = d.FindObjectOfType<DesktopManager>()!;
        foreach (var screen in desktop.transform.Children.Select(c => c.gameObject).ToList())
        {
            using (d.Enter()) desktop.ShowScreen(screen);
            d.Step(2);
            faults.AddRange(Faults(d, screen.name));
        }
        var bar = d.FindObjectOfType<MenuBar>()!;
        foreach (var entry in bar.transform.Children.ToList())
        {
            if (entry.Find(entry.gameObject.name + MenuBar.ContainerSuffix) is not { } container) continue;
            using (d.Enter()) bar.Expand(container.gameObject);
            d.Step(2);
            faults.AddRange(Faults(d, container.gameObject.name));
        }
        using (d.Enter())
        {
            bar.CollapseAll();
            MessageBox.Instance!.Show("Successfully Purchased", "You have successfully purchased the mallet.");
        }
        d.Step(2);
        faults.AddRange(Faults(d, "the message box"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_label_of_the_match_screen_and_its_result_reads_against_its_backdrop()
    {
        var d = Window();
        var gm = d.Build(() => MatchScreen.Build(d)).match!;
        d.Step();
        var faults = Faults(d, "the match").ToList();
        gm.gameOverPanel!.SetActive(true);
        d.Step();
        faults.AddRange(Faults(d, "the result"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static string ShopCatalogueKey(int i) => MalletCatalogue.Mallets[i].StoreKey;

    private static IEnumerable<string> Faults(Device d, string where)
    {
        var drawn = d.EventSystem.GetDrawList();
        var tints = new Dictionary<Graphic, Selectable>();
        foreach (var e in drawn)
        {
            foreach (var s in e.gameObject.GetComponents<Selectable>())
            {
                if (s.TargetGraphic is { } g) tints[g] = s;
            }
        }
        for (var i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].gameObject.GetComponent<Text>() is not { isActiveAndEnabled: true } text || text.text.Trim().Length == 0 || text.color.a < 0.05f) continue;
            var centre = drawn[i].screenRect.center;
            Color? behind = null;
            for (var j = 0; j < i; j++)
            {
                if (!drawn[j].screenRect.Contains(centre)) continue;
                if (drawn[j].gameObject.GetComponent<Image>() is not { isActiveAndEnabled: true } image) continue;
                var c = image.color;
                if (tints.TryGetValue(image, out var s)) c = Multiply(c, s.currentTint);
                behind = behind is { } under ? Over(c, under) : c.a >= 0.6f ? c with { a = 1f } : null;
            }
            if (behind is not { } bg) continue;
            var ink = Over(text.color, bg);
            var ratio = Contrast(ink, bg);
            if (ratio < MinContrast) yield return $"{where}: \"{text.text}\" ({ScenePath.Of(text.gameObject)}) has contrast {ratio:0.00} ({ink} on {bg})";
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private static Color Over(Color top, Color under) =>
        new(top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a), 1f);

    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

}
