using System.Numerics;
using Engine;
using Engine.UI;

namespace Sdks.Sim;

/// <summary>
/// A full-screen test ad on top of everything: the "Test Ad" label, network and format, the network's
/// picture, a countdown and a close button ("BtnAdClose"). A full-screen backdrop takes every tap,
/// so nothing reaches the game while it is up.
/// </summary>
public sealed class SimFullScreenAdView : Component
{
    /// <summary>The scene name of the ad's close button.</summary>
    public const string CloseButtonName = "BtnAdClose";

    SimHub? _hub;
    Text? _countdown;
    double _startedAt, _countdownSeconds;
    double? _pausedAt;
    double? _closeAfter;
    bool _rewarded, _countdownDone, _closed;
    int _shownSecond = -1;
    Action? _onCountdownEnded, _onClosed;

    /// <summary>True once the countdown ran out.</summary>
    public bool CountdownDone => _countdownDone;

    /// <summary>Puts a test ad over the game: a countdown, then a close button (or a close by itself after closeAfterSeconds).</summary>
    public static SimFullScreenAdView Show(SimHub hub, SimAdLook look, string format, bool rewarded, double countdownSeconds,
        double? closeAfterSeconds, Action onCountdownEnded, Action onClosed)
    {
        var canvas = SimUi.ScaledCanvas("TestAd_" + look.Network + "_" + format, hub.Root.transform, SimUi.FullScreenOrder);
        var root = canvas.transform;
        var back = SimUi.Stretch("Backdrop", root).sceneObject.AddComponent<Image>();
        back.color = look.Background; // raycast target: swallows taps meant for the game

        var top = new Vector2(.5f, 1);
        SimUi.Box("TestAdBadge", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(230, 80), new Color(1f, 0.84f, 0.2f));
        SimUi.Label("TestAdLabel", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(230, 80), "Test Ad", 40, new Color(0.1f, 0.1f, 0.1f), bold: true);

        var closeImg = SimUi.Box(CloseButtonName, root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -30), new Vector2(120, 120), look.Panel, raycast: true);
        SimUi.Label("X", closeImg.transform, new Vector2(.5f, .5f), new Vector2(.5f, .5f), Vector2.Zero, new Vector2(120, 120), "✕", 64, look.Text, bold: true);
        var button = closeImg.sceneObject.AddComponent<Button>();

        var countdown = SimUi.Label("Countdown", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-180, -30), new Vector2(420, 120), "", 44, look.Text,
            TextAnchor.MiddleRight, bold: true);

        SimUi.Label("Network", root, top, top, new Vector2(0, -240), new Vector2(1000, 120), look.Network, 96, look.Accent, bold: true);
        SimUi.Label("Format", root, top, top, new Vector2(0, -360), new Vector2(1000, 90), format, 60, look.Text);

        var panel = SimUi.Box("PicturePanel", root, new Vector2(.5f, .5f), new Vector2(.5f, .5f), new Vector2(0, -20), new Vector2(860, 860), look.Panel);
        var pic = SimUi.Picture(look.Picture);
        if (pic != null)
        {
            var img = SimUi.Box("Picture", panel.transform, new Vector2(.5f, .5f), new Vector2(.5f, .5f), Vector2.Zero, new Vector2(780, 780), Color.white);
            img.sprite = pic;
            img.preserveAspect = true;
        }
        var bottom = new Vector2(.5f, 0);
        SimUi.Label("Tagline", root, bottom, bottom, new Vector2(0, 260), new Vector2(980, 200), look.Tagline, 48, look.Text);

        var view = canvas.sceneObject.AddComponent<SimFullScreenAdView>();
        view._hub = hub;
        view._countdown = countdown;
        view._startedAt = hub.Now;
        view._countdownSeconds = countdownSeconds;
        view._closeAfter = closeAfterSeconds;
        view._rewarded = rewarded;
        view._onCountdownEnded = onCountdownEnded;
        view._onClosed = onClosed;
        button.onClick.AddListener(view.Close);
        hub.AppFocusChanged += view.OnAppFocus;
        view.Refresh();
        return view;
    }

    /// <inheritdoc/>
    protected override void Update() => Refresh();

    // A phone pauses the ad with the app: time in the background counts neither for the countdown nor the simulated player.
    void OnAppFocus(bool focus)
    {
        if (_hub == null || _closed) return;
        if (!focus) _pausedAt ??= _hub.Now;
        else if (_pausedAt is double at)
        {
            _startedAt += _hub.Now - at;
            _pausedAt = null;
        }
    }

    /// <summary>True while the app is in the background.</summary>
    public bool IsPaused => _pausedAt != null;

    void Refresh()
    {
        if (_hub == null || _closed || _pausedAt != null) return;
        var elapsed = _hub.Now - _startedAt;
        var left = _countdownSeconds - elapsed;
        if (!_countdownDone && left <= 1e-9)
        {
            _countdownDone = true;
            if (_countdown != null) _countdown.text = _rewarded ? "Reward earned" : "";
            _onCountdownEnded?.Invoke();
        }
        else if (!_countdownDone && _countdown != null)
        {
            int s = (int)Math.Ceiling(left);
            if (s != _shownSecond)
            {
                _shownSecond = s;
                _countdown.text = _rewarded ? "Reward in " + s + " s" : s.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        if (_closeAfter is double after && elapsed >= after - 1e-9) Close();
    }

    /// <summary>The player closes the ad (the close button, or the simulated player).</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        if (_hub != null) _hub.AppFocusChanged -= OnAppFocus;
        SceneObject.Destroy(sceneObject);
        _onClosed?.Invoke();
    }
}
