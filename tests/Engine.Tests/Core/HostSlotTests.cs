/*
 * Checks HostSlot, a static field whose value belongs to the EngineHost that is current on the
 * calling thread. EngineHost.Enter makes a host current until the returned scope is disposed, and
 * then the thread gets back the host it had before. Value works on the current host, while For
 * reads the slot of a given host without entering it. The tests use threads of their own to see
 * what happens with no host current, and read results after Join.
 */
namespace Engine.Tests.Core;

public class HostSlotTests
{
    /// <summary>
    /// The factory has to build a new list per host. One shared list would show the notes of both
    /// hosts to each of them.
    /// </summary>
    static readonly HostSlot<List<string>> Notes = new(static () => new List<string>());
    /// <summary>
    /// Has no factory, so the count starts at 0 in a new host.
    /// </summary>
    static readonly HostSlot<int> Counter = new();
    /// <summary>
    /// The part of this slot that needs no host lives as long as the process and is not reset
    /// between tests. The test below counts on finding 40 there, so another test that wrote to it
    /// without a host would break it.
    /// </summary>
    static readonly HostSlot<int> Shared = HostSlot<int>.ProcessWide(static () => 40);

    /// <summary>Runs <paramref name="work"/> on a thread of its own, where no host is current, and hands back what it threw.</summary>
    static Exception? OnBareThread(Action work)
    {
        Exception? thrown = null;
        // The exception is caught inside the thread, because one that escaped a thread would bring
        // down the test process. Join makes sure that thrown is set before it is read.
        var t = new Thread(() => { try { work(); } catch (Exception ex) { thrown = ex; } });
        t.Start();
        t.Join();
        return thrown;
    }

    [Fact]
    public void Hosts_side_by_side_each_see_their_own_value_and_a_new_host_starts_from_the_initial_one()
    {
        using var gate = new Barrier(2);
        var seen = new string[2][];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var host = new EngineHost();
            using var entered = EngineHost.Enter(host);
            Notes.Value.Add("host " + i);
            gate.SignalAndWait();           // both hosts have written before either reads
            // Each host counts from 0, giving 0 + 1 = 1 and 0 + 2 = 2. With a shared counter the
            // later thread would see 3.
            Counter.Value += i + 1;
            seen[i] = Notes.Value.Append("counter " + Counter.Value).ToArray();
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(new[] { "host 0", "counter 1" }, seen[0]);
        Assert.Equal(new[] { "host 1", "counter 2" }, seen[1]);
        // Made after both others were used, and read through For because this thread has not
        // entered it.
        using var next = new EngineHost();
        Assert.Empty(Notes.For(next));
        Assert.Equal(0, Counter.For(next));
    }

    [Fact]
    public void With_no_host_current_a_slot_throws_naming_itself_on_read_and_on_write()
    {
        var read = OnBareThread(() => _ = Counter.Value);
        var write = OnBareThread(() => Counter.Value = 1);

        foreach (var ex in new[] { read, write })
        {
            var e = Assert.IsType<InvalidOperationException>(ex);
            // The message has to name the slot by class and field, so a failure points to the
            // field that was used too early.
            Assert.Contains("'HostSlotTests.Counter'", e.Message);
            Assert.Contains("EngineHost.Enter", e.Message);
        }
        // a host in use elsewhere is not a fallback
        using var host = new EngineHost();
        Assert.IsType<InvalidOperationException>(OnBareThread(() => _ = Notes.Value));
    }

    [Fact]
    public void A_process_wide_slot_shares_one_value_without_a_host_and_still_gives_each_host_its_own()
    {
        int seenElsewhere = 0;
        // The bare thread starts from the factory's 40 and leaves 42, which the next thread, also
        // without a host, reads.
        Assert.Null(OnBareThread(() => Shared.Value += 2));
        Assert.Null(OnBareThread(() => seenElsewhere = Shared.Value));
        using var host = new EngineHost();
        using (EngineHost.Enter(host))
        {
            // The host's copy comes from the factory, 40, and not from the 42 that the
            // process-wide value has reached by now.
            Assert.Equal(40, Shared.Value);
            Shared.Value = 7;
        }
        Assert.Equal(42, seenElsewhere);
        // Read again after the host wrote 7, to show that the write stayed in the host.
        Assert.Null(OnBareThread(() => seenElsewhere = Shared.Value));
        Assert.Equal(42, seenElsewhere);
        Assert.Equal(7, Shared.For(host));
    }

    [Fact]
    public void Making_a_host_does_not_make_it_current_even_inside_another_hosts_scope()
    {
        EngineHost? afterMaking = null;
        Assert.Null(OnBareThread(() => { using var made = new EngineHost(); afterMaking = EngineHost.CurrentOrNull; }));
        Assert.Null(afterMaking);

        using var a = new EngineHost();
        using (EngineHost.Enter(a))
        {
            Counter.Value = 5;
            using var b = new EngineHost();
            Assert.Same(a, EngineHost.CurrentOrNull);
            Assert.Equal(5, Counter.Value);
            Counter.Value = 6;
            Assert.Equal(0, Counter.For(b));
            // The using declaration disposes b once more at the end of the block, so Dispose must
            // allow a second call.
            b.Dispose();                    // closing it does not leave the thread without its host either
            Assert.Same(a, EngineHost.CurrentOrNull);
        }
        Assert.Equal(6, Counter.For(a));
    }

    /// <summary>
    /// Records which host is current during Update and counts the updates in that host's Counter.
    /// The increment would throw if no host were current.
    /// </summary>
    sealed class CurrentProbe : Component
    {
        public EngineHost? SeenInUpdate;
        protected internal override void Update() { SeenInUpdate = EngineHost.CurrentOrNull; Counter.Value++; }
    }

    [Fact]
    public void Step_and_run_make_their_host_current_while_they_run_and_give_the_thread_its_own_host_back()
    {
        using var a = new EngineHost(new HostOptions { FixedStep = 1.0 / 60 });
        using var b = new EngineHost(new HostOptions { FixedStep = 1.0 / 60 });
        CurrentProbe probe;
        using (EngineHost.Enter(b)) probe = b.Scene.CreateObject("probe").AddComponent<CurrentProbe>();

        // Both start as a, not null, so the null checks below can pass only if the thread really
        // assigned them.
        EngineHost? afterStep = a, afterRun = a;
        Assert.Null(OnBareThread(() =>
        {
            b.Step();
            afterStep = EngineHost.CurrentOrNull;
            b.RunFrames(2);
            afterRun = EngineHost.CurrentOrNull;
        }));
        Assert.Same(b, probe.SeenInUpdate);
        Assert.Null(afterStep);
        Assert.Null(afterRun);
        // One Step and two frames from RunFrames give three updates, all counted in b although the
        // thread had entered no host.
        Assert.Equal(3, Counter.For(b));

        using (EngineHost.Enter(a))
        {
            // Stepping b inside a's scope switches to b and back. The probe counts in b, so a's
            // Counter is still 0.
            b.Step();
            Assert.Same(a, EngineHost.CurrentOrNull);
            Assert.Equal(0, Counter.Value);
        }
    }

    [Fact]
    public void Another_thread_reaches_a_host_by_entering_it_and_gets_its_own_host_back_after()
    {
        using var a = new EngineHost();
        using (EngineHost.Enter(a)) Counter.Value = 7;
        // The values -1 and a cannot result from a correct run, so a thread that stopped early
        // would be noticed.
        int onThread = -1, afterScope = -1;
        EngineHost? currentAfter = a;
        var t = new Thread(() =>
        {
            using (var b = new EngineHost())
            using (EngineHost.Enter(b))
            {
                Counter.Value = 3;
                // Scopes nest: a covers b for this one read, and the line after it sees b's 3
                // again.
                using (EngineHost.Enter(a)) onThread = Counter.Value;
                afterScope = Counter.Value;
            }
            currentAfter = EngineHost.CurrentOrNull;
        });
        t.Start();
        t.Join();

        Assert.Equal(7, onThread);
        Assert.Equal(3, afterScope);
        Assert.Null(currentAfter);
        Assert.Equal(7, Counter.For(a));
    }
}
