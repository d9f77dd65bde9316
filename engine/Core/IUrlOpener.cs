namespace Engine;

/// <summary>Opens an address outside the game (browser, store app).</summary>
public interface IUrlOpener
{
    /// <summary>Opens the address at once; the game asks a grown-up before calling it.</summary>
    void Open(string url);

    /// <summary>Opens the address, then runs <paramref name="onOpened"/>; an opener that asks first runs it only once it really opened.</summary>
    void Open(string url, Action? onOpened)
    {
        Open(url);
        onOpened?.Invoke();
    }
}

/// <summary>
/// A question only a grown-up can answer, in front of whatever leaves the child's part of the game
/// (an address, the consent settings). The host's URL opener offers it when it is such a gate.
/// </summary>
public interface IGrownUpCheck
{
    /// <summary>Asks; <paramref name="onPassed"/> runs after the right answer only. <paramref name="purpose"/> names what waits (for the log).</summary>
    void Ask(string purpose, Action onPassed);
}
