/*
 * Checks that the four rider templates and the plain figure contain the parts that other code
 * looks up by name. Build makes either kind on one device, Descendants walks the resulting tree,
 * and the theory compares the names it finds with Parts. Renaming a part in the templates alone,
 * or a default name in HorseMotion or RiderSwing alone, therefore fails here.
 */
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Rendering;
using Polo.Game.Art;
using Polo.Game.Riders;
using Polo.Game.Scenes;

namespace Polo.Game.Tests.Scenes;

public sealed class RiderTemplatesTests : IDisposable
{
    private readonly Device device = new(new DeviceOptions { Name = "templates", Prefs = new MemoryPreferenceStore() });

    /// <summary>
    /// The templates have to be registered before Resources.Load can return them.
    /// </summary>
    public RiderTemplatesTests() => GameContent.Register(device);

    public void Dispose() => device.Dispose();

    // Parts that the gait and the swing find by their default names, and the look's own parts.
    private static readonly string[] Parts =
        [.. new HorseMotion().legNames, new HorseMotion().bodyName, new RiderSwing().pivotName, new RiderSwing().torsoName,
         "Hoof", "Barrel", "Neck", "Head", "Mane", "Tail", "Rider", "Chest", "Face", "Helmet", "Mallet"];

    /// <summary>
    /// "figure" is no resource name; Build recognises it and calls BuildFigure instead.
    /// </summary>
    public static TheoryData<string> Templates => new()
    {
        LumoAvatar.PlayerOneTemplate, LumoAvatar.PlayerTwoTemplate, LumoAvatar.ComOneTemplate, LumoAvatar.ComTwoTemplate, "figure",
    };

    private GameObject Build(string template) => template == "figure"
        ? device.Build(() => RiderTemplates.BuildFigure(device, "Figure", Palette.Team1, Palette.Coat))
        : device.Instantiate(device.Resources.Load(template)!, null, null, null);

    /// <summary>
    /// Lists each child followed by everything beneath it. The starting object itself is left out,
    /// so its name is not checked.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject go) =>
        go.transform.Children.SelectMany(c => Descendants(c.gameObject).Prepend(c.gameObject));

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_part_is_there_under_its_plain_name(string template)
    {
        var root = Build(template);
        var names = Descendants(root).Select(go => go.name).ToHashSet();

        Assert.All(Parts, part => Assert.Contains(part, names));
        // A part named after code ("Palette.Hoof") is a find-and-replace gone wrong.
        Assert.DoesNotContain(names, n => n.Contains('.'));
        Assert.NotNull(root.transform.Find("Body/Rider"));
        // Riders carry a mallet head at this exact path, and the figure must have none there.
        Assert.Equal(template != "figure", root.transform.Find("Body/Rider/Torso/Arm/Mallet/MalletHead") is not null);
        // Each part is drawn in its own colour slot, named like the part.
        Assert.All(Descendants(root).Where(go => go.name is "Hoof" or "Mane" or "Helmet"),
            go => Assert.Equal(go.name, go.GetComponent<MeshRenderer>()!.sharedMaterials[0].name));
    }
}
