using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// One value per engine host, for state that system code reaches through a class-level member (a
/// single instance, a queue, a settings object). Each host starts with the initial value, so hosts
/// made side by side (tests) or one after another never see each other's state.
/// Reached with no host current on the thread (after an <c>await</c>, on a thread of its own, before
/// any host), a slot throws naming itself: silently sharing one value there is how state leaks
/// between hosts. A slot made with <see cref="ProcessWide"/> is the exception, on purpose: code with
/// no host shares one value of it.
/// </summary>
public sealed class HostSlot<T>
{
    readonly int _index = HostSlotIndex.Next();
    readonly Func<EngineHost?, T>? _initial;
    readonly bool _processWide;
    StrongBox<T>? _hostless;

    /// <summary>The slot's name in messages: the declaring file and field.</summary>
    public string Name { get; }

    /// <summary>A slot whose value starts, in each host, as <paramref name="initial"/> makes it (default of <typeparamref name="T"/> when null). <paramref name="member"/> and <paramref name="file"/> are filled in by the compiler and name the slot in messages.</summary>
    public HostSlot(Func<T>? initial = null, [CallerMemberName] string member = "", [CallerFilePath] string file = "")
        : this(initial == null ? null : _ => initial(), false, member, file) { }

    /// <summary>A slot whose value is made for its host (one that hooks into the host's frame, say).</summary>
    public HostSlot(Func<EngineHost, T> makeFor, [CallerMemberName] string member = "", [CallerFilePath] string file = "")
        : this(host => makeFor(host!), false, member, file) { }

    HostSlot(Func<EngineHost?, T>? initial, bool processWide, string member, string file)
    {
        _initial = initial;
        _processWide = processWide;
        Name = NameOf(member, file);
    }

    /// <summary>A slot that code running with no host current reads and writes as one value shared by the whole process;
    /// each host still has its own.</summary>
    public static HostSlot<T> ProcessWide(Func<T>? initial = null, [CallerMemberName] string member = "", [CallerFilePath] string file = "") =>
        new(initial == null ? null : _ => initial(), true, member, file);

    /// <summary>The value of the host current on this thread.</summary>
    public T Value
    {
        get => Box(EngineHost.CurrentOrNull).Value!;
        set => Box(EngineHost.CurrentOrNull).Value = value;
    }

    /// <summary>The value of the given host, from any thread.</summary>
    public T For(EngineHost host) => Box(host ?? throw new ArgumentNullException(nameof(host))).Value!;

    StrongBox<T> Box(EngineHost? host)
    {
        if (host == null)
        {
            if (!_processWide) throw NoHost(Name);
            if (_hostless != null) return _hostless;
            var made = new StrongBox<T>(Initial(null));
            return Interlocked.CompareExchange(ref _hostless, made, null) ?? made;
        }
        return (StrongBox<T>)host.Slots.Get(_index, this, host, static (s, h) => new StrongBox<T>(((HostSlot<T>)s).Initial(h)));
    }

    T Initial(EngineHost? host)
    {
        if (_initial == null) return default!;
        if (host == null) return _initial(null);
        // made for that host, maybe from another thread (For): what the maker reads is that host's
        using var making = EngineHost.Enter(host);
        return _initial(host);
    }

    internal static InvalidOperationException NoHost(string name) => new(
        "Host state '" + name + "' was reached with no engine host current on this thread. " +
        "Reach it inside host.Step()/Run(), or wrap the code in `using (EngineHost.Enter(host)) { ... }` " +
        "(work on another thread or after an await must enter its host the same way; in tests a TestKit HeadlessHost enters its host until it is disposed). " +
        "State meant to be shared by code with no host is declared with HostSlot<T>.ProcessWide(...).");

    static string NameOf(string member, string file)
    {
        var type = file.Length == 0 ? "" : Path.GetFileNameWithoutExtension(file.Replace('\\', '/').Split('/')[^1]);
        return type.Length == 0 ? member : type + "." + member;
    }
}

static class HostSlotIndex
{
    static int s_count;
    public static int Next() => Interlocked.Increment(ref s_count) - 1;
}

/// <summary>The values of every <see cref="HostSlot{T}"/> for one host.</summary>
internal sealed class HostSlotStore
{
    object?[] _values = new object?[64];
    readonly object _lock = new();

    public object Get(int index, object slot, EngineHost host, Func<object, EngineHost, object> make)
    {
        var values = Volatile.Read(ref _values);
        if (index < values.Length && values[index] is { } found) return found;
        lock (_lock)
        {
            if (index >= _values.Length)
            {
                var grown = new object?[Math.Max(index + 1, _values.Length * 2)];
                Array.Copy(_values, grown, _values.Length);
                Volatile.Write(ref _values, grown);
            }
            return _values[index] ??= make(slot, host);
        }
    }
}
