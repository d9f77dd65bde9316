using Engine;

/// <summary>Opens the publisher's privacy policy (address from the link settings).</summary>
public class PrivacyPolicy : CheckedComponent
{
    static readonly HostSlot<PrivacyPolicy?> s_instanceSlot = new();
    public static PrivacyPolicy? instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    // Own creation handler: validated only when another component of this object asks.
    protected override void Awake() => instance = this;

    public void OpenPrivacyPolicyURL() => WebLinks.Open(WebLinks.Settings.privacyPolicyUrl);
}
