using System.Diagnostics;
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>
/// Tells the player once, for a few seconds, that the web service is not there (the embedded one's database is held
/// by another process, or out of reach; or another service's certificate is not trusted; the log says why): the game
/// plays on offline. Drawn as the write-trouble notice is, just below its place, so that both can show at once.
/// </summary>
/// <param name="problem">The notice's title while there is something to tell, else null.</param>
internal sealed class ServiceNotice(Func<string?> problem)
{
    public const string Title = "サーバーを利用できません";
    public const string UntrustedTitle = "サーバーの証明書を信頼できません";
    public const string Advice = "このままオフラインで遊べます";
    private const double ShowSeconds = 8;
    private const float Height = 110;

    private long toldAt;
    private string? told;

    /// <summary>Adds the notice on top of <paramref name="list"/> while it shows.</summary>
    public void AddTo(DrawList list, Vector2 canvasSize, ITextMeasurer measurer)
    {
        if (told is null && problem() is { } title)
        {
            told = title;
            toldAt = Stopwatch.GetTimestamp();
            GameLog.Error(title == UntrustedTitle
                ? "service: the player is told that the service's certificate is not trusted and the game plays offline"
                : "service: the player is told that the service is unavailable and the game plays offline");
        }
        if (told is null || Stopwatch.GetElapsedTime(toldAt).TotalSeconds > ShowSeconds)
        {
            return;
        }
        float top = canvasSize.Y / 2 - WriteTroubleNotice.StripHeight - 10;
        list.Quad(new Vector2(0, top - Height / 2), new Vector2(canvasSize.X, Height), WriteTroubleNotice.Strip);
        WriteTroubleNotice.Line(list, measurer, Texts.T(told), top - 22, 26, Engine.Color.FromHex("#F2C14E"), canvasSize.X);
        WriteTroubleNotice.Line(list, measurer, Texts.T(Advice), top - 62, 18, Engine.Color.White, canvasSize.X);
    }
}
