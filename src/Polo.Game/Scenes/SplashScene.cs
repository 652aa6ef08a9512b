using System.Numerics;
using Polo.Engine;
using Polo.Engine.Animation;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Match;
using Polo.Game.Net;
using Polo.Game.Ui;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>
/// Scene 0: the game's name over the field, a rider of each team facing off below it, for a
/// moment; then a fade to black into the menu.
/// The loader's countdown starts at once; F starts it again (to no effect once it runs).
/// </summary>
public static class SplashScene
{
    public const float HoldSeconds = 1.4f;

    /// <summary>Alpha per second of the cover that fades into the menu.</summary>
    public const float FadeRate = 2.5f;

    /// <summary>The soft white flash the title appears through.</summary>
    public const float RevealAlpha = 0.7f;
    public const float RevealSpeed = 3f;

    private static readonly Color Night = Color.FromBytes(14, 20, 30);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static void Build(Device d)
    {
        Camera(d, new Vector3(0, 3.2f, -11), new Vector3(0, 3.4f, 0), Palette.Sky);
        Sun(d);
        Lawn(d, 70, 70, 12);
        Figure(d, GameplayManager.Team1Name, new Vector3(-2.6f, 0, 0), 60, Palette.Team1);
        Figure(d, GameplayManager.Team2Name, new Vector3(2.6f, 0, 0), -60, Palette.Team2);

        var canvas = Canvas(d, "SplashCanvas").transform;
        var band = Panel(d, "TitleBand", canvas, Top, Top, new Vector2(0, -90), new Vector2(1100, 360), Night.WithAlpha(0.78f));
        Label(d, "Title", band.transform, Top, Top, new Vector2(0, -20), new Vector2(1000, 230), "POLO", 200, MenuPalette.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        Label(d, "Tagline", band.transform, Top, Top, new Vector2(0, -250), new Vector2(1000, 80), "Horse polo, online", 52, MenuPalette.Ink);

        var reveal = Fill(d, "Reveal", canvas);
        Image(reveal, Color.White).raycastTarget = false;
        var fade = reveal.AddComponent<Fade>();
        fade.initAlpha = RevealAlpha;
        fade.speed = RevealSpeed;

        var cover = Fill(d, "Cover", canvas);
        Image(cover, Color.Black.WithAlpha(0f));
        cover.AddComponent<Animator>();
        cover.AddComponent<ImageFade>().fadeRate = FadeRate;
        var loader = cover.AddComponent<SceneLoader>();
        loader.delay = HoldSeconds;
        loader.sceneIndex = SceneIndices.Menu;
        loader.StartDelay();
    }

    private static void Figure(Device d, string name, Vector3 position, float yaw, Color shirt)
    {
        var rider = RiderTemplates.BuildFigure(d, name, shirt, Palette.Coat);
        rider.transform.position = position;
        rider.transform.rotation = Quat.Euler(0, yaw, 0);
    }
}
