namespace Engine.Services;

/// <summary>
/// Key-value store for what must survive restarts. Absent keys read as 0 or empty text.
/// Every change is durable on its own; <see cref="BeginBatch"/> groups several changes so they
/// land together or not at all.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    /// <summary>The whole number stored under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is absent or holds text.</summary>
    int GetInt(string key, int defaultValue = 0);
    /// <summary>Stores a whole number under <paramref name="key"/>, replacing what it held; durable when the call returns (or when the batch ends).</summary>
    void SetInt(string key, int value);
    /// <summary>The text stored under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is absent or holds a number.</summary>
    string GetString(string key, string defaultValue = "");
    /// <summary>Stores text under <paramref name="key"/>, replacing what it held; durable when the call returns (or when the batch ends).</summary>
    void SetString(string key, string value);
    /// <summary>True if anything is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);
    /// <summary>Removes <paramref name="key"/> and its value; an absent key is no error.</summary>
    void DeleteKey(string key);
    /// <summary>Removes every key of this store.</summary>
    void DeleteAll();
    /// <summary>Groups the changes made until the returned scope is disposed into one transaction. Nested batches join the outer one.</summary>
    IDisposable BeginBatch();
}
