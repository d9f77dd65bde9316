/*
 * Plays the hosting page against an ExternalCmdsService in both directions. Outgoing function
 * names land in a recording transport, and CallFromPage stands for the page calling in, which ends
 * in a raised event, a stored callback or a refusal. The constructor builds a new host, adds the
 * service to a scene object, then sets the recorder and the event handler, so a test begins with
 * both lists empty. Tests compare whole lists, so a missing, extra or reordered entry fails them.
 */
using ToviSubmodules.ToviCommon.ExternalCmds;

namespace App.Tests;

/// <summary>The hosting-page bridge: outgoing names, incoming calls through the allowed table only.</summary>
public sealed class ExternalCmdsTests : IDisposable
{
    sealed class RecordingTransport : IHostPageTransport
    {
        public List<string> Sent { get; } = new();
        public void Send(string functionName) => Sent.Add(functionName);
    }

    readonly AdsHost _h = new();
    readonly RecordingTransport _page = new();
    readonly ExternalCmdsService _bridge;
    readonly List<(ExternalRecieveCmdId, string)> _events = new();

    public ExternalCmdsTests()
    {
        _bridge = _h.Host.Scene.CreateObject(ExternalCmdsService.OBJECT_NAME).AddComponent<ExternalCmdsService>();
        _bridge.Transport = _page;
        _bridge.OnExternalCmdRecieved += (id, text) => _events.Add((id, text));
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Questions_send_the_page_function_of_their_command()
    {
        // Null callbacks are passed because only the outgoing names matter here. The expected list
        // is ordered, and some names differ from their methods: TryToLogin sends
        // ShowAutentification.
        _bridge.GetAutentificationState(null);
        _bridge.TryToLogin(null);
        _bridge.GetRateAvailiableState(null);
        _bridge.ShowRateNativeDialog();
        _bridge.GetCurrentLang(null);
        _bridge.GetCurrentDomain(null);
        _bridge.Send(ExternalSendingCmdId.GamePlayStart);
        Assert.Equal(new[] { "GetAutentificationState", "ShowAutentification", "GetRateAvailiableState", "ShowRateNative",
            "GetCurrentLanguage", "GetCurrentDomain", "GamePlayStart" }, _page.Sent);
    }

    /// <summary>
    /// Recieve accepts a command by name or by number, so "5" raises UnFocus. SdkInited and
    /// SdkIsNotInited raise the same id and differ in the text alone. A null argument reaches the
    /// handler as an empty string.
    /// </summary>
    [Theory]
    [InlineData("Recieve", "Focused", ExternalRecieveCmdId.Focused, "")]
    [InlineData("Recieve", "5", ExternalRecieveCmdId.UnFocus, "")]
    [InlineData("SdkInited", null, ExternalRecieveCmdId.Inited, "Inited")]
    [InlineData("SdkIsNotInited", null, ExternalRecieveCmdId.Inited, "NotInited")]
    [InlineData("OnAdsRewardFailed", "no fill", ExternalRecieveCmdId.OnAdsRewardFailed, "no fill")]
    [InlineData("OnAdsInterstitialClose", null, ExternalRecieveCmdId.OnAdsInterstitialClose, "")]
    [InlineData("SetDomain", "games.example", ExternalRecieveCmdId.SetDomain, "games.example")]
    public void Page_notifications_raise_one_event(string operation, string? argument, object id, string text)
    {
        Assert.True(_bridge.CallFromPage(operation, argument));
        Assert.Equal(new[] { ((ExternalRecieveCmdId)id, text) }, _events);
    }

    [Fact]
    public void Unparsable_command_is_logged_directly_after_the_message()
    {
        // Lower-case "focused" fails where "Focused" parses, so matching is case-sensitive.
        _bridge.CallFromPage("Recieve", "focused");
        Assert.Contains("ExternalCmdsService: Cannot parse cmdfocused", _h.Log.Infos);
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("", false)]
    public void Login_state_answer_is_exactly_true(string text, bool expected)
    {
        // Nullable, so that a callback that never ran (null) cannot pass for an answer of false.
        bool? answer = null;
        _bridge.GetAutentificationState(a => answer = a);
        _bridge.CallFromPage("SetUserAutentificatedState", text);
        Assert.Equal(expected, answer);
    }

    [Fact]
    public void Language_answer_reaches_every_asker_then_one_event()
    {
        var got = new List<string>();
        // Both questions are asked before the answer arrives, so the second callback must join the
        // first and not replace it.
        _bridge.GetCurrentLang(l => got.Add("a:" + l));
        _bridge.GetCurrentLang(l => got.Add("b:" + l));
        _bridge.CallFromPage("SetCurrentLanguage", "he");
        Assert.Equal(new[] { "a:he", "b:he" }, got);
        Assert.Equal(new[] { (ExternalRecieveCmdId.SetCurrentLanguage, "he") }, _events);
    }

    [Fact]
    public void Login_notice_before_any_question_does_nothing_and_later_answers_reuse_the_callback()
    {
        // True means the name is in the table, even though no callback is waiting yet.
        Assert.True(_bridge.CallFromPage("UserLogined"));
        var answers = new List<bool>();
        _bridge.GetAutentificationState(answers.Add);
        // One registered callback answers both notices, true and then false. The rate question
        // adds the third answer.
        _bridge.CallFromPage("UserLogined");
        _bridge.CallFromPage("UserUnlogined");
        _bridge.GetRateAvailiableState(answers.Add);
        _bridge.CallFromPage("RateUnavailiable");
        Assert.Equal(new[] { true, false, false }, answers);
    }

    /// <summary>
    /// The names include members this class itself calls from C#, such as Send and CallFromPage,
    /// plus a known operation in the wrong case.
    /// </summary>
    [Theory]
    [InlineData("Send")]
    [InlineData("GetAutentificationState")]
    [InlineData("OnDestroy")]
    [InlineData("set_Transport")]
    [InlineData("CallFromPage")]
    [InlineData("recieve")]
    [InlineData("")]
    [InlineData(null)]
    public void Names_outside_the_table_reach_nothing(string? operation)
    {
        // The argument is a real command name, so if "Send" did reach the method, GamePlayStart
        // would show up in the sent list.
        Assert.False(_bridge.CallFromPage(operation, "GamePlayStart"));
        Assert.Empty(_page.Sent);
        Assert.Empty(_events);
        Assert.Contains(_h.Log.Infos, l => l.StartsWith("ExternalCmdsService: the page called an unknown operation", StringComparison.Ordinal));
    }

    [Fact]
    public void Desktop_transport_only_logs()
    {
        // This second service keeps the transport it starts with, as none is assigned.
        var plain = _h.Host.Scene.CreateObject("Other").AddComponent<ExternalCmdsService>();
        plain.Send(ExternalSendingCmdId.ShowBanner);
        Assert.Contains("ExternalCmdsService: send ShowBanner (no hosting page)", _h.Log.Infos);
    }
}
