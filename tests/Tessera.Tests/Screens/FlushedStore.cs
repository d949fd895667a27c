using Tessera.Engine;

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

    /// <summary>
    /// Reads the current world's store (a flushed store) as a crash now would leave it on disk: in a start of its
    /// own, after which the current world goes on.
    /// </summary>
    public static T OnDisk<T>(Func<T> read)
    {
        World live = World.Current;
        TestGame.Start(store: ((FlushedStore)SaveData.Store).AfterCrash());
        try
        {
            return read();
        }
        finally
        {
            live.MakeCurrent();
        }
    }
}
