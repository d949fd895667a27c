internal static partial class EnglishTexts
{
    /// <summary>The game screen with its cards, aids, dialogs, result and tutorial, and the rules pages.</summary>
    private static readonly (string, string)[] Game =
    [
    ];
}
