using Polo.Engine;
using Polo.Engine.Rendering;

namespace Polo.Game.Scenes;

/// <summary>The mallet's stock materials and the five shop looks, made fresh for each rider.</summary>
internal static class MalletLooks
{
    public static (Material, Material, Material, Material, Material) Stock() => (
        new Material(Color.FromBytes(40, 40, 44), "phong2"),     // grip
        new Material(Color.FromBytes(214, 190, 130), "blinn2"),  // cane shaft
        new Material(Color.FromBytes(90, 60, 35), "lambert3"),   // binding at the head
        new Material(Color.FromBytes(200, 200, 196), "blinn3"),  // band round the head
        new Material(Color.FromBytes(246, 244, 236), "phong1")); // head

    public static (Material, Material, Material, Material, Material) Shop() => (
        new Material(Color.FromBytes(196, 40, 40), "mallet1Material"),
        new Material(Color.FromBytes(40, 90, 200), "mallet2Material"),
        new Material(Color.FromBytes(230, 180, 40), "mallet3Material"),
        new Material(Color.FromBytes(40, 150, 70), "mallet4Material"),
        new Material(Color.FromBytes(30, 30, 30), "mallet5Material"));
}
