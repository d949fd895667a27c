/// <summary>
/// Checks that CompareVersion compares part by part as numbers, so 1.2.10 is above 1.2.9, ranks a
/// version below its own longer form, and gives -2 for an unreadable part.
/// </summary>
public class VersionTests
{
    [Theory]
    [InlineData("1.2.10", "1.2.9", 1)]
    [InlineData("1.2.9", "1.2.10", -1)]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.2.0", "1.2", 1)]
    [InlineData("2.0", "2.0", 0)]
    [InlineData("10.0", "9.99", 1)]
    [InlineData("", "1.0", -1)]
    [InlineData("1.0", "", 1)]
    [InlineData("", "", 0)]
    [InlineData("1.a", "1.0", -2)]
    [InlineData("1.0", "1.0b", -2)]
    [InlineData("1..0", "1.0", -2)]
    [InlineData("-1.0", "1.0", -2)]
    public void VersionsCompareByWholeNumberParts(string target, string compare, int expected) =>
        Assert.Equal(expected, ApplicationExtensions.CompareVersion(target, compare));
}
