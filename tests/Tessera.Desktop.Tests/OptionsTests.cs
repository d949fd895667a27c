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

    [Theory]
    [InlineData(new[] { "--collect", "https://collector.example/collect" }, "https://collector.example/collect", null)]
    [InlineData(new[] { "--open", "video" }, null, "video")]
    [InlineData(new[] { "--debug" }, null, null)]
    public void The_analytics_address_and_the_screen_to_open_are_taken_from_the_command_line(string[] args, string? collect, string? open)
    {
        Options? options = Options.Parse(args, out string error);
        Assert.NotNull(options);
        Assert.Equal("", error);
        Assert.Equal((collect, open), (options.Collect, options.Open));
    }

    [Theory]
    [InlineData("--collect", "file:///etc/passwd")]
    [InlineData("--collect", "not a url")]
    [InlineData("--server", "ftp://example.com")]
    public void Addresses_must_be_web_addresses(string option, string value)
    {
        Assert.Null(Options.Parse([option, value], out string error));
        Assert.Equal(option + " needs an http or https URL", error);
    }
}
