using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// One value per engine host, for state that system code reaches through a class-level member (a
/// single instance, a queue, a settings object). Each host starts with the initial value, so hosts
/// made side by side (tests) or one after another never see each other's state. Code running where
/// no host is current (before the first host, on a thread of its own) shares one hostless value.
/// </summary>
public sealed class HostSlot<T>
{
    readonly int _index = HostSlotIndex.Next();
    readonly Func<EngineHost?, T>? _initial;
    StrongBox<T>? _hostless;

    public HostSlot(Func<T>? initial = null) => _initial = initial == null ? null : _ => initial();

    /// <summary>A slot whose value is made for its host (one that hooks into the host's frame, say); it has no hostless value.</summary>
    public HostSlot(Func<EngineHost, T> makeFor) =>
        _initial = host => host != null ? makeFor(host) : throw new InvalidOperationException("No engine host is running on this thread.");

    /// <summary>The value of the host current on this thread.</summary>
    public T Value
    {
        get => Box(EngineHost.CurrentOrNull).Value!;
        set => Box(EngineHost.CurrentOrNull).Value = value;
    }

    /// <summary>The value of the given host, from any thread.</summary>
    public T For(EngineHost host) => Box(host).Value!;

    StrongBox<T> Box(EngineHost? host)
    {
        if (host == null)
        {
            if (_hostless != null) return _hostless;
            var made = new StrongBox<T>(Initial(null));
            return Interlocked.CompareExchange(ref _hostless, made, null) ?? made;
        }
        return (StrongBox<T>)host.Slots.Get(_index, this, host, static (s, h) => new StrongBox<T>(((HostSlot<T>)s).Initial(h)));
    }

    T Initial(EngineHost? host) => _initial == null ? default! : _initial(host);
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
