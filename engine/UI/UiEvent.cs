namespace Engine.UI;

/// <summary>
/// A list of calls run when something happens: saved calls (from the file, copied with templates)
/// first, then listeners added by code.
/// </summary>
[Serializable]
public class UiEvent
{
    /// <summary>The saved calls, run first and in order; copied with templates.</summary>
    public List<PersistentCall> calls = new();
    [NonSerialized] List<Action>? _listeners;
    [NonSerialized] internal SceneObject? _owner;

    /// <summary>Adds a call run after the saved ones, in the order added; the same call added twice runs twice.</summary>
    public void AddListener(Action call) => (_listeners ??= new List<Action>()).Add(call);
    /// <summary>Removes one occurrence of a call added by <see cref="AddListener"/>; unknown calls are ignored.</summary>
    public void RemoveListener(Action call) => _listeners?.Remove(call);
    /// <summary>Removes the listeners added by code (the saved calls stay).</summary>
    public void RemoveAllListeners() => _listeners?.Clear();
    /// <summary>How many saved calls there are.</summary>
    public int GetPersistentEventCount() => calls.Count;
    /// <summary>How many calls were added by code.</summary>
    public int listenerCount => _listeners?.Count ?? 0;

    /// <summary>Runs the saved calls, then the listeners (those present when it starts); one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++) calls[i]?.Invoke(_owner);
        if (_listeners == null) return;
        var n = _listeners.Count;
        if (n == 0) return;
        // a listener may remove itself or add others while we run
        var copy = System.Buffers.ArrayPool<Action>.Shared.Rent(n);
        _listeners.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { copy[i](); }
                catch (Exception ex) { Log.Exception(ex, $"a click listener of '{_owner?.name}'"); }
            }
        }
        finally { Array.Clear(copy, 0, n); System.Buffers.ArrayPool<Action>.Shared.Return(copy); }
    }
}

/// <summary>What a <see cref="Button"/> runs when clicked.</summary>
[Serializable]
public sealed class ButtonClickedEvent : UiEvent { }
