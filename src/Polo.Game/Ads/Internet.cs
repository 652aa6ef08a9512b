using System.Collections;
using Polo.Engine;
using Polo.Game.Platform.Connectivity;

namespace Polo.Game.Ads;

/// <summary>
/// Keeps <see cref="IsAvailable"/> current: a probe at start and every <see cref="checkInterval"/>
/// seconds of game time. A probe asks the machine whether any network is up, then fetches the
/// probe page in the background; the flag is written on the frame loop when the answer is in.
/// </summary>
public class Internet : MonoBehaviour
{
    public const string AvailableLine = "Internet is available.";
    public const string NotAvailableLine = "Internet is not available.";
    public const float DefaultCheckInterval = 20f;

    public bool checkInternetAtInterval = true;
    public float checkInterval = DefaultCheckInterval;

    private float time;
    private bool check;
    private Device device = null!;
    private INetworkReachability reachability = null!;
    private IWebProbe probe = null!;

    public static Internet? Instance
    {
        get => Device.Current.GetInstance<Internet>();
        private set => Device.Current.SetInstance(value);
    }

    /// <summary>False until a probe says otherwise.</summary>
    public bool IsAvailable { get; set; }

    public override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
        device = Device;
        reachability = device.Require<INetworkReachability>(this);
        probe = device.Require<IWebProbe>(this);
    }

    public override void Start() => CheckInternet();

    public override void Update()
    {
        if (checkInternetAtInterval)
        {
            time += device.Time.DeltaTime;
            if (time > checkInterval)
            {
                time = 0f;
                check = true;
            }
        }
        if (check)
        {
            check = false;
            CheckInternet();
        }
    }

    /// <summary>Starts one probe now; probes already on their way go on, and the last to finish decides.</summary>
    public void CheckInternet() => StartCoroutine(Probe());

    /// <summary>A video or an interstitial from a randomly drawn network first, while online.</summary>
    public void Mediate()
    {
        if (!IsAvailable) return;
        var a = device.GetInstance<AdNetworkA>();
        var b = device.GetInstance<AdNetworkB>();
        FirstChoice.Show(device.Random.Range(0, FirstChoice.Choices), a?.IsInterstitialLoaded() ?? false, () => a!.ShowInterstitial(),
            b?.IsReady(Mediation.VideoPlacement) ?? false, () => b!.Show(Mediation.VideoPlacement));
    }

    private IEnumerator Probe()
    {
        if (!reachability.IsNetworkReachable)
        {
            Report(false);
            yield break;
        }
        var request = probe.Begin();
        yield return new WaitUntil(() => request.IsDone);
        Report(request.Outcome.Reached);
    }

    private void Report(bool available)
    {
        IsAvailable = available;
        device.Log.Info(available ? AvailableLine : NotAvailableLine);
    }
}
