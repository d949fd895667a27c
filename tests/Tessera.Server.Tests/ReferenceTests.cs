/// <summary>The service tests speak to the service as the game does, with nothing of the desktop program in them.</summary>
public sealed class ReferenceTests
{
    [Fact]
    public void TheServiceTestsTakeInNothingOfTheDesktopProgram() =>
        Assert.DoesNotContain(typeof(ServiceFixture).Assembly.GetReferencedAssemblies(), name => name.Name == "Tessera.Desktop");
}
