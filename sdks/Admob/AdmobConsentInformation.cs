using System.Runtime.CompilerServices;
using System.Text.Json;
using Sdks.Sim;

namespace Sdks.Admob;

/// <summary>
/// The consent SDK stand-in: who needs a form is set by the settings' region; the player's answer is
/// stored in the data folder ("consent-standin.json"), so a restart remembers it and a reset forgets it.
/// Call it on the main thread; it answers on its own thread.
/// </summary>
internal static class AdmobConsentInformation
{
    public const string StoreFile = "consent-standin.json";

    internal sealed class State
    {
        public AdmobConsentStatus status = AdmobConsentStatus.Unknown;
        public string? answer; // "accepted" or "declined", as stored
        public bool updated;
        public bool formShowing;
        public AdmobDebugGeography geography;
    }

    static readonly ConditionalWeakTable<SimHub, State> s_states = new();

    internal static ConsentSimSettings Settings => SimHub.Current.Settings.Section<ConsentSimSettings>();

    internal static State StateOf(SimHub hub) => s_states.GetValue(hub, h =>
    {
        var st = new State();
        var s = h.Settings.Section<ConsentSimSettings>();
        switch (s.storedAnswer)
        {
            case ConsentStoredAnswer.None: Forget(h); break;
            case ConsentStoredAnswer.Accepted: Store(h, "accepted"); break;
            case ConsentStoredAnswer.Declined: Store(h, "declined"); break;
        }
        st.answer = Read(h);
        // an answer from an earlier run is known before the first update, as on a phone
        if (st.answer != null) st.status = AdmobConsentStatus.Obtained;
        return st;
    });

    static bool InRegion(State st, ConsentSimSettings s) => st.geography switch
    {
        AdmobDebugGeography.Eea => true,
        AdmobDebugGeography.NotEea => false,
        _ => s.region == ConsentRegion.Eea,
    };

    /// <summary>Fetches the consent information; <paramref name="onDone"/> gets null or the error, on the SDK's thread.</summary>
    public static void Update(AdmobConsentRequestParameters? parameters, Action<AdmobConsentError?>? onDone)
    {
        var hub = SimHub.Current;
        var st = StateOf(hub);
        var s = Settings;
        bool fails = hub.Count("consent.updates") <= s.updateFailures | Offline(hub, s);
        var geography = parameters?.ConsentDebugSettings?.DebugGeography ?? AdmobDebugGeography.Disabled;
        hub.Post(s.updateLatency, () =>
        {
            if (fails) return;
            st.updated = true;
            st.geography = geography;
            st.status = !InRegion(st, s) ? AdmobConsentStatus.NotRequired
                : st.answer != null ? AdmobConsentStatus.Obtained : AdmobConsentStatus.Required;
        }, () => onDone?.Invoke(fails ? new AdmobConsentError(2, s.updateError) : null));
    }

    internal static bool Offline(SimHub hub, ConsentSimSettings s) =>
        s.failWhileOffline && hub.Host.Device.reachability == Engine.Services.NetworkReachability.NotReachable;

    public static AdmobConsentStatus ConsentStatus => StateOf(SimHub.Current).status;

    /// <summary>The answer stored by the last form ("accepted", "declined"), or null.</summary>
    public static string? StoredAnswer => StateOf(SimHub.Current).answer;

    public static bool IsConsentFormAvailable()
    {
        var st = StateOf(SimHub.Current);
        var s = Settings;
        return st.updated && (InRegion(st, s) || s.formAvailableOutsideRegion);
    }

    /// <summary>Forgets the stored answer and the fetched information.</summary>
    public static void Reset()
    {
        var hub = SimHub.Current;
        var st = StateOf(hub);
        Forget(hub);
        st.answer = null;
        st.updated = false;
        st.status = AdmobConsentStatus.Unknown;
    }

    internal static void Answer(SimHub hub, bool accepted)
    {
        var st = StateOf(hub);
        st.answer = accepted ? "accepted" : "declined";
        Store(hub, st.answer);
        st.status = AdmobConsentStatus.Obtained;
    }

    static string? Read(SimHub hub)
    {
        try
        {
            if (!hub.Host.Data.Exists(StoreFile)) return null;
            using var doc = JsonDocument.Parse(hub.Host.Data.ReadSmallText(StoreFile, 64 * 1024));
            var a = doc.RootElement.TryGetProperty("answer", out var v) ? v.GetString() : null;
            return a is "accepted" or "declined" ? a : null;
        }
        catch (Exception ex) when (ex is IOException or JsonException or InvalidOperationException or UnauthorizedAccessException)
        {
            Engine.Log.Error("[consent stand-in] stored answer unreadable, asking again: " + Engine.OutsideText.OneLine(ex.Message));
            return null;
        }
    }

    static void Store(SimHub hub, string answer)
    {
        try { hub.Host.Data.WriteAllText(StoreFile, JsonSerializer.Serialize(new Dictionary<string, string> { ["answer"] = answer })); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error("[consent stand-in] could not store the answer: " + ex.Message);
        }
    }

    static void Forget(SimHub hub)
    {
        try { if (hub.Host.Data.Exists(StoreFile)) hub.Host.Data.Delete(StoreFile); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error("[consent stand-in] could not forget the answer: " + ex.Message);
        }
    }

    internal static bool FormShowing { get => StateOf(SimHub.Current).formShowing; set => StateOf(SimHub.Current).formShowing = value; }
}
