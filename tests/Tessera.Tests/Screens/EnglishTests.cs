using Tessera.Engine;

/// <summary>
/// In English no Japanese is left on any screen or dialog: every text drawn has its English (a text that is not
/// the game's own, a player's name, is shown as it is). The walk lists each text it finds untranslated.
/// </summary>
public sealed class EnglishTests
{
    [Theory]
    [MemberData(nameof(ScreenWalk.Screens), MemberType = typeof(ScreenWalk))]
    public void NoScreenOrDialogShowsJapaneseInEnglish(string scene, string rootName, bool debug)
    {
        HeadlessHost host = ScreenWalk.Host(debug, GameLanguage.English);
        GameObject root = ScreenWalk.Open(host, scene, rootName);
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        void Check(string where, GameObject? within = null)
        {
            host.World.BuildDrawList();
            foreach (Text text in host.World.DrawnTexts.Where(t => t.translates && Texts.HasJapanese(t.shownText) && (within is null || t.gameObject.IsInside(within))))
            {
                faults.Add($"{where}: \"{text.shownText.Replace("\n", "\\n", StringComparison.Ordinal)}\" ({text.gameObject.name})");
            }
        }
        ScreenWalk.CloseAll(host, root);
        Check(rootName);
        ScreenWalk.EachModal(host, root, dialog => Check(dialog.gameObject.name, dialog.gameObject));
        if (scene == GameScenes.Rule)
        {
            RuleManager rule = root.GetComponent<RuleManager>()!;
            for (int page = 1; page < RuleManager.Pages.Length; page++)
            {
                rule.ChangePage(1);
                host.RunFrames(1);
                Check($"page {page + 1}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
