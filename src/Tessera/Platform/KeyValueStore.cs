using System.Diagnostics.CodeAnalysis;

/// <summary>
/// The persistent key-value store of the device: 32-bit integers, 32-bit floats and texts under exact
/// text keys (case and spaces count). A key holds one value of one type; reading a missing key, or a
/// key of another type, returns the reader's default. Writes are visible at once; <see cref="Flush"/>
/// makes them durable.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    /// <summary>The text under <paramref name="key"/>; <paramref name="defaultValue"/> (null = absent) when there is none.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    string? GetString(string key, string? defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes every write so far durable.</summary>
    void Flush();

    /// <summary>
    /// Where the saved values were set aside at opening when none of them could be read (the game then starts
    /// afresh and tells the player); empty when they were read, or there were none.
    /// </summary>
    IReadOnlyList<string> SetAside { get; }
}

/// <summary>The store's values in memory. The desktop store adds a file behind it; tests use it as it is.</summary>
public class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, StoreValue> values = new(StringComparer.Ordinal);

    /// <summary>True when a write happened since the last flush.</summary>
    protected bool Dirty { get; set; }

    public IReadOnlyList<string> SetAside { get; set; } = [];

    /// <summary>Every key held.</summary>
    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>Every key and its value, for writers of the store file.</summary>
    protected IReadOnlyDictionary<string, StoreValue> Values => values;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out StoreValue v) && v.Kind == StoreValueKind.Int ? v.Int : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoreValue.Of(value));

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out StoreValue v) && v.Kind == StoreValueKind.Float ? v.Float : defaultValue;

    public void SetFloat(string key, float value) => Set(key, StoreValue.Of(value));

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = "") =>
        values.TryGetValue(key, out StoreValue v) && v.Kind == StoreValueKind.Text ? v.Text : defaultValue;

    public void SetString(string key, string value) => Set(key, StoreValue.Of(value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => Dirty |= values.Remove(key);

    public void DeleteAll()
    {
        Dirty |= values.Count > 0;
        values.Clear();
    }

    public virtual void Flush() => Dirty = false;

    /// <summary>Puts a value read back from storage, without marking the store as changed.</summary>
    protected void Restore(string key, StoreValue value) => values[key] = value;

    private void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out StoreValue old) || !old.Equals(value))
        {
            values[key] = value;
            Dirty = true;
        }
    }
}

public enum StoreValueKind
{
    Int,
    Float,
    Text,
}

/// <summary>One stored value and its type.</summary>
public readonly record struct StoreValue(StoreValueKind Kind, int Int, float Float, string? Text)
{
    public static StoreValue Of(int value) => new(StoreValueKind.Int, value, 0, null);

    public static StoreValue Of(float value) => new(StoreValueKind.Float, 0, value, null);

    public static StoreValue Of(string value) => new(StoreValueKind.Text, 0, 0, value);
}
