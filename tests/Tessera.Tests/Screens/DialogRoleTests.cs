using System.Numerics;
using Tessera.Engine;

/// <summary>A dialog's main and cancel buttons are the ones it declares, whatever their captions say.</summary>
public sealed class DialogRoleTests
{
    private readonly HeadlessHost host = ScreenWalk.Host(debug: false);

    /// <summary>
    /// A kit dialog with the buttons <paramref name="captions"/>, the one at <paramref name="cancel"/> declared the
    /// cancel button: the back key presses that one only, also past a button captioned "閉じる" that is not it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "送る", "あとで" }, 1)]
    [InlineData(new[] { "閉じる", "Not now" }, 1)]
    [InlineData(new[] { "Later", "OK", "閉じる" }, 0)]
    public void TheBackKeyPressesTheDeclaredCancelButtonWhateverItsCaption(string[] captions, int cancel)
    {
        GameObject root = UiKit.Node(null, "Root", Vector2.Zero, new Vector2(540, 960));
        int[] presses = new int[captions.Length];
        DialogChoice[] buttons = [.. captions.Select((caption, i) => new DialogChoice(caption, () => presses[i]++, i == 0,
            role: i == cancel ? DialogRole.Cancel : i == (cancel + 1) % captions.Length ? DialogRole.Main : DialogRole.None))];
        DialogAnimation dialog = UiKit.Dialog(root, "Asking", "Title", "", new Vector2(420, 300), buttons);
        dialog.Open();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);

        host.Back();
        int[] expected = new int[captions.Length];
        expected[cancel] = 1;
        Assert.Equal(expected, presses);
    }

    /// <summary>A dialog opens with its main button focused, so Enter presses it; the ring shows there.</summary>
    [Theory]
    [InlineData(GameScenes.Title, "TitleScreen", "LoginBonusDialog", "OK")]
    [InlineData(GameScenes.Title, "TitleScreen", "TutorialDialog", "練習する")]
    [InlineData(GameScenes.Title, "TitleScreen", "ExitDialog", "終了する")]
    [InlineData(GameScenes.Title, "TitleScreen", "LevelSelect", "この難易度で始める")]
    [InlineData(GameScenes.Title, "TitleScreen", "RecordDialog", "閉じる")]
    [InlineData(GameScenes.Game, "GameScreen", "RetireDialog", "ギブアップ")]
    [InlineData(GameScenes.Game, "GameScreen", "MattaCountDialog", "決定")]
    [InlineData(GameScenes.Ranking, "RankingScreen", "NameRegistration", "登録する")]
    public void ADialogOpensWithItsMainButtonFocused(string scene, string rootName, string dialogName, string mainCaption)
    {
        GameObject root = ScreenWalk.Open(host, scene, rootName);
        ScreenWalk.CloseAll(host, root);
        DialogAnimation dialog = ScreenWalk.Dialogs(root).Single(d => d.gameObject.name == dialogName);

        dialog.Open();
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        Selectable? focused = host.World.Keyboard.Focused;
        Assert.NotNull(focused);
        Assert.Same(dialog.mainButton, focused);
        Assert.Equal(mainCaption, UiKit.TextAt(focused.gameObject, "Caption").text);
    }
}
