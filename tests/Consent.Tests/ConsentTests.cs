using Engine;
using Engine.DI;
using Engine.UI;
using Sdks.Admob;
using Sdks.Sim;
using ToviSubmodules.ToviCommon.ConsentService;
using ToviSubmodules.ToviCommon.ConsentService.Implementations.Admob;
using ToviSubmodules.ToviCommon.StandIns;
using IAdmobSdk = ToviSubmodules.ToviCommon.AdsService.Implementations.Admob.IAdmobSdk;

namespace Consent.Tests;

/// <summary>The consent flow on the consent SDK stand-in.</summary>
public sealed class ConsentFlowTests
{
    static AdmobConsentImplementation Start(AdmobRig r, Action? onUpdate = null)
    {
        var impl = new AdmobConsentImplementation(new StandInAdmobConsentSdk());
        // Subscribed before Init, so that the first update cannot be missed.
        if (onUpdate != null) impl.OnUpdateStatus += onUpdate;
        impl.Init(r.Dispatcher, r.Player);
        return impl;
    }

    /// <summary>
    /// Returns null while no button of that name exists under the hub, so tests use it both to wait
    /// for the dialog and to prove its absence.
    /// </summary>
    static SceneObject? Find(AdmobRig r, string name) =>
        Array.Find(r.Hub.Root.GetComponentsInChildren<Button>(), b => b.name == name)?.sceneObject;

    static void Press(AdmobRig r, string name)
    {
        var b = Find(r, name) ?? throw new InvalidOperationException(name + " is not shown");
        b.GetComponent<Button>()!.Click();
    }

    [Fact]
    public void A_failed_first_update_is_logged_told_and_retried_fifteen_seconds_later()
    {
        // One failure is configured, so the first update fails and the retry succeeds.
        using var r = new AdmobRig("consent: { updateFailures: 1, storedAnswer: none }");
        int updates = 0;
        Start(r, () => updates++);
        // Listeners are told about the failed update too, so the count reaches 1 here and 2 after
        // the retry.
        Assert.True(r.RunUntil(() => updates == 1, 3));
        Assert.True(r.Log.Contains("AdmobConsentManager - OnConsentInfoUpdated - error: '2 - Network error: the consent server could not be reached.'"));
        var failedAt = r.Now;
        Assert.True(r.RunUntil(() => r.Log.Count("AdmobConsentManager - UpdateConsentInfo") == 2, 20));
        // The retry is noticed on a frame, so it may be seen slightly after 15 seconds; the extra
        // 0.1 allows for that.
        Assert.InRange(r.Now - failedAt, 15, 15.1);
        Assert.True(r.RunUntil(() => updates == 2, 2));
        Assert.True(r.Log.Contains("AdmobConsentManager - OnConsentInfoUpdated - available: True, status: Required."));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Not_required_never_shows_the_form_but_keeps_one_when_available(bool available)
    {
        // Doubled braces give literal ones in an interpolated string. The bool is lower-cased
        // because C# would print "True" or "False".
        using var r = new AdmobRig($"consent: {{ region: other, storedAnswer: none, formAvailableOutsideRegion: {available.ToString().ToLowerInvariant()} }}");
        var impl = Start(r);
        r.Seconds(5);
        Assert.Equal(AdmobConsentStatus.NotRequired, AdmobConsentInformation.ConsentStatus);
        Assert.False(r.Log.Contains("AdmobConsentManager - ShowConsentForm"));
        Assert.Null(r.Hub.Root.GetComponentInChildren<ConsentDialogView>());
        // A form is loaded whenever one is available, even though consent is not required and
        // nothing is shown.
        Assert.Equal(available, impl.IsFormLoaded);
        Assert.False(impl.IsNeedRevokeButton);
    }

    [Fact]
    public void Required_shows_the_form_once_then_tells_and_loads_a_new_one_and_a_restart_remembers()
    {
        // A folder of its own lets the two rigs below share the stored answer without meeting data
        // from another run.
        var data = Path.Combine(Path.GetTempPath(), "consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner scope disposes this rig before the next one opens the same folder, which
            // plays an app restart.
            using (var r = new AdmobRig("consent: { storedAnswer: none }", device: null, dataDir: data))
            {
                int updates = 0;
                var impl = Start(r, () => updates++);
                Assert.True(r.RunUntil(() => Find(r, ConsentDialogView.AcceptButtonName) != null, 5));
                Assert.Equal(AdmobConsentStatus.Required, AdmobConsentInformation.ConsentStatus);
                Assert.True(impl.IsNeedRevokeButton);
                // The number of updates so far is not fixed, so the test compares with a snapshot
                // instead of an exact count.
                int before = updates;
                Press(r, ConsentDialogView.DeclineButtonName);
                Assert.True(r.RunUntil(() => updates > before, 2));
                // Obtained means that the user has answered, not that they agreed: declining gives
                // the same status, and only the stored answer differs.
                Assert.Equal(AdmobConsentStatus.Obtained, AdmobConsentInformation.ConsentStatus);
                Assert.Equal("declined", AdmobConsentInformation.StoredAnswer);
                Assert.True(r.RunUntil(() => impl.IsFormLoaded, 3)); // ready for a later revoke
                // Leaves time for an unwanted second show to happen before the show and dismissal
                // lines are counted.
                r.Seconds(5);
                Assert.Equal(1, r.Log.Count("AdmobConsentManager - ShowConsentForm"));
                Assert.Equal(1, r.Log.Count("AdmobConsentManager - OnShowConsentFrom"));

                // Revoke shows the form that was loaded after the first answer, and the new answer
                // replaces "declined".
                impl.Revoke();
                Assert.True(r.RunUntil(() => Find(r, ConsentDialogView.AcceptButtonName) != null, 2));
                Press(r, ConsentDialogView.AcceptButtonName);
                r.Seconds(1);
                Assert.Equal("accepted", AdmobConsentInformation.StoredAnswer);
            }
            using (var r = new AdmobRig("", dataDir: data))
            {
                Assert.Equal(AdmobConsentStatus.Obtained, AdmobConsentInformation.ConsentStatus); // known before any update
                Start(r);
                r.Seconds(5);
                Assert.Null(Find(r, ConsentDialogView.AcceptButtonName));
                Assert.Equal(AdmobConsentStatus.Obtained, AdmobConsentInformation.ConsentStatus);
            }
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    [Fact]
    public void Revoke_without_a_loaded_form_logs_the_error_and_does_nothing_else()
    {
        // With 100 load failures set up, no form is loaded while the test runs.
        using var r = new AdmobRig("consent: { storedAnswer: none, formLoadFailures: 100 }");
        var impl = Start(r);
        r.Seconds(2);
        (bool ok, string? error)? result = null;
        impl.ShowConsentForm((ok, e) => result = (ok, e));
        impl.Revoke();
        // No frame runs between the call and this check, so the refusal is reported synchronously.
        Assert.Equal((false, "Is not loaded now!"), result);
        // ShowConsentForm and Revoke each log the error once, which makes two.
        Assert.Equal(2, r.Log.Count("AdmobConsentManager - ShowConsentForm - error: Is not loaded now!"));
        r.Seconds(1);
        Assert.Null(Find(r, ConsentDialogView.AcceptButtonName));
    }

    [Fact]
    public void Debug_reset_tells_at_once_and_after_the_answer_without_showing_the_form_again_on_its_own()
    {
        using var r = new AdmobRig("consent: { storedAnswer: none }");
        int updates = 0;
        var impl = Start(r, () => updates++);
        Assert.True(r.RunUntil(() => Find(r, ConsentDialogView.AcceptButtonName) != null, 5));
        Press(r, ConsentDialogView.AcceptButtonName);
        // The second load line belongs to the form fetched after the answer. Waiting for it lets
        // the start-up flow settle, so the updates counted next come from the reset alone.
        Assert.True(r.RunUntil(() => r.Log.Count("AdmobConsentManager - OnLoadConsentForm") == 2, 5));
        int before = updates;
        impl.DebugReset();
        // The first notice comes inside DebugReset itself, before any frame; the second follows
        // once the SDK has answered the new update.
        Assert.Equal(before + 1, updates);
        Assert.Null(AdmobConsentInformation.StoredAnswer);
        Assert.True(r.RunUntil(() => updates == before + 2, 3));
        Assert.Equal(AdmobConsentStatus.Required, AdmobConsentInformation.ConsentStatus);
        // Consent is required again, so these five seconds would reveal a form that opened by
        // itself.
        r.Seconds(5);
        Assert.Null(Find(r, ConsentDialogView.AcceptButtonName));
    }

    /// <summary>A developer-panel request that takes over the start-up routine's completion slot does not leave the routine waiting for good.</summary>
    [Theory]
    [InlineData("update")]
    [InlineData("load")]
    public void A_debug_request_during_the_start_up_routines_own_leaves_it_going_on(string which)
    {
        // The one-second delays keep a request open long enough for the debug call to arrive while
        // the routine still waits for its own.
        using var r = new AdmobRig("consent: { storedAnswer: none, updateLatency: 1, formLoadLatency: 1 }");
        var impl = Start(r);
        if (which == "update")
        {
            Assert.True(r.RunUntil(() => r.Log.Count("AdmobConsentManager - UpdateConsentInfo") == 1, 2));
            impl.DebugUpdate();
        }
        else
        {
            // The log line shows that the routine has sent its load request, and the delay means
            // the answer is still to come.
            Assert.True(r.RunUntil(() => r.Log.Count("AdmobConsentManager - LoadConsentForm") == 1, 5));
            impl.DebugLoadForm();
        }
        Assert.True(r.RunUntil(() => Find(r, ConsentDialogView.AcceptButtonName) != null, 8), "the start-up form came up");
    }

    [Fact]
    public void Debug_status_has_four_lines_the_second_empty()
    {
        using var r = new AdmobRig("consent: { storedAnswer: accepted }");
        var impl = Start(r);
        // Waits for the load because the last line of the status reports it. The comparison is
        // exact, including the final line break.
        Assert.True(r.RunUntil(() => impl.IsFormLoaded, 5));
        Assert.Equal("IsNeedRevokeButton: True\n\nConsentStatus: Obtained\nIsConsentFormAvailable: True, LOADED: True\n", impl.DebugStatus);
    }

    /// <summary>
    /// Region parts are dropped after either a hyphen or an underscore. A language without a form
    /// (sv) and an empty code both fall back to English.
    /// </summary>
    [Theory]
    [InlineData("he-IL", "he", true)]
    [InlineData("ar", "ar", true)]
    [InlineData("de_DE", "de", false)]
    [InlineData("pt_BR", "pt", false)]
    [InlineData("ja_JP", "ja", false)]
    [InlineData("zh-CN", "zh", false)]
    [InlineData("sv-SE", "en", false)]
    [InlineData("", "en", false)]
    public void The_form_speaks_the_device_language_and_mirrors_for_right_to_left(string device, string expected, bool rtl)
    {
        using var r = new AdmobRig("consent: { storedAnswer: none }", device: new Engine.Services.DeviceInfo { language = device });
        Start(r);
        Assert.True(r.RunUntil(() => r.Hub.Root.GetComponentInChildren<ConsentDialogView>() != null, 5));
        var view = r.Hub.Root.GetComponentInChildren<ConsentDialogView>()!;
        Assert.Equal(expected, view.Language);
        float X(string n) => Find(r, n)!.GetComponent<RectTransform>()!.anchoredPosition.X;
        // Accept stands to the right of Decline in left-to-right languages and to the left of it
        // for Hebrew and Arabic.
        Assert.Equal(rtl, X(ConsentDialogView.AcceptButtonName) < X(ConsentDialogView.DeclineButtonName));
        var title = Array.Find(view.GetComponentsInChildren<Text>(), t => t.name == "Title")!;
        Assert.Equal(rtl ? TextAnchor.UpperRight : TextAnchor.UpperLeft, title.alignment);
    }

    [Fact]
    public void Every_language_the_game_ships_has_its_own_form()
    {
        using var r = new AdmobRig();
        // the game's own languages, from its texts
        var shipped = Sdks.Localization.LocalizationManager.LanguagesOf("WhoShallWeDressUp");
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.Contains("ja", shipped);
        foreach (var lang in shipped)
        {
            // A language that maps to itself has its own texts; one without them would come back
            // as "en".
            Assert.Equal(lang, ConsentDialogView.LanguageFor(lang));
            Assert.Equal(lang is "ar" or "he", ConsentDialogView.IsRightToLeft(lang));
        }
    }
}

/// <summary>The consent service and the menu's revoke button.</summary>
public sealed class ConsentServiceTests : IDisposable
{
    readonly AdmobRig _r = new();
    public void Dispose() => _r.Dispose();

    /// <summary>
    /// A scripted implementation: tests set need, fire Raise and read revokes. The debug members do
    /// nothing.
    /// </summary>
    sealed class FakeImpl : IConsentImplementation
    {
        public event Action? OnUpdateStatus;
        public bool need;
        public int revokes;
        public bool IsNeedRevokeButton => need;
        public void Init(IMainThreadExecutor e, Component p) { }
        public void Revoke() => revokes++;
        public string DebugStatus => "";
        public void DebugReset() { } public void DebugUpdate() { } public void DebugLoadForm() { } public void DebugShowForm() { }
        public void Raise() => OnUpdateStatus?.Invoke();
        /// <summary>
        /// An event without handlers is null, so that case counts as 0.
        /// </summary>
        public int Subscribers => OnUpdateStatus?.GetInvocationList().Length ?? 0;
    }

    (ConsentService service, FakeImpl impl, ConsentRevokeButton button) Scene(bool need)
    {
        var c = new DiContainer { Scene = _r.H.Host.Scene };
        c.Bind<IMainThreadExecutor>().FromInstance(_r.Dispatcher);
        c.Bind<ToviSubmodules.ToviCommon.General.Scripts.GlobalRoutinePlayer>().FromInstance(_r.Player);
        c.Bind<IAdmobSdk>().FromInstance(new StandInAdmobSdk());
        c.BindInterfacesAndSelfTo<ConsentService>().FromNew().AsSingle().NonLazy();
        var service = c.Resolve<ConsentService>();
        // Checks which implementation the container set up by default before the fake replaces it.
        Assert.IsType<AdmobConsentImplementation>(service.Implementation);
        var impl = new FakeImpl { need = need };
        service.SetImplementation(impl);
        var obj = _r.H.Host.Scene.CreateObject("BtnConsentRevoke");
        RectTransform.Ensure(obj);
        obj.AddComponent<Button>();
        var button = obj.AddComponent<ConsentRevokeButton>();
        // The button was added by hand, not created by the container, so its dependencies must be
        // injected explicitly, and before its first frame.
        c.Inject(button);
        return (service, impl, button);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_revoke_button_follows_the_implementation_from_its_first_frame(bool need)
    {
        var (_, impl, button) = Scene(need);
        // The button takes its first state from the implementation during this frame.
        _r.Frames(1);
        Assert.Equal(need, button.sceneObject.activeSelf);
        impl.need = !need;
        impl.Raise();
        // No frame runs after Raise, so the button must react inside the event itself.
        Assert.Equal(!need, button.sceneObject.activeSelf);
        Assert.Equal(1, impl.Subscribers); // a hidden button stays subscribed
    }

    [Fact]
    public void Pressing_revokes_once_per_press_and_a_destroyed_button_leaves_no_subscription()
    {
        var (service, impl, button) = Scene(true);
        _r.Frames(1);
        button.GetComponent<Button>()!.Click();
        button.GetComponent<Button>()!.Click();
        Assert.Equal(2, impl.revokes);
        Assert.True(service.IsNeedForThisStore);
        SceneObject.Destroy(button.sceneObject);
        // Checked straight after Destroy with no frame in between, so the subscription must end at
        // once.
        Assert.Equal(0, impl.Subscribers);
    }

    [Fact]
    public void Without_an_implementation_every_member_is_neutral()
    {
        var (service, _, _) = Scene(true);
        service.SetImplementation(null);
        Assert.False(service.IsNeedRevokeButton);
        // With no implementation to pass the handler on to, subscribing must still not throw, and
        // neither may Revoke or InitConsent.
        service.OnUpdate += () => { };
        service.Revoke();
        service.InitConsent();
        // Stays true with no implementation, so the answer does not come from one.
        Assert.True(service.IsNeedForThisStore);
    }
}
