namespace FlipRider.Engine.Storage;

/// <summary>
/// Integers and texts under text keys, kept between runs. A key holds one value: writing an int
/// over a text (or the other way round) replaces it. Reading a missing key, or a key that holds
/// the other type, gives the caller's default. Main thread only.
/// </summary>
public interface ISaveStore : IDisposable
{
    /// <summary>The stored int, or <paramref name="defaultValue"/> if the key is missing or holds a text.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The stored text, or <paramref name="defaultValue"/> if the key is missing or holds an int.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores the int; it is durable when the call returns.</summary>
    void SetInt(string key, int value);

    /// <summary>Stores the text; it is durable when the call returns.</summary>
    void SetString(string key, string value);

    /// <summary>True if the key holds a value of either type.</summary>
    bool HasKey(string key);

    /// <summary>Removes the key; removing a missing key does nothing.</summary>
    void DeleteKey(string key);
}
