namespace Tessera.Desktop.Tests.FolderFixtures;

// Types of a lower folder that the types in High/ use, each in one way (see FolderEdgesTests).

public class LowBase;

public interface ILow;

public enum LowKind
{
    One,
}

[AttributeUsage(AttributeTargets.All)]
public sealed class LowMarkAttribute : Attribute;

public static class LowCalls
{
    public static readonly int Field = 1;

    public static int Count() => 1;
}

public sealed class LowMade;

public sealed class LowArgument;

public sealed class LowTwin;

public sealed class LowTwin<T>;
