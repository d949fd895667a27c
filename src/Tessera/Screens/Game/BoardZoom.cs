using System.Collections;
using System.Numerics;
using Tessera.Engine;

/// <summary>The auto zoom: after a removal the board parent glides so the remaining tiles fill the zoom box.</summary>
public sealed class BoardZoom(GameController game)
{
    // The zoom box of the board parent and the largest tile scale.
    public const float TopLine = 290, UnderLine = -250, LeftLine = -180, RightLine = 180;
    public const float MaxTileScale = 1.666667f;

    private Routine? zoomCol;

    /// <summary>The glide to the remaining tiles starts again; a board with none left (the tutorial's, which ends in texts) has nothing to frame.</summary>
    public void Restart()
    {
        Stop();
        if (!game.board.ClearCheck())
        {
            zoomCol = game.StartRoutine(Glide());
        }
    }

    public void Stop() => game.StopRoutine(zoomCol);

    /// <summary>The board parent back at its place and size (out of the auto zoom).</summary>
    public void ResetBoardParent()
    {
        Stop();
        game.boardParent.localPosition = GameController.BoardHome;
        game.boardParent.localScale = Vector2.One;
    }

    private IEnumerator Glide()
    {
        GameObject boardParent = game.boardParent;
        var (minX, maxX, minY, maxY) = game.board.GetAreaMax(game.haiSize.X, game.haiSize.Y, game.nowLeftUp);
        (Vector2 target, float scale) = Target(minX, maxX, minY, maxY, boardParent.localScale.X, game.startScale);
        Vector2 p0 = boardParent.localPosition, s0 = boardParent.localScale;
        float t = 0;
        while (t < 1)
        {
            yield return null;
            if (game.gameEnd)
            {
                yield break;
            }
            t = Math.Min(t + Time.deltaTime, 1);
            boardParent.localPosition = p0 + (target - p0) * t;
            if (scale >= 1)
            {
                boardParent.localScale = s0 + (new Vector2(scale) - s0) * t;
            }
        }
    }

    /// <summary>Where the board parent goes so the box (board units) is centred in the zoom box, and its scale.</summary>
    public static (Vector2 position, float scale) Target(float minX, float maxX, float minY, float maxY, float currentScale, float startScale)
    {
        var centre = new Vector2(-(minX + maxX) / 2, -(minY + maxY) / 2 + 20);
        float gx = (RightLine - LeftLine) / (maxX - minX), gy = (TopLine - UnderLine) / (minY - maxY);
        float g = Math.Min(gx, gy);
        float scale = g == 0 ? currentScale : g * startScale < MaxTileScale ? g : MaxTileScale / startScale;
        return (centre * scale, scale);
    }
}
