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
public sealed class PerWorld<T>
{
    private readonly Func<World, T> initial;

    /// <summary>
    /// The value last read or written, with its world: most reads come from one world in a row (a frame's), and
    /// this spares them the world's table. One object, so a thread never pairs a world with another's value.
    /// </summary>
    private Entry? last;

    /// <param name="initial">Makes a world's value on its first read; called once per world.</param>
    public PerWorld(Func<T> initial) => this.initial = _ => initial();

    /// <summary>A value made from the world it belongs to (a higher layer's state of that world).</summary>
    internal PerWorld(Func<World, T> initial) => this.initial = initial;

    /// <summary>The current world's value; throws when no world is current on this thread.</summary>
    public T Value
    {
        get => Of(World.Current);
        set => Set(World.Current, value);
    }

    /// <summary>The value of <paramref name="world"/>, current or not.</summary>
    internal T Of(World world)
    {
        if (last is { } entry && entry.world == world)
        {
            return entry.value;
        }
        T value;
        if (world.TryGetValue(this, out object? stored))
        {
            value = (T)stored!;
        }
        else
        {
            value = initial(world);
            world.SetValue(this, value);
        }
        last = new Entry(world, value);
        return value;
    }

    internal void Set(World world, T value)
    {
        world.SetValue(this, value);
        last = new Entry(world, value);
    }

    private sealed record Entry(World world, T value);
}
