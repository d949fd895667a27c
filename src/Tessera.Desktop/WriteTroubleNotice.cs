using System.Diagnostics;
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>
/// Tells the player once, over whatever is on screen for a few seconds, that progress cannot be saved (a full disk,
/// a folder that turned read-only, a folder in the place of a file), or once that the save is written but its
/// backup cannot be kept; either names the file. The game goes on; the store keeps its last good file and tries
/// again at each save.
/// </summary>
internal sealed class WriteTroubleNotice(Func<string?> unwritable, Func<string?> unkeptBackup)
{
    public const string Title = "進行状況を保存できません";
    public const string BackupTitle = "セーブデータの控えを残せません";
    public const string Advice = "ディスクの空きと書き込みの権限を確かめてください";
    private const double ShowSeconds = 8;
    /// <summary>The strip's colour and height, shared with the other notices drawn below it.</summary>
    internal static readonly Engine.Color Strip = Engine.Color.FromHex("#1C2340").WithAlpha(0.95f);
    internal const float StripHeight = 140;

    private readonly Trouble save = new(Title, "progress cannot be saved"), backup = new(BackupTitle, "the save's backup cannot be kept");
    private Trouble? showing;
    private long shownAt;

    /// <summary>Adds the notice on top of <paramref name="list"/> while it shows.</summary>
    public void AddTo(DrawList list, Vector2 canvasSize, ITextMeasurer measurer)
    {
        foreach ((Trouble kind, Func<string?> trouble) in new[] { (save, unwritable), (backup, unkeptBackup) })
        {
            if (kind.Path is null && trouble() is { } file)
            {
                kind.Path = file;
                showing = kind;
                shownAt = Stopwatch.GetTimestamp();
                GameLog.Error($"the player is told that {kind.Said} ({file})");
            }
        }
        if (showing is null || Stopwatch.GetElapsedTime(shownAt).TotalSeconds > ShowSeconds)
        {
            return;
        }
        float top = canvasSize.Y / 2;
        list.Quad(new Vector2(0, top - StripHeight / 2), new Vector2(canvasSize.X, StripHeight), Strip);
        Line(list, measurer, Texts.T(showing.Title), top - 22, 26, Engine.Color.FromHex("#F2C14E"), canvasSize.X);
        Line(list, measurer, Texts.T(Advice), top - 62, 18, Engine.Color.White, canvasSize.X);
        Line(list, measurer, showing.Path!, top - 94, 14, Engine.Color.FromHex("#B8C2CC"), canvasSize.X);
    }

    /// <summary>One line, centred; made smaller when it would be wider than the canvas (a long path).</summary>
    internal static void Line(DrawList list, ITextMeasurer measurer, string text, float y, float size, Engine.Color color, float room)
    {
        float width = measurer.Measure(text, size).X;
        if (width > room - 20)
        {
            size *= (room - 20) / width;
            width = measurer.Measure(text, size).X;
        }
        list.Text(text, new Vector2(-width / 2, y + size / 2), size, color);
    }

    /// <summary>One kind of trouble: its title, what the log says, and the file it was told for (null until then).</summary>
    private sealed class Trouble(string title, string said)
    {
        public string Title { get; } = title;

        public string Said { get; } = said;

        public string? Path { get; set; }
    }
}
