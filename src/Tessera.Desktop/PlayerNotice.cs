using System.Diagnostics;
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>
/// Tells the player once, in a strip near the top of whatever is on screen for a few seconds, of a trouble the game
/// plays on through: progress that cannot be saved (a full disk, a folder that turned read-only; the store keeps its
/// last good file and tries again at each save), a web service that is not there (the game plays offline).
/// </summary>
/// <param name="row">Which strip from the top, so that two notices at once do not cover each other.</param>
/// <param name="told">What the log says when the player is told.</param>
internal sealed class PlayerNotice(string title, string advice, int row, Func<bool> due, string told)
{
    private const double ShowSeconds = 8;
    private const float StripHeight = 110;
    private static readonly Engine.Color Strip = Engine.Color.FromHex("#1C2340").WithAlpha(0.95f);

    private long toldAt;
    private bool isTold;

    public static PlayerNotice WriteTrouble(Func<bool> failing) =>
        new("進行状況を保存できません", "ディスクの空きと書き込みの権限を確かめてください", 0, failing,
            "the player is told that progress cannot be saved");

    public static PlayerNotice ServiceAway(Func<bool> away) =>
        new("サーバーを利用できません", "このままオフラインで遊べます", 1, away,
            "service: the player is told that the service is unavailable and the game plays offline");

    /// <summary>Adds the notice on top of <paramref name="list"/> while it shows.</summary>
    public void AddTo(DrawList list, Vector2 canvasSize, ITextMeasurer measurer)
    {
        if (!isTold && due())
        {
            isTold = true;
            toldAt = Stopwatch.GetTimestamp();
            GameLog.Error(told);
        }
        if (!isTold || Stopwatch.GetElapsedTime(toldAt).TotalSeconds > ShowSeconds)
        {
            return;
        }
        float top = canvasSize.Y / 2 - row * (StripHeight + 10);
        list.Quad(new Vector2(0, top - StripHeight / 2), new Vector2(canvasSize.X, StripHeight), Strip);
        Line(list, measurer, title, top - 22, 26, Engine.Color.FromHex("#F2C14E"));
        Line(list, measurer, advice, top - 62, 18, Engine.Color.White);
    }

    private static void Line(DrawList list, ITextMeasurer measurer, string text, float y, float size, Engine.Color color)
    {
        float width = measurer.Measure(text, size).X;
        list.Text(text, new Vector2(-width / 2, y + size / 2), size, color);
    }
}
