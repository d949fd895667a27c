namespace Tessera.Engine;

/// <summary>
/// A list of listeners the game binds in code (<c>button.onClick.AddListener(...)</c>) and tests can invoke.
/// Listeners added or removed while it is invoked take effect from the next invocation.
/// </summary>
public abstract class UiEventBase<TListener> : IClearedOnClone where TListener : Delegate
{
    private protected TListener[] listeners = [];

    public int listenerCount => listeners.Length;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(TListener listener)
    {
        int index = Array.IndexOf(listeners, listener);
        if (index >= 0)
        {
            listeners = [.. listeners[..index], .. listeners[(index + 1)..]];
        }
    }

    public void RemoveAllListeners() => listeners = [];
}

public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        foreach (Action listener in listeners)
        {
            listener();
        }
    }
}

public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (Action<T> listener in listeners)
        {
            listener(value);
        }
    }
}
