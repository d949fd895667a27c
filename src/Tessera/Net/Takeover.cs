namespace Kesto;

/// <summary>The save-transfer account of this device.</summary>
public partial class Takeover
{
    public const string UidKey = "Kesto.Takeover.Uid";
    public const string NameKey = "Kesto.Takeover.Name";

    /// <summary>The registration's uid; absent when not registered. Empty deletes it; a value is flushed.</summary>
    public static string? StoredUid
    {
        get => SaveData.Store.GetString(UidKey, null);
        set => Write(UidKey, value);
    }

    /// <summary>The registered name (the player's "ID"), with the same rules as the uid.</summary>
    public static string? StoredName
    {
        get => SaveData.Store.GetString(NameKey, null);
        set => Write(NameKey, value);
    }

    private static void Write(string key, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            SaveData.Store.DeleteKey(key);
            return;
        }
        SaveData.Store.SetString(key, value);
        SaveData.Store.Flush();
    }
}
