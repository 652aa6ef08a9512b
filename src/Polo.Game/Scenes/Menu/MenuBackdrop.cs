using System.Numerics;
using Polo.Engine;
using Polo.Game.Art;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>What the menu floats over: sky and a mown lawn, quiet enough to read the cards against.</summary>
public static class MenuBackdrop
{
    public static void Build(Device d)
    {
        Camera(d, new Vector3(0, 5, -15), new Vector3(0, 2.2f, 0), Palette.Sky);
        Sun(d);
        Lawn(d, 70, 70, 12);
    }
}
