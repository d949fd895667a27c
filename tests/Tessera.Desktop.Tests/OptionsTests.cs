namespace Tessera.Desktop.Tests;

public sealed class OptionsTests
{
    [Theory]
    [InlineData(new[] { "--cache-dir", "/tmp/pictures" }, "/tmp/pictures")]
    [InlineData(new[] { "--data-dir", "/tmp/save" }, null)]
    public void The_cache_folder_is_taken_from_the_command_line(string[] args, string? cacheDir)
    {
        Options? options = Options.Parse(args, out string error);
        Assert.NotNull(options);
        Assert.Equal("", error);
        Assert.Equal(cacheDir, options.CacheDir);
    }

    [Theory]
    [InlineData("--cache-dir")]
    [InlineData("--cache-dir", "--debug")]
    public void The_cache_folder_option_needs_a_folder(params string[] args)
    {
        Assert.Null(Options.Parse(args, out string error));
        Assert.Equal("--cache-dir needs a value", error);
    }
}
