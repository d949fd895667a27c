using Tessera.Engine;

namespace Kesto.Json;

/// <summary>
/// The host that runs the wait loops of requests: one per reply record type, made by the first request of
/// that type and reused by every later one, so requests in flight outlive screen changes. The engine's
/// persistent "Json Thread" object calls <see cref="Poll"/> (or <see cref="PollAll"/>) once per frame.
/// </summary>
public sealed class JsonThread
{
    public const string ObjectName = "Json Thread";

    // Each world (each game, each test) has hosts of its own.
    private static readonly PerWorld<List<JsonThread>> hosts = new(() => []);

    private static readonly PerWorld<Action<JsonThread>?> created = new(() => null);

    private readonly List<IPolledRequest> requests = [];

    private JsonThread(Type replyType) => ReplyType = replyType;

    /// <summary>Called with each new host, so the engine can give it its persistent object.</summary>
    public static Action<JsonThread>? Created
    {
        get => created.Value;
        set => created.Value = value;
    }

    /// <summary>Every host made so far in this world.</summary>
    public static IReadOnlyList<JsonThread> Hosts => hosts.Value;

    public Type ReplyType { get; }

    /// <summary>Requests in flight.</summary>
    public int Pending => requests.Count;

    /// <summary>
    /// Polls every host until no request is in flight or <paramref name="limit"/> has passed: records sent
    /// as the game closes get their moment to arrive. Returns whether all ended.
    /// </summary>
    public static bool Drain(TimeSpan limit)
    {
        DateTime end = DateTime.UtcNow + limit;
        while (Hosts.Any(host => host.Pending > 0))
        {
            if (DateTime.UtcNow >= end)
            {
                return false;
            }
            PollAll();
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>The host of requests whose reply type is <typeparamref name="T"/>.</summary>
    public static JsonThread For<T>()
        where T : JsonBase
    {
        List<JsonThread> all = hosts.Value;
        foreach (JsonThread host in all)
        {
            if (host.ReplyType == typeof(T))
            {
                return host;
            }
        }

        var made = new JsonThread(typeof(T));
        all.Add(made);
        created.Value?.Invoke(made);
        return made;
    }

    /// <summary>One frame of every host; hosts made by a callback are polled in the same call.</summary>
    public static void PollAll()
    {
        List<JsonThread> all = hosts.Value;
        for (int i = 0; i < all.Count; i++)
        {
            all[i].Poll();
        }
    }

    /// <summary>
    /// One frame of every request that was in flight when the call began; requests started by a callback
    /// wait for the next frame. A callback that throws is logged and does not hold up the other requests.
    /// </summary>
    public void Poll()
    {
        int count = requests.Count;
        int ended = 0;
        for (int i = 0; i < count; i++)
        {
            IPolledRequest request = requests[i];
            bool done;
            try
            {
                done = request.Poll();
            }
#pragma warning disable CA1031 // A failing callback belongs to its caller; the frame loop goes on.
            catch (Exception e)
#pragma warning restore CA1031
            {
                GameLog.Error("JsonThread : " + e);
                done = true;
            }

            if (done)
            {
                requests[i] = null!;
                ended++;
            }
        }

        if (ended > 0)
        {
            requests.RemoveAll(r => r is null);
        }
    }

    internal void Add(IPolledRequest request) => requests.Add(request);
}
