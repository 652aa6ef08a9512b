namespace Polo.Engine.Tests.Core;

public class DeviceIsolationTests
{
    /// <summary>A script that publishes itself as its device's class-wide instance.</summary>
    private sealed class Singleton : MonoBehaviour
    {
        /// <summary>
        /// Static, yet looked up on the current device at each read, so host and member get
        /// different objects.
        /// </summary>
        public static Singleton? Instance => Device.Current.GetInstance<Singleton>();

        public override void Awake()
        {
            Device.Current.SetInstance(this);
            Device.Current.Prefs.SetInt("Awoken", Device.Current.Prefs.GetInt("Awoken") + 1);
            Device.Current.Log.Info($"awake on {Device.Current.Name}");
        }

        public override void Update() => Device.Current.Prefs.SetString("SeenBy", Instance == this ? Device.Current.Name : "someone else");
    }

    [Fact]
    public void Two_devices_in_one_process_keep_their_own_instance_store_and_log()
    {
        var host = new Device(new DeviceOptions { Name = "host" });
        var member = new Device(new DeviceOptions { Name = "member" });
        Singleton a, b;
        using (host.Enter()) a = new GameObject(host, "s").AddComponent<Singleton>();
        using (member.Enter()) b = new GameObject(member, "s").AddComponent<Singleton>();
        host.Step();
        member.Step();

        Assert.Same(a, host.GetInstance<Singleton>());
        Assert.Same(b, member.GetInstance<Singleton>());
        Assert.Equal("host", host.Prefs.GetString("SeenBy"));
        Assert.Equal("member", member.Prefs.GetString("SeenBy"));
        Assert.Equal(1, host.Prefs.GetInt("Awoken"));
        Assert.Equal(["awake on host"], host.Log.Lines.Select(l => l.Text));
        Assert.Equal(["awake on member"], member.Log.Lines.Select(l => l.Text));
        // Once no device is entered or stepping, Device.Current throws instead of returning null.
        Assert.Throws<InvalidOperationException>(() => Device.Current);
    }
}
