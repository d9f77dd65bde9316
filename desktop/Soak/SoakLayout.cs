using Engine;
using Engine.UI;
using Sdks.Sim;

namespace DressUp.Desktop.Soak;

/// <summary>
/// Where the banner and the game's bottom interface are on screen: a shown banner must lie below the
/// panels that stand on it. The stand-ins' views are looked up again every half second; their
/// rectangles are read every frame.
/// </summary>
public sealed class SoakLayout
{
    static readonly string[] s_panels = { "ScrollRectItemGroups", "ScrollRectItems" };

    EngineHost? _host;
    readonly List<RectTransform> _panels = new();
    SimBannerView[] _banners = Array.Empty<SimBannerView>();
    SimFullScreenAdView[] _fullScreens = Array.Empty<SimFullScreenAdView>();
    CrossPromoAdsWindowFullScreen[] _fallbackWindows = Array.Empty<CrossPromoAdsWindowFullScreen>();

    /// <summary>The fallback's own full-screen window (the publisher's apps) is on screen.</summary>
    public bool FallbackWindowUp
    {
        get
        {
            foreach (var w in _fallbackWindows) if (w.IsAlive && w.sceneObject.activeInHierarchy) return true;
            return false;
        }
    }

    /// <summary>The format of the fallback window on screen, if one is.</summary>
    public Tovi_common.AdsService.AdsType? FallbackWindowType
    {
        get
        {
            foreach (var w in _fallbackWindows) if (w.IsAlive && w.sceneObject.activeInHierarchy) return w.AdsType;
            return null;
        }
    }
    int _frame;
    readonly Vector3Box _corners = new();

    sealed class Vector3Box { public readonly System.Numerics.Vector3[] c = new System.Numerics.Vector3[4]; }

    /// <summary>Frames in which a shown banner was compared with the panels.</summary>
    public long BannerFramesChecked { get; private set; }

    public SimFullScreenAdView? VisibleAdView
    {
        get
        {
            foreach (var v in _fullScreens) if (v.IsAlive && v.sceneObject.activeInHierarchy) return v;
            return null;
        }
    }

    public void Attach(EngineHost host)
    {
        _host = host;
        _panels.Clear();
        foreach (var name in s_panels)
            if (host.Scene.Find(name)?.transform is RectTransform rt) _panels.Add(rt);
        _frame = 0;
        _standIns = null;
        Rescan();
    }

    public void Rescan()
    {
        if (_host == null) return;
        _banners = _host.Scene.FindComponents<SimBannerView>();
        _fullScreens = _host.Scene.FindComponents<SimFullScreenAdView>();
        _fallbackWindows = _host.Scene.FindComponents<CrossPromoAdsWindowFullScreen>(includeInactive: true);
    }

    // the stand-ins put their views under one object of their own: a walk of it is cheap, of the scene not
    SceneObject? _standIns;

    void RescanStandIns()
    {
        if (_standIns is not { IsAlive: true } || _standIns.scene != _host!.Scene) _standIns = _host!.Scene.Find(StandInsRoot);
        // the fallback's windows come with its view, which may be made late
        if (_fallbackWindows.Length == 0 || !_fallbackWindows[0].IsAlive)
            _fallbackWindows = _host.Scene.FindComponents<CrossPromoAdsWindowFullScreen>(includeInactive: true);
        if (_standIns == null) return;
        _banners = _standIns.GetComponentsInChildren<SimBannerView>();
        _fullScreens = _standIns.GetComponentsInChildren<SimFullScreenAdView>();
    }

    const string StandInsRoot = "SdkStandIns";

    /// <summary>An active object of the stand-ins' own views (the consent form's buttons), looked for under their root only.</summary>
    public SceneObject? ActiveStandInObject(string name)
    {
        if (_standIns is not { IsAlive: true } root || root.scene != _host?.Scene || !root.activeInHierarchy) return null;
        SceneObject? found = null;
        root.Walk(o => { if (found == null && o.name == name && o.activeInHierarchy) found = o; });
        return found;
    }

    public void Check(SoakChecker checker)
    {
        if (_host == null) return;
        // the fallback's windows are the game's own, made once with its view: the whole scene now and then
        if (++_frame % 300 == 0) Rescan();
        else if (_frame % 30 == 0) RescanStandIns();
        foreach (var b in _banners)
        {
            if (!b.IsAlive || !b.sceneObject.activeInHierarchy || b.Strip == null) continue;
            b.Strip.GetWorldCorners(_corners.c);
            if (_panels.Count > 0) BannerFramesChecked++;
            float bannerTop = _corners.c[1].Y, bannerLeft = _corners.c[0].X, bannerRight = _corners.c[2].X;
            foreach (var p in _panels)
            {
                if (!p.sceneObject.activeInHierarchy) continue;
                p.GetWorldCorners(_corners.c);
                float bottom = _corners.c[0].Y;
                bool overlapsX = _corners.c[2].X > bannerLeft + 0.5f && _corners.c[0].X < bannerRight - 0.5f;
                if (overlapsX && bottom < bannerTop - 0.5f)
                    checker.LayoutFailed("the banner (top at " + bannerTop + " px) covers " + p.sceneObject.name + " (bottom at " + bottom + " px)");
            }
        }
    }
}
