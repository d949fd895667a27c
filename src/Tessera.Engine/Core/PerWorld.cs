namespace Tessera.Engine;

/// <summary>
/// A value that each <see cref="World"/> keeps for itself, as <see cref="ThreadLocal{T}"/> does per thread: a
/// static facade holds one in a readonly field and reads and writes the current world's value through it, so
/// two worlds (two tests, two clients in one test) never share it and a new world starts from the initial value.
/// </summary>
/// <remarks>
/// Process-wide mutable statics are kept to what cannot belong to one world: which world is current on a thread
/// (<see cref="World.Current"/>), the generator of a thread without a world (<see cref="EngineRandom.Shared"/>)
/// and the game log's sink for lines written outside any world (start-up and worker threads).
/// </remarks>
/// <param name="initial">Makes a world's value on its first read; called once per world.</param>
public sealed class PerWorld<T>(Func<T> initial)
{
    /// <summary>The current world's value; throws when no world is current on this thread.</summary>
    public T Value
    {
        get
        {
            World world = World.Current;
            if (world.TryGetValue(this, out object? value))
            {
                return (T)value!;
            }
            T made = initial();
            world.SetValue(this, made);
            return made;
        }
        set => World.Current.SetValue(this, value);
    }
}
