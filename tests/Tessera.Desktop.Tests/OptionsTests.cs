/*
 * Checks the command-line parser, `Options.Parse`, and the usage text that documents it. Parsing
 * yields either an options object with an empty error, or null with one exact sentence for the
 * player, and the tests pin both sides. They cover values taken as given, values missing, out of
 * range or of the wrong kind, options that need a companion, and names accepted in any case. The
 * last test compares the usage text with the option names and with the lists of keys and screens
 * in the code, so a new key or screen must be documented too. No test shares state with another.
 */
namespace Tessera.Desktop.Tests;

public sealed class OptionsTests
{
    [Theory]
    [InlineData(new[] { "--cache-dir", "/tmp/pictures" }, "/tmp/pictures")]
    [InlineData(new[] { "--data-dir", "/tmp/save" }, null)]
    public void TheCacheFolderIsTakenFromTheCommandLine(string[] args, string? cacheDir)
    {
        // The second row gives only `--data-dir`, so it shows that the cache folder stays null
        // when unset and is not derived from the data folder.
        Options? options = Options.Parse(args, out string error);
        Assert.NotNull(options);
        Assert.Equal("", error);
        Assert.Equal(cacheDir, options.CacheDir);
    }

    [Theory]
    [InlineData("--cache-dir")]
    [InlineData("--cache-dir", "--debug")]
    public void TheCacheFolderOptionNeedsAFolder(params string[] args)
    {
        // The value is missing in two ways: nothing follows the option, or another option does. In
        // the second row `--debug` must not be swallowed as a folder name.
        Assert.Null(Options.Parse(args, out string error));
        Assert.Equal("--cache-dir needs a value", error);
    }

    [Theory]
    [InlineData(new[] { "--collect", "https://collector.example/collect" }, "https://collector.example/collect", null)]
    [InlineData(new[] { "--open", "video" }, null, "video")]
    [InlineData(new[] { "--debug" }, null, null)]
    public void TheAnalyticsAddressAndTheScreenToOpenAreTakenFromTheCommandLine(string[] args, string? collect, string? open)
    {
        // Each row sets one of the two or neither, so the tuple comparison below also catches a
        // value that lands in the wrong property.
        Options? options = Options.Parse(args, out string error);
        Assert.NotNull(options);
        Assert.Equal("", error);
        Assert.Equal((collect, open), (options.Collect, options.Open));
    }

    [Theory]
    [InlineData("--collect", "file:///etc/passwd")]
    [InlineData("--collect", "not a url")]
    [InlineData("--server", "ftp://example.com")]
    public void AddressesMustBeWebAddresses(string option, string value)
    {
        Assert.Null(Options.Parse([option, value], out string error));
        // `--server` has a message of its own because it also takes the word `embedded`; the other
        // address option accepts http and https only.
        Assert.Equal(option == "--server" ? "--server needs an http or https URL, or embedded" : option + " needs an http or https URL", error);
    }

    [Theory]
    [InlineData("--frames 30", "--frames counts the frames before a --screenshot: give one")]
    [InlineData("--autoplay", "--autoplay works with --debug only")]
    [InlineData("--debug --autoplay --repeat-games 5", "--repeat-games needs --debug --autoplay --scene Game")]
    [InlineData("--repeat-games 5 --scene Game", "--repeat-games needs --debug --autoplay --scene Game")]
    public void AnOptionThatMeansNothingWithoutItsCompanionIsRefused(string args, string message)
    {
        // The third row lacks only `--scene Game`, the fourth only `--debug --autoplay`: a part of
        // what `--repeat-games` needs is not enough.
        Assert.Null(Options.Parse(args.Split(' '), out string error));
        Assert.Equal(message, error);
        // The control case: the same options with all their companions present must parse, so the
        // refusals above come from the missing companion and not from the options themselves.
        Assert.NotNull(Options.Parse("--debug --autoplay --scene Game --repeat-games 5 --screenshot s.png --frames 30".Split(' '), out _));
    }

    [Theory]
    [InlineData("--level", "99", "--level must be 0 to 19, not \"99\"")]
    [InlineData("--level", "-1", "--level must be 0 to 19, not \"-1\"")]
    [InlineData("--mode", "nonsense", "--mode must be normal, gravity or frame, not \"nonsense\"")]
    [InlineData("--seed", "abc", "--seed must be a whole number, not \"abc\"")]
    [InlineData("--scene", "Nonsense", "--scene must be Title or Game, not \"Nonsense\"")]
    [InlineData("--frames", "0", "--frames must be a whole number from 1, not \"0\"")]
    [InlineData("--dialog", "x", "--dialog must be menu, send, reception, id or pass, not \"x\"")]
    [InlineData("--window", "10x10", "--window must be WIDTHxHEIGHT, each 100 to 10000 pixels, not \"10x10\"")]
    [InlineData("--bogus", "1", "unknown option --bogus (--help lists them)")]
    public void AValueOutOfRangeIsRefusedWithWhatIsAllowed(string option, string value, string message)
    {
        // 99 and -1 lie on either side of the range 0 to 19. The -1 also shows that a value
        // starting with a single dash reaches the range check instead of counting as a missing
        // value.
        Assert.Null(Options.Parse([option, value], out string error));
        Assert.Equal(message, error);
    }

    [Theory]
    [InlineData("--scene", "game", "Game")]
    [InlineData("--scene", "Title", "Title")]
    [InlineData("--open", "VIDEO", "video")]
    public void NamesAreTakenInAnyCaseAndKeptAsSpelled(string option, string value, string kept)
    {
        Options? options = Options.Parse([option, value], out string error);
        // Passing `error` as the message makes a failing row show the parser's own reason.
        Assert.True(options is not null, error);
        // The result has the spelling of the program's list, not the player's: `game` becomes
        // `Game` and `VIDEO` becomes `video`, so later comparisons can be exact.
        Assert.Equal(kept, option == "--scene" ? options.Scene : options.Open);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpIsAnOptionAndTheUsageListsEveryOption(string help)
    {
        Assert.True(Options.Parse([help], out _)!.Help);
        foreach (string option in new[] { "--data-dir", "--cache-dir", "--server", "--open", "--collect", "--seed", "--debug", "--scene", "--mode",
            "--level", "--autoplay", "--tutorial", "--dialog", "--screenshot", "--frames", "--window", "--press", "--fps-unlimited",
            "--generate-gravity", "--tile-sheet", "--icons", "--report-startup", "--report-input", "--repeat-games", "--key", "--help" })
        {
            // The space after the name keeps a longer option that starts with the same letters
            // from passing for this one.
            Assert.Contains(option + " ", Options.Usage, StringComparison.Ordinal);
        }
        // The lists of names it gives are the ones the options take.
        string Words(string from, string to) => Options.Usage[Options.Usage.IndexOf(from, StringComparison.Ordinal)..Options.Usage.IndexOf(to, StringComparison.Ordinal)];
        // `Words` cuts the usage from one option's entry up to the next, so a name mentioned
        // elsewhere does not count; the two entries must keep this order in the text. `Skip(1)`
        // leaves out the enum's lowest value.
        foreach (string key in Enum.GetNames<Tessera.Engine.KeyCode>().Skip(1))
        {
            Assert.Contains(key, Words("--key NAME", "--fps-unlimited"), StringComparison.Ordinal);
        }
        foreach (string screen in ServicePreview.Names)
        {
            Assert.Contains(screen, Words("--open NAME", "--collect URL"), StringComparison.Ordinal);
        }
    }
}
