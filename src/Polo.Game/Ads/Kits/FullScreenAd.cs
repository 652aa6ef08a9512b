using System.Globalization;
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Ads.Kits;

/// <summary>
/// A full-screen ad over the game. It counts on unscaled time, because the game is usually paused
/// behind it, and offers its skip or close button only when the ad allows it.
/// </summary>
public sealed class FullScreenAd : MonoBehaviour
{
    internal const float BallFloor = 12f;
    private const float BounceHeight = 36f;
    private const float BouncesPerSecond = 1.5f;

    internal FullScreenAdOrder order = null!;
    internal FullScreenAdEvents events = new();
    internal Text? countdown;
    internal Text? hint;
    internal Button? button;
    internal Text? buttonLabel;
    internal Image? progress;
    internal RectTransform? ball;
    internal float pitchWidth;

    public string Network => order.Network;
    public string Unit => order.Unit;
    public FullScreenAdKind Kind => order.Kind;
    public HouseAd Ad => order.Ad;
    public double Elapsed { get; private set; }
    public bool Completed { get; private set; }
    public bool IsClosed { get; private set; }

    /// <summary>Whether the skip or close button is on screen.</summary>
    public bool ButtonShown => order.Kind == FullScreenAdKind.Interstitial
        ? Elapsed >= order.ButtonAfterSeconds
        : Completed || Elapsed >= order.ButtonAfterSeconds;

    public string CountdownText => countdown?.text ?? "";
    public string ButtonText => buttonLabel?.text ?? "";

    public override void Update()
    {
        if (IsClosed) return;
        Elapsed += Device.Time.UnscaledDeltaTime;
        if (!Completed && order.Kind != FullScreenAdKind.Interstitial && Elapsed >= order.Seconds)
        {
            Completed = true;
            events.Completed?.Invoke();
        }
        Refresh();
    }

    /// <summary>The skip or close button's click; nothing while the button is not offered.</summary>
    public void PressButton()
    {
        if (!ButtonShown) return;
        Close();
    }

    /// <summary>Takes the ad down now, as its close button would.</summary>
    internal void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        Destroy(gameObject);
        events.Closed?.Invoke(Completed);
    }

    public void PressCallToAction()
    {
        if (!IsClosed) events.CallToAction?.Invoke();
    }

    internal void Refresh()
    {
        if (countdown is not null) countdown.text = Countdown();
        hint?.gameObject.SetActive(!Completed);
        if (button is not null) button.gameObject.SetActive(ButtonShown);
        if (buttonLabel is not null) buttonLabel.text = order.Kind == FullScreenAdKind.Video && !Completed ? "Skip" : "Close";
        var share = order.Seconds > 0 ? (float)Math.Clamp(Elapsed / order.Seconds, 0, 1) : 1f;
        if (progress is not null) progress.fillAmount = share;
        // The ball bounces along the turf as a video plays, and on the spot on a still page.
        var along = order.Kind == FullScreenAdKind.Interstitial ? 0f : share - 0.5f;
        if (ball is not null) ball.anchoredPosition = new Vector2(along * pitchWidth, BallFloor + BounceHeight * MathF.Abs(MathF.Sin((float)Elapsed * BouncesPerSecond * MathF.PI)));
    }

    private string Countdown()
    {
        string Left(double until) => Math.Ceiling(Math.Max(0, until - Elapsed)).ToString(CultureInfo.InvariantCulture);
        return order.Kind switch
        {
            FullScreenAdKind.Interstitial => ButtonShown ? "" : $"Close in {Left(order.ButtonAfterSeconds)}",
            FullScreenAdKind.Rewarded => Completed ? "Reward earned" : $"Reward in {Left(order.Seconds)}",
            _ when Completed => "",
            _ when !ButtonShown => $"Skip in {Left(order.ButtonAfterSeconds)}",
            _ => $"Ends in {Left(order.Seconds)}",
        };
    }
}
