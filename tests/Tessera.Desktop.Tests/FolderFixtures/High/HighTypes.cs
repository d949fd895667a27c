/*
 * Gives the folder map one known use of a lower type per class, in the forms a compiled assembly
 * can hold: base types, signatures, attributes and method bodies. FolderEdgesTests finds the
 * classes by name, so a class that used a second way would blur what its row proves.
 */
namespace Tessera.Desktop.Tests.FolderFixtures;

// Each type uses one type of Low/ in one way, as an assembly's code can.

public class ByBase : LowBase;

public sealed class ByInterface : ILow;

public sealed class ByField
{
    public LowKind kind;
}

public sealed class ByProperty
{
    public LowKind Kind => default;
}

public sealed class BySignature
{
    public static void Take(LowKind kind) => _ = kind;
}

[LowMark]
public sealed class ByAttribute;

public sealed class ByGenericArgument
{
    public static int Count(List<LowArgument> list) => list.Count;
}

public sealed class ByCall
{
    public static int Get() => LowCalls.Count();
}

public sealed class ByFieldRead
{
    /// <summary>
    /// Field is static readonly and not const, so the read stays in the compiled body; a constant's
    /// value would be copied in and leave no use.
    /// </summary>
    public static int Get() => LowCalls.Field;
}

public sealed class ByNew
{
    public static object Make() => new LowMade();
}

public sealed class ByTypeOf
{
    public static Type Get() => typeof(LowMade);
}

public sealed class ByLambda
{
    public static Func<int> Get() => () => LowCalls.Count();
}

public sealed class ByNested
{
    public sealed class Inner : LowBase;
}

public sealed class ByIterator
{
    public static IEnumerable<object> Get()
    {
        yield return new LowMade();
    }
}

public sealed class ByGenericTwin
{
    public static object Make() => new LowTwin<int>();
}
