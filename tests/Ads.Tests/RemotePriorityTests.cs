/*
 * Tests how a list of network identifiers selects and orders ad adapters, and where that list
 * comes from. The first class applies lists directly and checks parsing, escaping, size limits,
 * store names and the fallback from the saved copy to the shipped one. The second runs the whole
 * process against a loopback HTTPS server, stepping frames until the finish callback, and records
 * each callback with the adapters in use at that moment. In both, the process fills the caller's
 * used and removed lists in place, so the tests read results from the lists they passed in.
 */
using System.Text;
using Engine.Services;
using ToviSubmodules.ToviCommon.General.Scripts;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

namespace Ads.Tests;

/// <summary>Applying a priority list to the network adapters, and the names and links it uses.</summary>
public sealed class RemotePriorityApplyTests : IDisposable
{
    readonly AdsHost _h = new();
    readonly FakeAdapter _admob = new("Admob", "admob");
    readonly FakeAdapter _kidoz = new("Kidoz", "kidoz_standalone");
    readonly FakeAdapter _videoAds = new("VideoAds", "videoads_standalone");

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Builds a new list on each read, in the order Admob, Kidoz, VideoAds. That built order is
    /// also the order expected for removed adapters and for the shipped list.
    /// </summary>
    List<IAdsImplementation> All => new() { _admob, _kidoz, _videoAds };

    /// <summary>
    /// Matching is by identifier and is case-sensitive: in the last case "Admob" is the adapter's
    /// ImplId, not its identifier "admob", so that adapter ends up removed. An empty list removes
    /// all three.
    /// </summary>
    [Theory]
    [InlineData("admob", "Admob", "Kidoz,VideoAds")]
    [InlineData("videoads_standalone,kidoz_standalone,admob", "VideoAds,Kidoz,Admob", "")]
    [InlineData("", "", "Admob,Kidoz,VideoAds")]
    [InlineData("Admob,kidoz_standalone", "Kidoz", "Admob,VideoAds")]
    public void List_decides_which_adapters_are_used_and_in_what_order(string list, string used, string removed)
    {
        // Dropping empty entries turns the text "" into a list of no entries, where a plain split
        // would give one empty identifier.
        var record = new InfoFile { ads_priority = list.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList() };
        // Both lists start with leftovers to show that they are cleared first. Without that, the
        // first case would give Kidoz twice among the removed.
        var usedList = new List<IAdsImplementation> { _admob };
        var removedList = new List<IAdsImplementation> { _kidoz };

        RemotePriorityAndDisabling.Inst.RemoveUnusedAndSort(All, usedList, removedList, record);

        Assert.Equal(used, string.Join(",", usedList.Select(i => i.ImplId)));
        Assert.Equal(removed, string.Join(",", removedList.Select(i => i.ImplId)));
    }

    [Fact]
    public void Applying_logs_the_list_and_one_error_per_unknown_identifier()
    {
        var record = new InfoFile { ads_priority = new() { "admob", "backfill", "kidoz_standalone" } };
        RemotePriorityAndDisabling.Inst.RemoveUnusedAndSort(All, new(), new(), record);

        Assert.Contains("RemotePriority - APPLY: (3) [admob, backfill, kidoz_standalone, ]", _h.Log.Infos);
        Assert.Contains("RemotePriority - RemotePriority ERROR: 'backfill' is not finded in implementations!", _h.Log.Errors);
        // Only the unknown identifier is an error. VideoAds, missing from the list, is simply
        // removed.
        Assert.Single(_h.Log.Errors);
        Assert.Contains("RemotePriority - USED: (2) [Admob, Kidoz, ]", _h.Log.Infos);
        Assert.Contains("RemotePriority - REMOVED: (1) [VideoAds, ]", _h.Log.Infos);
    }

    /// <summary>
    /// The cases cover forged log lines, terminal control sequences, a quote that would close the
    /// quoted name early, and a character that reverses text direction.
    /// </summary>
    [Theory]
    [InlineData("evil\n[info] RemotePriority - APPLY: (1) [admob, ]", "evil\\n[info] RemotePriority - APPLY: (1) [admob, ]")]
    [InlineData("\u001b[2J\u001b]0;owned\u0007", "\\u001b[2J\\u001b]0;owned\\u0007")]
    [InlineData("x' is fine!\r\nRemotePriority - '", "x\\' is fine!\\r\\nRemotePriority - \\'")]
    [InlineData("rtl\u202eesrever", "rtl\\u202eesrever")]
    public void Entries_reach_the_log_escaped_on_one_line(string entry, string shown)
    {
        // The valid first entry keeps the list usable, while the hostile one must appear in two
        // places: the APPLY line and the error about unknown identifiers.
        var record = new InfoFile { ads_priority = new() { "admob", entry } };
        RemotePriorityAndDisabling.Inst.RemoveUnusedAndSort(All, new(), new(), record);

        Assert.Contains("RemotePriority - APPLY: (2) [admob, " + shown + ", ]", _h.Log.Infos);
        Assert.Contains("RemotePriority - RemotePriority ERROR: '" + shown + "' is not finded in implementations!", _h.Log.Errors);
        // U+202E is tested separately because it is a format character, which char.IsControl does
        // not report.
        Assert.All(_h.Log.Lines, l => Assert.DoesNotContain(l, c => char.IsControl(c) || c == '\u202e'));
    }

    [Fact]
    public void A_huge_list_uses_and_logs_only_its_first_entries()
    {
        // Each entry is over 200 characters long, so both the number of entries and their length
        // are excessive.
        var entries = Enumerable.Range(0, 10_000).Select(i => "net" + i + new string('x', 200)).ToList();
        entries[40] = "admob"; // past the cap: not used
        // Index 3 lies within the first 32 entries, so this one has to be used.
        entries[3] = "kidoz_standalone";
        var used = new List<IAdsImplementation>();
        RemotePriorityAndDisabling.Inst.RemoveUnusedAndSort(All, used, new(), new InfoFile { ads_priority = entries });

        Assert.Equal(new IAdsImplementation[] { _kidoz }, used);
        // Leaves room for one error per entry within the cap and four further lines, far below the
        // 10,000 entries supplied.
        Assert.InRange(_h.Log.Lines.Count(), 1, RemotePriorityAndDisabling.MAX_ENTRIES + 4);
        Assert.Contains("RemotePriority - the list has 10000 entries; only the first 32 are used", _h.Log.Errors);
        // Thirty-two entries of over 200 characters would make a line of more than 6,400, so the
        // log has to shorten them to stay under 4,000.
        Assert.All(_h.Log.Lines, l => Assert.True(l.Length < 4000, $"a line of {l.Length} chars"));
    }

    [Fact]
    public void A_saved_copy_over_the_download_limit_is_not_read()
    {
        // Forty thousand repeats of four characters give about 160,000, well over 65,536. The text
        // is valid JSON, so size alone is the reason for refusing it.
        var big = "{\"ads_priority\":[\"kidoz_standalone\"" + string.Concat(Enumerable.Repeat(",\"x\"", 40_000)) + "]}";
        _h.Host.Data.WriteAllText("RemotePriority.json", big);
        var used = new List<IAdsImplementation>();
        Assert.False(RemotePriorityAndDisabling.Inst.LoadFromFile(out _));
        Assert.Contains(_h.Log.Errors, l => l.StartsWith("RemotePriority - the SAVED json file is ", StringComparison.Ordinal) && l.EndsWith("over the limit of 65536; it is not used", StringComparison.Ordinal));

        // the shipped copy serves instead
        RemotePriorityAndDisabling.Inst.LoadExistsPriorities(All, used, new());
        Assert.Equal(new IAdsImplementation[] { _admob, _kidoz, _videoAds }, used);
    }

    [Fact]
    public void Empty_list_text_has_a_zero_count_and_empty_brackets()
    {
        // The builder arrives with old text in it, which must not leak into the result.
        Assert.Equal("USED: (0) []", RemotePriorityAndDisabling.ListToString("USED:", new StringBuilder("junk"), new List<string>(), s => s));
    }

    /// <summary>
    /// An empty list is a valid answer, but a missing list, a number or a null among the entries
    /// makes the whole record invalid.
    /// </summary>
    [Theory]
    [InlineData("{\"ads_priority\":[\"admob\"]}", true)]
    [InlineData("{\"ads_priority\":[]}", true)]
    [InlineData("{\"other\":1}", false)]
    [InlineData("{\"ads_priority\":[1]}", false)]
    [InlineData("{\"ads_priority\":[\"a\",null]}", false)]
    [InlineData("<html>502</html>", false)]
    [InlineData("", false)]
    [InlineData("null", false)]
    public void Parse_accepts_only_a_record_with_a_list_of_texts(string json, bool ok)
    {
        Assert.Equal(ok, RemotePriorityAndDisabling.TryParse(json, out var record));
        // A refused text leaves the record null, so callers can rely on either the result or the
        // record.
        Assert.Equal(ok, record != null);
    }

    /// <summary>
    /// The file name is "remotePriority_" plus the alias, so an alias that itself starts with an
    /// underscore, such as "_gd", gives two in a row. A store without an alias has neither file nor
    /// link.
    /// </summary>
    [Theory]
    [InlineData(StoreId.STORE_GOOGLEPLAY, "remotePriority_gp", "gp")]
    [InlineData(StoreId.STORE_DISTRIBUTION, "remotePriority__gd", "_gd")]
    [InlineData(StoreId.STORE_YANDEX, "remotePriority__yandex", "_yandex")]
    [InlineData(StoreId.STORE_APPSTORE, "remotePriority_ios", "ios")]
    [InlineData(StoreId.STORE_AMAZON, null, null)]
    [InlineData(StoreId.DEFAULT, null, null)]
    public void Store_names_the_shipped_copy_and_the_link(object storeCase, string? file, string? alias)
    {
        var store = (StoreId)storeCase;
        // The address ends in a slash here, and the expected link still has a single one before
        // "ads/ads.php".
        RemotePriorityUriProvider.Configure("https://ads.example.test/", "com.studio.dressup");
        Assert.Equal(file, RemotePriorityUriProvider.GetFileNameWithoutXtFor(store));
        var link = RemotePriorityUriProvider.GetLink(store);
        Assert.Equal(alias == null ? null : "https://ads.example.test/ads/ads.php?id=com.studio.dressup&store=" + alias, link);
        // Each file name must also lead to a shipped resource, or that store would have no list to
        // fall back on.
        if (file != null) Assert.NotNull(_h.Host.Resources.LoadText("RemotePriority/" + file));
    }

    [Fact]
    public void Shipped_google_play_copy_names_every_network_adapter()
    {
        Assert.True(RemotePriorityAndDisabling.Inst.LoadFromResources(out var record));
        Assert.Equal(new[] { "admob", "kidoz_standalone", "videoads_standalone" }, record!.ads_priority);
    }

    [Fact]
    public void Saved_copy_wins_over_the_shipped_one_and_a_broken_saved_copy_falls_back()
    {
        var used = new List<IAdsImplementation>();
        var removed = new List<IAdsImplementation>();
        _h.Host.Data.WriteAllText("RemotePriority.json", "{\"ads_priority\":[\"kidoz_standalone\"]}");
        RemotePriorityAndDisabling.Inst.LoadExistsPriorities(All, used, removed);
        Assert.Equal(new IAdsImplementation[] { _kidoz }, used);

        // The same two lists are reused, still holding the result of the first load, so the
        // fallback must replace their content.
        _h.Host.Data.WriteAllText("RemotePriority.json", "{broken");
        RemotePriorityAndDisabling.Inst.LoadExistsPriorities(All, used, removed);
        Assert.Contains("RemotePriority - Can't parse SAVED json file '{broken'", _h.Log.Errors);
        Assert.Equal(new IAdsImplementation[] { _admob, _kidoz, _videoAds }, used);
    }
}

/// <summary>The download on the real HTTP client against a loopback HTTPS server the client is told to trust.</summary>
public sealed class RemotePriorityDownloadTests : IDisposable
{
    const string DownloadedList = "{\"ads_priority\":[\"videoads_standalone\",\"admob\"]}";

    /// <summary>
    /// Holds each callback together with the adapters in use when it ran, which lets a test check
    /// both the order of calls and the list at each one.
    /// </summary>
    readonly List<string> _events = new();
    readonly FakeAdapter _admob = new("Admob", "admob");
    readonly FakeAdapter _kidoz = new("Kidoz", "kidoz_standalone");
    readonly FakeAdapter _videoAds = new("VideoAds", "videoads_standalone");
    readonly List<IAdsImplementation> _used = new();
    readonly List<IAdsImplementation> _removed = new();
    TlsTestServer? _server;
    AdsHost? _h;
    /// <summary>
    /// Set by the finish callback alone. A time-out does not end the stepping.
    /// </summary>
    bool _finished;

    /// <summary>
    /// Both are nullable because they are created inside each test, and one that fails early may
    /// leave them unset.
    /// </summary>
    public void Dispose()
    {
        _h?.Dispose();
        _server?.Dispose();
    }

    /// <summary>
    /// Starts the process but steps no frame, so the caller decides how time passes. The server
    /// parameter redirects the download to another address, while the local server is still created
    /// and its certificate trusted.
    /// </summary>
    AdsHost Start(TlsTestServer.Answer answer, DeviceInfo? device = null, string? contentRoot = null, string? server = null, string? savedCopy = null)
    {
        _server = new TlsTestServer(answer);
        _h = new AdsHost(device, _server.MakeTrustingHandler(), contentRoot);
        // Written before Process runs, so the copy is already there whenever the process looks for
        // it.
        if (savedCopy != null) _h.Host.Data.WriteAllText("RemotePriority.json", savedCopy);
        RemotePriorityUriProvider.Configure(server ?? _server.BaseAddress, "com.studio.dressup");
        var player = _h.Host.Scene.CreateObject("Player").AddComponent<GlobalRoutinePlayer>();
        RemotePriorityAndDisabling.Inst.Process(new() { _admob, _kidoz, _videoAds }, _used, _removed, player,
            onTimeOut: () => _events.Add("timeout:" + Names(_used)),
            onFinish: () => { _events.Add("finish:" + Names(_used)); _finished = true; });
        return _h;
    }

    static string Names(List<IAdsImplementation> list) => string.Join(",", list.Select(i => i.ImplId));

    /// <summary>
    /// Steps frames while the server works in real time, the game's clock moving with the real one
    /// (on a loaded machine a fixed step would reach the download's timeout before a slow but healthy
    /// answer); the limit only guards against a hang.
    /// </summary>
    void StepUntilFinished()
    {
        var limit = DateTime.UtcNow.AddSeconds(30);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (!_finished && DateTime.UtcNow < limit)
        {
            Thread.Sleep(2);
            var now = clock.Elapsed.TotalSeconds;
            // Passes the real time since the previous frame, so a server delay of three seconds is
            // also about three seconds on the game's clock.
            _h!.Host.Step(now - last);
            last = now;
        }
        Assert.True(_finished, "the download never finished");
    }

    /// <summary>
    /// Null when no file was written, which tests use to show that a failed download saved nothing.
    /// </summary>
    string? SavedCopy => _h!.Host.Data.Exists("RemotePriority.json") ? _h.Host.Data.ReadAllText("RemotePriority.json") : null;

    [Fact]
    public void Successful_download_is_applied_and_saved_unchanged()
    {
        Start(new(200, DownloadedList));
        StepUntilFinished();

        // A single event means the answer came before the time-out, so the shipped list was never
        // announced.
        Assert.Equal(new[] { "finish:VideoAds,Admob" }, _events);
        Assert.Equal("Kidoz", Names(_removed));
        Assert.Equal(DownloadedList, SavedCopy);
        Assert.Equal(new[] { "GET /ads/ads.php?id=com.studio.dressup&store=gp HTTP/1.1" }, _server!.RequestLines);
        Assert.Contains(_h!.Log.Infos, l => l.StartsWith("RemotePriority - downloading time=", StringComparison.Ordinal));
    }

    [Fact]
    public void Slow_download_times_out_once_with_the_shipped_list_then_the_new_list_replaces_it()
    {
        // The three-second delay outlasts the download's wait, which forces the time-out callback
        // before the answer.
        Start(new(200, DownloadedList, TimeSpan.FromSeconds(3)));
        StepUntilFinished();

        // The shipped list is in use at the time-out and the downloaded one at the finish, so
        // callers must expect the used list to change between the two.
        Assert.Equal(new[] { "timeout:Admob,Kidoz,VideoAds", "finish:VideoAds,Admob" }, _events);
        Assert.Equal(1, _h!.Log.Count("downloading is very long! We must confirm init system! Downloading will be continued and finished!"));
        Assert.Equal("Kidoz", Names(_removed));
    }

    [Fact]
    public void Failure_after_the_time_out_keeps_the_list_applied_then()
    {
        // The saved copy holds Kidoz alone, so its use can be told apart from the shipped list of
        // three.
        Start(new(500, "server broke", TimeSpan.FromSeconds(1.5)), savedCopy: "{\"ads_priority\":[\"kidoz_standalone\"]}");
        StepUntilFinished();

        Assert.Equal(new[] { "timeout:Kidoz", "finish:Kidoz" }, _events);
        Assert.Contains(_h!.Log.Errors, l => l.StartsWith("RemotePriority - DOWNLOAD ERROR: request.result=ProtocolError (HTTP 500", StringComparison.Ordinal));
        // One APPLY line shows that the late failure did not apply the saved list a second time.
        Assert.Equal(1, _h.Log.Count("RemotePriority - APPLY:"));
    }

    [Fact]
    public void Unparsable_answer_is_logged_and_the_saved_copy_is_kept()
    {
        const string saved = "{\"ads_priority\":[\"kidoz_standalone\"]}";
        Start(new(200, "<html>\nmaintenance</html>"), savedCopy: saved);
        StepUntilFinished();

        // The line break in the answer is logged as a backslash and an n, so the error stays on
        // one line.
        Assert.Contains("RemotePriority - Can't parse DOWNLOADED json file '<html>\\nmaintenance</html>'", _h!.Log.Errors);
        Assert.Equal(saved, SavedCopy);
        Assert.Equal(new[] { "finish:Kidoz" }, _events);
    }

    [Fact]
    public void Answer_over_the_size_limit_is_a_failed_download()
    {
        // The padding alone is 71,680 characters, above the limit of 65,536, and the JSON is well
        // formed, so the refusal comes from size and not from parsing.
        var huge = "{\"ads_priority\":[\"admob\"],\"pad\":\"" + new string('x', 70 * 1024) + "\"}";
        Start(new(200, huge));
        StepUntilFinished();

        Assert.Contains(_h!.Log.Errors, l => l.StartsWith("RemotePriority - DOWNLOAD ERROR: request.result=DataProcessingError (", StringComparison.Ordinal));
        Assert.Null(SavedCopy);
        Assert.Equal(new[] { "finish:Admob,Kidoz,VideoAds" }, _events);
    }

    [Fact]
    public void Offline_start_sends_nothing_applies_the_saved_list_at_the_time_out_and_downloads_when_a_connection_appears()
    {
        // Kept in a variable because the test changes it later, while the host is running, to
        // bring the connection back.
        var device = new DeviceInfo { reachability = NetworkReachability.NotReachable };
        var h = Start(new(200, DownloadedList), device, savedCopy: "{\"ads_priority\":[\"kidoz_standalone\"]}");
        for (int i = 0; i < 300; i++) h.Step(); // five seconds of game time with no network

        Assert.Equal(new[] { "timeout:Kidoz" }, _events); // the ads go on with the list at hand
        // Counts connections rather than requests, so even an attempt that sent nothing would be
        // noticed.
        Assert.Equal(0, _server!.ConnectionCount);

        device.reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        StepUntilFinished();
        Assert.Equal(new[] { "timeout:Kidoz", "finish:VideoAds,Admob" }, _events);
        // The long wait is reported once, although the offline period lasts several seconds and a
        // download follows it.
        Assert.Equal(1, h.Log.Count("downloading is very long!"));
    }

    [Fact]
    public void The_download_error_says_why_after_the_result()
    {
        // a port nobody listens on
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 makes the system pick a free port. Stopping the listener releases it again, so a
        // connection there is refused at once.
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Start(new(200, DownloadedList), server: "https://127.0.0.1:" + port);
        StepUntilFinished();
        Assert.Contains("RemotePriority - DOWNLOAD ERROR: request.result=ConnectionError (connection refused)", _h!.Log.Errors);
    }

    [Fact]
    public void Plain_http_address_is_refused_without_a_request()
    {
        Start(new(200, DownloadedList), server: "http://127.0.0.1:1");
        StepUntilFinished();

        Assert.Contains(_h!.Log.Errors, l => l.StartsWith("RemotePriority - refused to download over an address that is not https", StringComparison.Ordinal));
        // The refusal ends the process with the shipped list straight away, without a time-out
        // event.
        Assert.Equal(new[] { "finish:Admob,Kidoz,VideoAds" }, _events);
    }

    [Fact]
    public void Untrusted_certificate_is_a_failed_download()
    {
        _server = new TlsTestServer(new(200, DownloadedList));
        // Start is not used here because it always passes the trusting handler, and this test
        // needs the client to reject the certificate.
        _h = new AdsHost(); // the default client trusts only the system's roots
        RemotePriorityUriProvider.Configure(_server.BaseAddress, "com.studio.dressup");
        var player = _h.Host.Scene.CreateObject("Player").AddComponent<GlobalRoutinePlayer>();
        // No time-out callback is given, since the test looks only at the final outcome.
        RemotePriorityAndDisabling.Inst.Process(new() { _admob }, _used, _removed, player, null, () => _finished = true);
        StepUntilFinished();

        Assert.Contains(_h.Log.Errors, l => l.StartsWith("RemotePriority - DOWNLOAD ERROR: request.result=ConnectionError (certificate refused: ", StringComparison.Ordinal));
        Assert.Null(SavedCopy);
    }

    [Fact]
    public void Without_any_copy_and_a_failed_download_every_network_adapter_is_used_in_built_order()
    {
        // A unique name keeps parallel or repeated runs from sharing the folder.
        var bare = Path.Combine(Path.GetTempPath(), "ads-bare-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(bare);
        File.WriteAllText(Path.Combine(bare, "content.yaml"), "# empty content for the test\n");
        try
        {
            // This content root holds no shipped list and no saved copy is written, so once the
            // server answers 503 there is no list left to apply.
            Start(new(503, "busy"), contentRoot: bare);
            StepUntilFinished();
            Assert.Contains("RemotePriority - Be carefull! 'Resources/RemotePriority/remotePriority_gp.json' are not exist or not valid!", _h!.Log.Errors);
            Assert.Equal(new[] { "finish:Admob,Kidoz,VideoAds" }, _events);
        }
        finally
        {
            // The host is released before its content folder is deleted. Clearing the field keeps
            // Dispose from releasing it a second time, and the finally block does this even when
            // an assertion fails.
            _h?.Dispose();
            _h = null;
            Directory.Delete(bare, true);
        }
    }
}
