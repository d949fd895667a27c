/*
 * Checks the map that FolderEdges reads from this very test assembly against fixture types whose
 * uses are known beforehand. The map is read once and shared, and each test only queries its edges
 * or its files by type. Fixture types and files are matched by their written names, so renaming or
 * moving one means changing the strings here too.
 */
namespace Tessera.Desktop.Tests;

/// <summary>
/// The folder map sees every way code uses a type, so an order that passes has no use hidden from it: the
/// fixtures in FolderFixtures/High each use a type of FolderFixtures/Low in one way.
/// </summary>
public sealed class FolderEdgesTests
{
    private const string Fixtures = "Tessera.Desktop.Tests.FolderFixtures.";

    /// <summary>
    /// Static and lazy because xUnit makes a new instance for each case: the assembly is read at
    /// the first query and the result serves the rest.
    /// </summary>
    private static readonly Lazy<FolderEdges> Map = new(() =>
        FolderEdges.Read(typeof(FolderEdgesTests).Assembly.Location, typeof(FolderEdgesTests).Assembly.GetName().Name!));

    [Theory]
    [InlineData("ByBase", "LowBase")]
    [InlineData("ByInterface", "ILow")]
    [InlineData("ByField", "LowKind")]
    [InlineData("ByProperty", "LowKind")]
    [InlineData("BySignature", "LowKind")]
    [InlineData("ByAttribute", "LowMarkAttribute")]
    [InlineData("ByGenericArgument", "LowArgument")]
    [InlineData("ByCall", "LowCalls")]
    [InlineData("ByFieldRead", "LowCalls")]
    [InlineData("ByNew", "LowMade")]
    [InlineData("ByTypeOf", "LowMade")]
    [InlineData("ByLambda", "LowCalls")]
    [InlineData("ByNested", "LowBase")]
    [InlineData("ByIterator", "LowMade")]
    [InlineData("ByGenericTwin", "LowTwin`1")]
    public void AUseIsAnEdgeFromTheUsersFileToTheUsedTypesFile(string user, string used)
    {
        // Only this edge has to be present; others are allowed. For "ByNested" the base class
        // belongs to Inner, yet the edge must start at ByNested.
        var expected = new FolderEdge("FolderFixtures/High/HighTypes.cs", Fixtures + user, "FolderFixtures/Low/LowTypes.cs", Fixtures + used);
        Assert.Contains(expected, Map.Value.Edges);
    }

    [Fact]
    public void TypesWithoutMethodBodiesArePlacedByTheirFile()
    {
        Assert.Equal(["FolderFixtures/Low/LowTypes.cs"], Map.Value.FilesOfType[Fixtures + "ILow"]);
        Assert.Equal(["FolderFixtures/Low/LowTypes.cs"], Map.Value.FilesOfType[Fixtures + "LowKind"]);
    }

    [Fact]
    public void CompilerMadeAndNestedTypesCountAsTheirDeclaringType()
    {
        // A '<' occurs in the names of closure and iterator classes, which ByLambda and ByIterator
        // produce, and a '+' in those of nested types. The arity mark in "LowTwin`1" is neither,
        // so generic types pass.
        Assert.DoesNotContain(Map.Value.FilesOfType.Keys, type => type.Contains('<', StringComparison.Ordinal) || type.Contains('+', StringComparison.Ordinal));
        Assert.DoesNotContain(Map.Value.Edges, edge => edge.FromType.Contains("Inner", StringComparison.Ordinal));
    }
}
