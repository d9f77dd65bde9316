/*
 * Holds preferences in a dictionary that lasts only as long as the object. Numbers and text share
 * one set of keys: SetString("a", "x") after SetInt("a", 5) replaces the 5, and GetInt("a") then
 * answers its default while HasKey stays true.
 */
namespace Engine.Services;

/// <summary>In-memory store for tests and throwaway runs.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Holds boxed ints and strings; SetString turns null into empty text first.
    /// </summary>
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    /// <inheritdoc/>
    public void SetInt(string key, int value) => _values[key] = value;
    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    /// <inheritdoc/>
    public void SetString(string key, string value) => _values[key] = value ?? "";
    /// <inheritdoc/>
    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <inheritdoc/>
    public void DeleteKey(string key) => _values.Remove(key);
    /// <inheritdoc/>
    public void DeleteAll() => _values.Clear();
    /// <inheritdoc/>
    public IDisposable BeginBatch() => NoopScope.Instance;
    /// <inheritdoc/>
    public IReadOnlyDictionary<string, object> Snapshot => new Dictionary<string, object>(_values);
    /// <inheritdoc/>
    public void Dispose() { }

    /// <summary>
    /// Changes land at once even inside a batch, so one stateless scope serves nested batches too.
    /// </summary>
    sealed class NoopScope : IDisposable
    {
        public static readonly NoopScope Instance = new();
        public void Dispose() { }
    }
}
