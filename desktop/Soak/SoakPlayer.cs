using System.Numerics;
using Engine;
using Engine.UI;
using Sdks.Admob;
using Sdks.Sim;
using Tovi_common.AdsService;

namespace DressUp.Desktop.Soak;

/// <summary>
/// A random player from the run's seed: picks characters, taps items and groups, scrolls, resets,
/// takes pictures, answers unlock offers and the consent form, closes ads (sometimes before their
/// countdown ends, sometimes only by tapping beside them), leaves and regains the window's focus,
/// and asks the ads service for shows of its own so their callbacks can be checked.
/// </summary>
public sealed class SoakPlayer
{
    static readonly string[] s_alwaysButtons =
    {
        "BtnItemGroupsUp", "BtnItemGroupsDown", "BtnItemsUp", "BtnItemsDown", "BtnReset", "BtnCycleList", "BtnScreenshot", "BtnMenu",
        "BtnConsentRevoke",
    };

    readonly SimRandom _rng;
    readonly SoakRun _run;
    double _nextAction;
    double _focusBackAt = -1;
    double _closeAdAt = -1;
    double _adSeenAt;
    SimFullScreenAdView? _adSeen;
    SceneObject? _lastLock;
    /// <summary>An unlock offer was accepted and its ad not yet closed by the player.</summary>
    bool _offerAccepted;
    bool _otherGroupNow;
    bool _seenInterstitial, _patient;
    /// <summary>When the player asks for an interstitial of its own, after one went away (-1: not planned).</summary>
    double _askInterstitialAt = -1;

    public SoakPlayer(long seed, SoakRun run)
    {
        _rng = SimRandom.ForStream(seed, "soak.player");
        _run = run;
    }

    public int Actions { get; private set; }

    /// <summary>The next restart's time, drawn afresh after each one.</summary>
    public double NextRestart(double now, double runSeconds) => now + Math.Clamp(runSeconds / 4, 30, 3600) * (0.5 + _rng.NextDouble());

    /// <summary>Called before each frame; puts at most one tap into the host's input queue.</summary>
    public void Act(EngineHost host)
    {
        var now = _run.Now;
        if (_focusBackAt >= 0 && now >= _focusBackAt)
        {
            host.FocusOverride = true;
            _focusBackAt = -1;
            if (host.MinimizedOverride == true)
            {
                host.MinimizedOverride = false;
                _run.NoteAction("window restored");
            }
            else _run.NoteAction("focus regained");
        }
        if (now < _nextAction || host.Input.QueuedFrames > 0) return;
        if (_focusBackAt >= 0) { _nextAction = now + 0.5; return; }

        // The stand-ins' ads and consent form are windows of the SDK's own on a phone: their taps never
        // reach the game (nor its emergency end of a stuck ad). Here they are drawn in the game's scene,
        // so the player presses their buttons directly instead of through the game's input.
        if (_run.Layout.ActiveStandInObject(ConsentDialogView.AcceptButtonName) is { } accept)
        {
            _nextAction = now + 0.3 + _rng.NextDouble();
            if (Restless(host, now, "the consent form")) return;
            Press(_rng.Chance(0.7) ? accept : _run.Layout.ActiveStandInObject(ConsentDialogView.DeclineButtonName), "answer the consent form");
            return;
        }
        // an ad on screen: its close button after a while
        var view = _run.VisibleAdView;
        if (view != null)
        {
            if (!ReferenceEquals(view, _adSeen))
            {
                _adSeen = view;
                _adSeenAt = now;
                _closeAdAt = now + 1 + _rng.NextDouble() * 11;
                _seenInterstitial = view.sceneObject.name.EndsWith("_Interstitial", StringComparison.Ordinal);
                // most players wait for the countdown before they close
                _patient = _rng.Chance(0.6);
            }
            if (_patient && !view.CountdownDone && now >= _closeAdAt) _closeAdAt = now + 0.5;
            // on a phone the ad is a window of its own: a press on it never reaches the game's emergency
            // way out, which watches for presses from ten seconds on; so the restless player stops by then
            if (now < (_run.Checker.VisibleShownAt ?? _adSeenAt) + 8 && now < _closeAdAt && Restless(host, now, "an ad")) { _nextAction = now + 0.25; return; }
            if (now >= _closeAdAt)
            {
                Press(Child(view.sceneObject, SimFullScreenAdView.CloseButtonName), "close the ad");
                _closeAdAt = now + 2 + _rng.NextDouble() * 6;
                // an ad for an unlock offer: now and then another group at once, before a late reward comes
                if (_offerAccepted && _rng.Chance(0.8))
                {
                    _offerAccepted = false;
                    _otherGroupNow = true;
                    _nextAction = now;
                    return;
                }
            }
            _nextAction = now + 0.25;
            return;
        }
        if (_adSeen != null) InterstitialGone(now, _seenInterstitial);
        _adSeen = null;
        Actions++;
        _nextAction = now + 0.2 + _rng.NextDouble() * 2.5;
        if (_askInterstitialAt >= 0 && now >= _askInterstitialAt && _run.PlayerAds is { } probe)
        {
            _askInterstitialAt = -1;
            _run.NoteAction("ask for Interstitial again, near the cooldown's end");
            probe.ShowInterstitial(null);
            return;
        }
        if (_otherGroupNow)
        {
            _otherGroupNow = false;
            Tap(host, PickChild(host, "PanelItemGroups", "BtnItemGroup", skipSelected: true), "pick another group right after the ad");
            return;
        }

        // the fallback's own full-screen window (the publisher's apps)
        if (_run.Layout.FallbackWindowUp && Active(host, "CrossPromoClose") is { } promoClose)
        {
            if (_rng.Chance(0.1) && Active(host, "CrossPromoInstall") is { } install) Tap(host, install, "tap install on the fallback window");
            else
            {
                Tap(host, promoClose, "close the fallback window");
                InterstitialGone(now, _run.Layout.FallbackWindowType == AdsType.Interstitial);
            }
            return;
        }
        if (Active(host, "BtnRewardYes") is { } yes)
        {
            if (_rng.Chance(0.75))
            {
                if (yes.GetComponent<Button>() is { interactable: true } && _lastLock != null)
                {
                    _run.PendingOffer = SoakOffers.Of(host, _lastLock, now);
                    _offerAccepted = true;
                }
                Tap(host, yes, "accept the unlock offer");
            }
            else Tap(host, Named(host, "BtnRewardNo"), "refuse the unlock offer");
            return;
        }
        if (Active(host, "BtnUnequipYes") is { } unequip) { Tap(host, _rng.Chance(0.5) ? unequip : Named(host, "BtnUnequipNo"), "answer take-off"); return; }
        if (Active(host, "BtnScreenshotClose") is { } shotClose) { Tap(host, shotClose, "close the picture"); return; }
        if (Active(host, "PanelDollSelection") != null)
        {
            Tap(host, PickChild(host, "PanelDollSelection", "BtnDoll_"), "pick a character");
            return;
        }

        double r = _rng.NextDouble();
        // in a calm every network serves: the player asks for more of its own, and offers of the game
        double more = _run.Schedule.InCalm(now) ? 0.06 : 0;
        if (r < 0.03)
        {
            host.FocusOverride = false;
            _focusBackAt = now + 0.5 + _rng.NextDouble() * 20;
            // a quick click elsewhere asks for no app-open ad; minimised and restored comes back to the foreground
            if (_rng.Chance(0.5))
            {
                host.MinimizedOverride = true;
                _run.NoteAction("window minimised");
            }
            else _run.NoteAction("focus lost");
        }
        else if (r < 0.05) Key(host, Engine.Input.Key.Escape, "press Back");
        else if (r < 0.09 + more)
        {
            // only the formats the game itself asks for
            var ads = _run.PlayerAds;
            if (ads == null) return;
            var type = _rng.Chance(0.5) ? AdsType.Interstitial : AdsType.Reward;
            _run.NoteAction("ask for " + type);
            if (type == AdsType.Interstitial) ads.ShowInterstitial(null); else ads.ShowReward(null);
        }
        else if (r < 0.14 + 2 * more)
        {
            Tap(host, PickLock(host), "tap a lock");
        }
        else if (r < 0.24 + 2 * more) Tap(host, PickChild(host, "PanelItemGroups", "BtnItemGroup"), "pick a group");
        else if (r < 0.34 + 2 * more)
        {
            var name = s_alwaysButtons[_rng.Next(s_alwaysButtons.Length)];
            // pictures and resets are rarer than scrolling
            if ((name is "BtnScreenshot" or "BtnReset" or "BtnCycleList") && _rng.Chance(0.6)) name = "BtnItemsDown";
            Tap(host, Active(host, name), "tap " + name);
        }
        else Tap(host, PickChild(host, "PanelItems", "BtnItem"), "pick an item");
    }

    /// <summary>
    /// A full-screen ad the player saw went away. After an interstitial the player now and then asks
    /// for another close to the end of the cooldown (whether it counts from the show or the close
    /// shows then), or leaves the app and comes back (the cooldown must outlive the restart).
    /// </summary>
    void InterstitialGone(double now, bool interstitial)
    {
        if (!interstitial) return;
        double r = _rng.NextDouble();
        if (r < 0.4) _askInterstitialAt = now + 35 + _rng.NextDouble() * 12;
        else if (r < 0.55)
        {
            _run.RestartAt(now + 1 + _rng.NextDouble() * 20);
            _askInterstitialAt = now + 2 + _rng.NextDouble() * 40;
        }
    }

    /// <summary>
    /// Over a stand-in's window (an ad, the consent form) the player now and then taps beside its
    /// buttons, presses Back or leaves the window for a while. Returns whether it did.
    /// </summary>
    bool Restless(EngineHost host, double now, string over)
    {
        double r = _rng.NextDouble();
        if (r < 0.04)
        {
            host.FocusOverride = false;
            _focusBackAt = now + 0.3 + _rng.NextDouble() * 6;
            _run.NoteAction("focus lost over " + over);
            return true;
        }
        if (r < 0.08) { Key(host, Engine.Input.Key.Escape, "press Back over " + over); return true; }
        if (r < 0.14)
        {
            var p = new Vector2((float)(_rng.NextDouble() * host.Device.screenWidth), (float)(_rng.NextDouble() * host.Device.screenHeight));
            TapPoint(host, p, "tap the screen over " + over);
            return true;
        }
        return false;
    }

    void Key(EngineHost host, Engine.Input.Key key, string what)
    {
        host.Input.Enqueue(s => s.PressKey(key));
        host.Input.Enqueue(s => s.ReleaseKey(key));
        _run.NoteAction(what);
    }

    SceneObject? Active(EngineHost host, string name)
    {
        var o = Named(host, name);
        return o != null && o.activeInHierarchy ? o : null;
    }

    // The game's own buttons and panels, each made once with its scene under a name no other object has:
    // kept per scene (a search of the scene by name, twice when the object is hidden, is most of the player's cost)
    static readonly HashSet<string> s_unique = new(StringComparer.Ordinal)
    {
        "BtnRewardYes", "BtnRewardNo", "BtnUnequipYes", "BtnUnequipNo", "BtnScreenshotClose", "PanelDollSelection", "PanelItems",
        "PanelItemGroups", "BtnSound", "BtnItemGroupsUp", "BtnItemGroupsDown", "BtnItemsUp", "BtnItemsDown", "BtnMenu", "BtnConsentRevoke",
        "BtnCycleList", "BtnScreenshot",
    };
    readonly Dictionary<string, SceneObject> _named = new(StringComparer.Ordinal);
    Scene? _namedIn;

    SceneObject? Named(EngineHost host, string name)
    {
        if (!s_unique.Contains(name)) return host.Scene.Find(name);
        if (!ReferenceEquals(_namedIn, host.Scene)) { _named.Clear(); _namedIn = host.Scene; }
        if (_named.TryGetValue(name, out var o) && o.IsAlive) return o;
        o = host.Scene.Find(name);
        if (o != null) _named[name] = o;
        return o;
    }

    static SceneObject? Child(SceneObject parent, string name)
    {
        for (int i = 0; i < parent.transform.childCount; i++)
            if (parent.transform.GetChild(i).sceneObject.name == name) return parent.transform.GetChild(i).sceneObject;
        return null;
    }

    SceneObject? PickChild(EngineHost host, string panel, string prefix, bool skipSelected = false)
    {
        var p = host.Scene.Find(panel);
        if (p == null || !p.activeInHierarchy) return null;
        var found = new List<SceneObject>();
        p.Walk(o => { if (o.activeInHierarchy && o.name.StartsWith(prefix, StringComparison.Ordinal)) found.Add(o); });
        if (skipSelected && found.Count > 1 && host.Scene.FindComponent<GameDressUp>() is { } game && game.selectedItemGroupIndex >= 0)
            found.RemoveAll(o => game.btnItemGroups.IndexOf(o) == game.selectedItemGroupIndex);
        return found.Count == 0 ? null : found[_rng.Next(found.Count)];
    }

    SceneObject? PickLock(EngineHost host)
    {
        var p = Named(host, "PanelItems");
        if (p == null) return null;
        var found = new List<SceneObject>();
        p.Walk(o => { if (o.activeInHierarchy && o.GetComponent<LockItemScript>() != null) found.Add(o); });
        return found.Count == 0 ? null : found[_rng.Next(found.Count)];
    }

    void Press(SceneObject? target, string what)
    {
        if (target?.GetComponent<Button>() is not { } button) return;
        button.Click();
        _run.NoteAction(what);
    }

    void Tap(EngineHost host, SceneObject? target, string what)
    {
        if (target == null || !UiLocator.TryGetScreenCenter(target, out var p)) return;
        // a locked item's marker covers its button: a tap on either offers that item
        if (target.GetComponent<LockItemScript>() != null) _lastLock = target;
        else if (target.transform.childCount > 1 && target.transform.GetChild(1).sceneObject is { activeInHierarchy: true } marker && marker.GetComponent<LockItemScript>() != null) _lastLock = marker;
        TapPoint(host, p, what + " (" + target.name + ")");
    }

    readonly Vector3[] _corners = new Vector3[4];

    void TapPoint(EngineHost host, Vector2 p, string what)
    {
        // the game's mute shares the switch the ads pause audio with; the player leaves it alone
        // (an ad or window over the game takes the tap itself)
        if (_run.VisibleAdView == null && !_run.Layout.FallbackWindowUp
            && Named(host, "BtnSound") is { activeInHierarchy: true } sound && sound.transform is RectTransform rt)
        {
            rt.GetWorldCorners(_corners);
            if (p.X >= _corners[0].X && p.X <= _corners[2].X && p.Y >= _corners[0].Y && p.Y <= _corners[2].Y) return;
        }
        _run.NotePress(_run.Now + _run.FrameSeconds);
        host.Input.Enqueue(s => { s.SetMousePosition(p); s.PressMouse(0); });
        host.Input.Enqueue(s => { s.SetMousePosition(p); s.ReleaseMouse(0); });
        _run.NoteAction(what);
    }
}
