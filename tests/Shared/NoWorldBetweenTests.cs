using System.Reflection;
using Tessera.Engine;
using Xunit.Sdk;

[assembly: NoWorldBetweenTests]

/// <summary>
/// Every test leaves its thread without a current world, so the next test on that thread cannot run on the
/// world (and the game state) of the one before it: a test that uses the game makes its own world.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class NoWorldBetweenTestsAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => World.ClearCurrent();
}
