using Polo.Engine;

namespace Polo.Game.Ads;

/// <summary>
/// The one interstitial of the screen flow. It asks for no connectivity: it shows whatever a
/// network has ready, drawing anew which network goes first each time it is enabled.
/// </summary>
public class Interstitial : MonoBehaviour
{
    public const string VideoPlacement = "video";

    public InterstitialResult interstitialResult;
    public GameObject? triggerResult;
    public int priority;

    private Device device = null!;

    // The ad flow's class-level names, as the menu's scripts know them.
#pragma warning disable IDE1006
    /// <summary>The flow result published by the last started interstitial.</summary>
    public static InterstitialResult result
    {
        get => Flow.Result;
        set => Flow.Result = value;
    }

    /// <summary>The flow object published by the last started interstitial.</summary>
    public static GameObject? trigger
    {
        get => Flow.Trigger;
        set => Flow.Trigger = value;
    }
#pragma warning restore IDE1006

    private static FlowState Flow
    {
        get
        {
            var d = Device.Current;
            if (d.GetInstance<FlowState>() is { } flow) return flow;
            flow = new FlowState();
            d.SetInstance(flow);
            return flow;
        }
    }

    public override void Awake() => device = Device;

    public override void OnEnable() => priority = device.Random.Range(0, FirstChoice.Choices);

    public override void Start()
    {
        result = interstitialResult;
        trigger = triggerResult;
    }

    public void ShowIntersitial()
    {
        var a = device.GetInstance<AdNetworkA>();
        var b = device.GetInstance<AdNetworkB>();
        FirstChoice.Show(priority, a?.IsInterstitialLoaded() ?? false, () => a!.ShowInterstitial(), b?.IsReady(VideoPlacement) ?? false, () => b!.Show(VideoPlacement));
    }

    /// <summary>Lets the game run again after the flow's ad.</summary>
    public static void ResumeFlow()
    {
        if (result is InterstitialResult.ResumeLoading or InterstitialResult.ResumeGame) Device.Current.Time.TimeScale = 1f;
    }

    private sealed class FlowState
    {
        public InterstitialResult Result { get; set; }
        public GameObject? Trigger { get; set; }
    }
}
