using Sdks.Sim;

namespace Sdks.Admob;

/// <summary>A loaded consent form; shows once, as a dialog over the game.</summary>
internal sealed class AdmobConsentForm
{
    bool _used;

    AdmobConsentForm() { }

    /// <summary>Loads a form; the answer comes on the SDK's thread.</summary>
    public static void Load(Action<AdmobConsentForm?, AdmobConsentError?>? onLoaded)
    {
        var hub = SimHub.Current;
        var s = Settings;
        AdmobConsentError? error = null;
        if (!AdmobConsentInformation.IsConsentFormAvailable()) error = new AdmobConsentError(5, "No consent form is available.");
        else if (hub.Count("consent.formLoads") <= s.formLoadFailures | AdmobConsentInformation.Offline(hub, s)) error = new AdmobConsentError(4, s.formLoadError);
        var form = error == null ? new AdmobConsentForm() : null;
        hub.Post(s.formLoadLatency, () => onLoaded?.Invoke(form, error));
    }

    static ConsentSimSettings Settings => AdmobConsentInformation.Settings;

    /// <summary>Shows the form; <paramref name="onDismissed"/> gets null once the player answered, or the error.</summary>
    public void Show(Action<AdmobConsentError?>? onDismissed)
    {
        var hub = SimHub.Current;
        AdmobConsentError? error = null;
        if (_used) error = new AdmobConsentError(6, "This form was already shown.");
        else if (AdmobConsentInformation.FormShowing) error = new AdmobConsentError(7, "Another form is on screen.");
        if (error != null) { hub.Post(0.05, () => onDismissed?.Invoke(error)); return; }
        _used = true;
        AdmobConsentInformation.FormShowing = true;
        ConsentDialogView.Show(hub, hub.Host.Device.language, accepted =>
        {
            AdmobConsentInformation.Answer(hub, accepted);
            AdmobConsentInformation.FormShowing = false;
            hub.Post(0.05, () => onDismissed?.Invoke(null));
        });
    }
}
