namespace Tessera.Engine;

/// <summary>
/// Turns the text a screen sets (in the game's own language) into the text shown, at layout time: a change of
/// language shows at once on every text, with no screen rebuilt. The same text keeps one translation until
/// <see cref="Version"/> changes.
/// </summary>
public interface ITextTranslator
{
    /// <summary>Changes whenever the language does: every text lays itself out again.</summary>
    int Version { get; }

    string Translate(string text);
}

/// <summary>The translator each world shows its texts through; none (texts as set) unless the game installs one.</summary>
public static class WorldTranslation
{
    private static readonly PerWorld<ITextTranslator?> Translators = new(() => null);

    extension(World world)
    {
        public ITextTranslator? TextTranslator
        {
            get => Translators.Of(world);
            set => Translators.Set(world, value);
        }
    }
}
