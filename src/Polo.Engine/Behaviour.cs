namespace Polo.Engine;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;

    internal bool EnableSent { get; set; }

    /// <summary>Switching it on or off can show, hide or clip widgets.</summary>
    internal virtual bool AffectsLayout => false;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (AffectsLayout && Owner is { } go) go.Device.LayoutChanged();
            if (IsDestroyed || !Awoken) return;
            Device.Lifecycle.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && IsLive;

    public override bool IsLive => enabledFlag && base.IsLive;
}
