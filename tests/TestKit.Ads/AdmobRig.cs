using Engine;
using Sdks.Admob;
using Sdks.Sim;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;
using ToviSubmodules.ToviCommon.General.Scripts;
using ToviSubmodules.ToviCommon.StandIns;

namespace TestKit;

/// <summary>
/// A headless host with the network's SDK stand-in on the test's settings, a routine player, the
/// real main-thread dispatcher and a store configuration like the shipped one.
/// </summary>
internal sealed class AdmobRig : IDisposable
{
    public readonly AdsHost H;
    public readonly SimHub Hub;
    public readonly GlobalRoutinePlayer Player;
    public readonly MainThreadDispatcher Dispatcher;
    public readonly AppConfig Config;
    /// <summary>The AdMob SDK the scripts under test talk to: the stand-in, through the adapter's interface.</summary>
    public readonly IAdmobSdk Sdk = new StandInAdmobSdk();

    public AdmobRig(string settingsYaml = "", Action<ToviSubmodules.ToviCommon.App.MobileStoreConfig>? setup = null, Engine.Services.DeviceInfo? device = null, string? dataDir = null)
    {
        H = new AdsHost(device, dataDir: dataDir);
        Hub = SimHub.For(H.Host);
        Hub.Settings = SimSettings.Parse(settingsYaml, "test.yaml", json: false);
        Player = H.Host.Scene.CreateObject("Routines").AddComponent<GlobalRoutinePlayer>();
        Dispatcher = H.Host.Scene.CreateObject("MainThread").AddComponent<MainThreadDispatcher>();
        Config = AdsHost.Config(c =>
        {
            c.Admob_idInterstitial = "unit/interstitial";
            c.Admob_idReward = "unit/reward";
            c.Admob_idRewardInterstitial = "unit/rewarded-interstitial";
            c.Admob_idBanner = "unit/banner";
            c.Admob_idAppopen = "unit/appopen";
            c.Admob_useAppOpen = true;
            c.Admob_useSetTagForChildDirectedTreatmentTrue = true;
            c.Admob_useNpa = true;
            c.Admob_useMaxContentRatingG = true;
            setup?.Invoke(c);
        });
    }

    public LogCapture Log => H.Log;
    public double Now => H.Host.Clock.realtimeSinceStartup;

    /// <summary>Starts the SDK stand-in (as the adapter would) and the script on this rig.</summary>
    public T Init<T>(T script) where T : BaseAdScript
    {
        AdmobSdk.Start(null);
        script.Init(Player, Dispatcher, Config);
        return script;
    }

    public void Frames(int n = 1) => H.Step(n);
    public void Seconds(double s) => H.StepSeconds(s);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) => H.Host.RunUntil(condition, (int)(maxSeconds * 60) + 1);

    public void TapClose()
    {
        var view = Hub.Root.GetComponentsInChildren<SimFullScreenAdView>();
        Assert.Single(view);
        view[0].Close();
    }

    /// <summary>Index of the first log line containing <paramref name="text"/>, or -1.</summary>
    public int LineIndex(string text, int from = 0)
    {
        var lines = Log.Lines.ToList();
        for (int i = from; i < lines.Count; i++) if (lines[i].Contains(text, StringComparison.Ordinal)) return i;
        return -1;
    }

    public void Dispose() => H.Dispose();
}
