namespace Engine.Tests.Core;

public class HostSlotTests
{
    static readonly HostSlot<List<string>> Notes = new(static () => new List<string>());
    static readonly HostSlot<int> Counter = new();

    [Fact]
    public void Hosts_side_by_side_each_see_their_own_value_and_a_new_host_starts_from_the_initial_one()
    {
        using var gate = new Barrier(2);
        var seen = new string[2][];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var host = new EngineHost();
            Notes.Value.Add("host " + i);
            gate.SignalAndWait();           // both hosts have written before either reads
            Counter.Value += i + 1;
            seen[i] = Notes.Value.Append("counter " + Counter.Value).ToArray();
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(new[] { "host 0", "counter 1" }, seen[0]);
        Assert.Equal(new[] { "host 1", "counter 2" }, seen[1]);
        using var next = new EngineHost();
        Assert.Empty(Notes.Value);
        Assert.Equal(0, Counter.Value);
    }

    [Fact]
    public void Another_thread_reaches_a_host_by_entering_it_and_gets_its_own_host_back_after()
    {
        using var a = new EngineHost();
        Counter.Value = 7;
        int onThread = -1, afterScope = -1;
        EngineHost? currentAfter = a;
        var t = new Thread(() =>
        {
            using (var b = new EngineHost())
            {
                Counter.Value = 3;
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
