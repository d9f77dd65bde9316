namespace Engine;

/// <summary>
/// Process-wide state that system code keeps in class-level fields (single instances, queues)
/// registers its reset here; every new host clears it, so tests do not leak into each other.
/// </summary>
public static class StaticState
{
    static readonly List<Action> s_resets = new();

    public static void Register(Action reset)
    {
        lock (s_resets) s_resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (s_resets) all = s_resets.ToArray();
        foreach (var r in all) r();
    }
}
