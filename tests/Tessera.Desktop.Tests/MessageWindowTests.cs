namespace Tessera.Desktop.Tests;

public sealed class MessageWindowTests
{
    /// <summary>Lines as wrapped at ten characters wide, one unit a character; "|" separates the expected lines.</summary>
    [Theory]
    [InlineData("short", "short")]
    // After a space, Japanese punctuation, a colon or a slash, where the line holds one; the space itself is dropped.
    [InlineData("one two three four", "one two|three four")]
    [InlineData("起動しています。先に終了して。", "起動しています。|先に終了して。")]
    [InlineData("folder: /home/player/data", "folder: /|home/|player/|data")]
    // None: where the line is full.
    [InlineData("abcdefghijklmnopqrstuvwxy", "abcdefghij|klmnopqrst|uvwxy")]
    [InlineData("two\nparagraphs here and more", "two|paragraphs|here and|more")]
    public void ALongMessageIsWrappedAtABreakWhereTheLineHoldsOne(string message, string expected) =>
        Assert.Equal(expected.Split('|'), MessageWindow.Wrap(message, line => line.Length, 10));
}
