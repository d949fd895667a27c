using System.Diagnostics;
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>
/// Tells the player once, for a few seconds, that the embedded web service is not there (its database is held by
/// another process, or out of reach; the log says why): the game plays on offline. Drawn as the write-trouble notice
/// is, just below its place, so that both can show at once.
/// </summary>
internal sealed class ServiceNotice(Func<bool> away)
{
    public const string Title = "サーバーを利用できません";
    public const string Advice = "このままオフラインで遊べます";
    private const double ShowSeconds = 8;
    private const float Height = 110;

    private long toldAt;
    private bool told;

    /// <summary>Adds the notice on top of <paramref name="list"/> while it shows.</summary>
    public void AddTo(DrawList list, Vector2 canvasSize, ITextMeasurer measurer)
    {
        if (!told && away())
        {
            told = true;
            toldAt = Stopwatch.GetTimestamp();
            GameLog.Error("service: the player is told that the service is unavailable and the game plays offline");
        }
        if (!told || Stopwatch.GetElapsedTime(toldAt).TotalSeconds > ShowSeconds)
        {
            return;
        }
        float top = canvasSize.Y / 2 - WriteTroubleNotice.StripHeight - 10;
        list.Quad(new Vector2(0, top - Height / 2), new Vector2(canvasSize.X, Height), WriteTroubleNotice.Strip);
        WriteTroubleNotice.Line(list, measurer, Title, top - 22, 26, Engine.Color.FromHex("#F2C14E"), canvasSize.X);
        WriteTroubleNotice.Line(list, measurer, Advice, top - 62, 18, Engine.Color.White, canvasSize.X);
    }
}
