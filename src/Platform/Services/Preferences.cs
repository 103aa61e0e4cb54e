/*
 * Forwards static calls to one shared PreferenceStore, opened on first use, so callers need no
 * instance. Values that are set or deleted stay in that store's memory until Save is called.
 */
namespace Vantor.Corvale.Platform;

/// <summary>The application's stored preferences, kept in the persistent data folder.</summary>
public static class Preferences
{
    private static readonly object gate = new();
    private static PreferenceStore? store;

    /// <summary>The store in use; opened over <see cref="AppEnvironment.PersistentDataPath"/> on first use.</summary>
    public static PreferenceStore Store
    {
        get
        {
            // Creation and replacement share this lock, so two threads racing on first use get the
            // same store instead of two that would overwrite each other's file.
            lock (gate)
            {
                return store ??= new PreferenceStore(AppEnvironment.PersistentDataPath);
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (gate)
            {
                // Later calls go to the new store. The previous one is not saved here, so its
                // unsaved changes must be saved before the swap.
                store = value;
            }
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static bool Save() => Store.Save();
}
