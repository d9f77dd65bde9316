using Engine;

/// <summary>Opens the publisher's privacy policy (address from the link settings).</summary>
public class PrivacyPolicy : CheckedComponent
{
    public static PrivacyPolicy? instance;

    static PrivacyPolicy() => StaticState.Register(() => instance = null);

    // Own creation handler: validated only when another component of this object asks.
    protected override void Awake() => instance = this;

    public void OpenPrivacyPolicyURL() => WebLinks.Open(WebLinks.Settings.privacyPolicyUrl);
}
