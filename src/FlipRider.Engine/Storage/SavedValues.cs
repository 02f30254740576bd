/*
 * Forwards each call to the store of whichever runtime is current at that moment. Nothing is
 * cached here, so once another runtime becomes current, the same key is looked up in that
 * runtime's store.
 */
namespace FlipRider.Engine.Storage;

/// <summary>The save store of the current runtime, as components read and write it.</summary>
public static class SavedValues
{
    private static ISaveStore Store => Runtime.Current.Store;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);
}
