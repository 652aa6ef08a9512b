using Polo.Engine;

namespace Polo.Game.Ui;

/// <summary>Says whether this build is a developer's; published so developer tools can ask.</summary>
public class Developer : MonoBehaviour
{
    public bool development;

    public static Developer? Instance => Device.Current.GetInstance<Developer>();

    public override void Awake() => Device.SetInstance(this);
}
