using System.Diagnostics;
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>
/// Tells the player once, over whatever is on screen for a few seconds, that progress cannot be saved (a full disk,
/// a folder that turned read-only). The game goes on; the store keeps its last good file and tries again at each save.
/// </summary>
internal sealed class WriteTroubleNotice(Func<bool> failing)
{
    public const string Title = "進行状況を保存できません";
    public const string Advice = "ディスクの空きと書き込みの権限を確かめてください";
    private const double ShowSeconds = 8;
    private static readonly Engine.Color Strip = Engine.Color.FromHex("#1C2340").WithAlpha(0.95f);

    private long toldAt;

    public bool Told { get; private set; }

    /// <summary>Adds the notice on top of <paramref name="list"/> while it shows.</summary>
    public void AddTo(DrawList list, Vector2 canvasSize, ITextMeasurer measurer)
    {
        if (!Told && failing())
        {
            Told = true;
            toldAt = Stopwatch.GetTimestamp();
            GameLog.Error("the player is told that progress cannot be saved");
        }
        if (!Told || Stopwatch.GetElapsedTime(toldAt).TotalSeconds > ShowSeconds)
        {
            return;
        }
        float top = canvasSize.Y / 2;
        list.Quad(new Vector2(0, top - 55), new Vector2(canvasSize.X, 110), Strip);
        Line(list, measurer, Title, top - 22, 26, Engine.Color.FromHex("#F2C14E"));
        Line(list, measurer, Advice, top - 62, 18, Engine.Color.White);
    }

    private static void Line(DrawList list, ITextMeasurer measurer, string text, float y, float size, Engine.Color color)
    {
        float width = measurer.Measure(text, size).X;
        list.Text(text, new Vector2(-width / 2, y + size / 2), size, color);
    }
}
