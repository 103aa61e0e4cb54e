using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor.Corvale.Platform;

/// <summary>
/// Stored preferences: named int, float and text values in one JSON file. Changes stay in memory until
/// <see cref="Save"/>, which replaces the file atomically. A key holds one kind at a time; reading it as
/// another kind gives the default. Safe to use from any thread.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private static readonly JsonSerializerOptions jsonOptions = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly object gate = new();
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private bool dirty;

    /// <summary>Opens the preferences kept in <paramref name="directory"/>; a missing file means none yet.</summary>
    public PreferenceStore(string directory)
    {
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        lock (gate)
        {
            return ints.ContainsKey(key) || floats.ContainsKey(key) || texts.ContainsKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            return ints.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            return floats.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            return texts.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, ints, value);

    public void SetFloat(string key, float value) => Set(key, floats, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, texts, value);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            dirty |= RemoveEverywhere(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            dirty |= ints.Count + floats.Count + texts.Count > 0;
            ints.Clear();
            floats.Clear();
            texts.Clear();
        }
    }

    /// <summary>
    /// Writes the preferences when they changed since the last load or save. False when the file could not be
    /// written (reported on the console); the values stay in memory and the next save tries again.
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            if (!dirty)
            {
                return true;
            }

            var json = JsonSerializer.SerializeToUtf8Bytes(new PreferenceFile { Ints = new(ints), Floats = new(floats), Texts = new(texts) }, jsonOptions);
            try
            {
                AtomicFile.WriteAllBytes(FilePath, json);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineConsole.LogError("The preferences could not be saved: " + e.Message);
                return false;
            }

            dirty = false;
            return true;
        }
    }

    private void Set<T>(string key, Dictionary<string, T> kind, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            RemoveEverywhere(key);
            kind[key] = value;
            dirty = true;
        }
    }

    private bool RemoveEverywhere(string key) => ints.Remove(key) | floats.Remove(key) | texts.Remove(key);

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning("The stored preferences could not be read (" + e.Message + "); starting without them.");
            return;
        }

        try
        {
            var file = JsonSerializer.Deserialize<PreferenceFile>(bytes, jsonOptions) ?? throw new JsonException("the file holds null");
            Copy(file.Ints, ints);
            Copy(file.Floats, floats);
            Copy(file.Texts, texts);
        }
        catch (JsonException e)
        {
            // Keep the unreadable file for inspection instead of overwriting it at the next save.
            var kept = FilePath + ".unreadable";
            File.Copy(FilePath, kept, overwrite: true);
            EngineConsole.LogWarning("The stored preferences could not be read (" + e.Message + "); starting without them, the file was kept as " + kept);
            ints.Clear();
            floats.Clear();
            texts.Clear();
        }
    }

    private static void Copy<T>(Dictionary<string, T>? from, Dictionary<string, T> to)
    {
        if (from is null)
        {
            return;
        }

        foreach (var (key, value) in from)
        {
            if (value is not null)
            {
                to[key] = value;
            }
        }
    }

    private sealed class PreferenceFile
    {
        [JsonPropertyName("ints")]
        public Dictionary<string, int>? Ints { get; set; }

        [JsonPropertyName("floats")]
        public Dictionary<string, float>? Floats { get; set; }

        [JsonPropertyName("texts")]
        public Dictionary<string, string>? Texts { get; set; }
    }
}
