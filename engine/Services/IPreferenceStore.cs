namespace Engine.Services;

/// <summary>
/// Key-value store for what must survive restarts. Absent keys read as 0 or empty text.
/// Every change is durable on its own; <see cref="BeginBatch"/> groups several changes so they
/// land together or not at all.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Groups the changes made until the returned scope is disposed into one transaction. Nested batches join the outer one.</summary>
    IDisposable BeginBatch();
}
