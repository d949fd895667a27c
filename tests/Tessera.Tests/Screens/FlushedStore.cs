/// <summary>A store that remembers what its last flush wrote, as a file on disk would hold it.</summary>
internal sealed class FlushedStore : MemoryStore
{
    private readonly Dictionary<string, StoreValue> onDisk = [];

    public override void Flush()
    {
        onDisk.Clear();
        foreach ((string key, StoreValue value) in Values)
        {
            onDisk[key] = value;
        }
        base.Flush();
    }

    /// <summary>What the next start reads after a crash now: the last flush's values only.</summary>
    public FlushedStore AfterCrash()
    {
        var next = new FlushedStore();
        foreach ((string key, StoreValue value) in onDisk)
        {
            next.Restore(key, value);
        }
        return next;
    }

    /// <summary>Reads the store (a flushed store, the current one) as a crash now would leave it on disk.</summary>
    public static T OnDisk<T>(Func<T> read)
    {
        IKeyValueStore live = SaveData.Store;
        SaveData.Store = ((FlushedStore)live).AfterCrash();
        try
        {
            return read();
        }
        finally
        {
            SaveData.Store = live;
        }
    }
}
