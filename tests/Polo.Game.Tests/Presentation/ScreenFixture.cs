using System.Numerics;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Rendering;
using Polo.Game.Match;
using Polo.Game.Presentation;
using Polo.Game.Riders;
using Polo.Game.Scenes;

namespace Polo.Game.Tests.Presentation;

/// <summary>The match screen on one device without a room: a camera of our choosing and a ball from the template.</summary>
internal sealed class ScreenFixture : IDisposable
{
    public ScreenFixture(int width = 1920, int height = 1080)
    {
        Device = new Device(new DeviceOptions { Name = "screen", Prefs = new MemoryPreferenceStore() });
        Device.Screen.Width = width;
        Device.Screen.Height = height;
        // A window that draws nothing: the scripts that feed the picture run as they would on screen.
        Device.Renderer = _ => { };
        GameContent.Register(Device);
        Focus = MatchScreen.Build(Device);
        var eye = new GameObject(Device, "Eye");
        Camera = eye.AddComponent<Camera>();
        Focus.overviewCamera = Camera;
        Ball = Device.Instantiate(Device.Resources.Load(BallAvatar.BallTemplate)!).GetComponent<Ball>()!;
        Device.Step();
    }

    public Device Device { get; }
    public MatchFocus Focus { get; }
    public Camera Camera { get; }
    public Ball Ball { get; }

    public T Find<T>() where T : class => Device.FindObjectOfType<T>()!;

    /// <summary>A rider from a template, where and as turned as given.</summary>
    public GameObject Rider(string template, Vector3 at, float yaw = 0f) =>
        Device.Instantiate(Device.Resources.Load(template)!, at, Quat.Euler(0, yaw, 0));

    /// <summary>Registers a rider as this member's own, on a team, as the spawn does.</summary>
    public LumoAvatar Own(GameObject rider, int team)
    {
        var avatar = new GameObject(Device, "Avatar").AddComponent<LumoAvatar>();
        avatar.teamNumber = team;
        avatar.player = rider;
        Focus.match!.player = avatar;
        return avatar;
    }

    public void Look(Vector3 from, Vector3 at)
    {
        Camera.transform.position = from;
        Camera.transform.LookAt(at);
    }

    /// <summary>Puts the ball somewhere and runs a frame, so the marks read the new scene.</summary>
    public void BallAt(Vector3 p)
    {
        Ball.transform.position = p;
        if (Ball.body is { } body)
        {
            body.useGravity = false;
            body.velocity = Vector3.Zero;
            body.position = p;
        }
        Device.Step();
    }

    public void Dispose() => Device.Dispose();
}
