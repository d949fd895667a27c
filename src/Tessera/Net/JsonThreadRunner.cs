using Kesto.Json;
using Tessera.Engine;

/// <summary>
/// The persistent "Json Thread" object: polls every request in flight once per frame, so replies reach
/// their callbacks on the game thread whatever screen is showing.
/// </summary>
public sealed class JsonThreadRunner : Component
{
    /// <summary>Makes the poller of this world if there is none yet.</summary>
    public static void Ensure()
    {
        if (GameObject.FindObjectOfType<JsonThreadRunner>() is null)
        {
            var host = new GameObject(JsonThread.ObjectName);
            GameObject.DontDestroyOnLoad(host);
            host.AddComponent<JsonThreadRunner>();
        }
    }

    protected override void Update() => JsonThread.PollAll();
}
