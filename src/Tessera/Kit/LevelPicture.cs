using System.Numerics;
using Tessera.Engine;

/// <summary>
/// A level's picture on the title's mode panels: its board in miniature, one tile back per tile, in the shape the
/// level deals (columns × rows), framed in lacquer for a ladder without the outer ring.
/// </summary>
public sealed class LevelPicture : Component
{
    private (int columns, int rows, bool ring)? shown;

    /// <summary>A picture of <paramref name="size"/> under <paramref name="parent"/>, empty until <see cref="Show"/>.</summary>
    public static LevelPicture Build(GameObject parent, Vector2 position, Vector2 size) =>
        UiKit.Node(parent, "LevelPicture", position, size).AddComponent<LevelPicture>();

    /// <summary>Draws a board of <paramref name="columns"/> × <paramref name="rows"/> tiles (nothing changes when it already does).</summary>
    public void Show(int columns, int rows, bool ring)
    {
        if (shown == (columns, rows, ring) || columns < 1 || rows < 1)
        {
            return;
        }
        shown = (columns, rows, ring);
        foreach (GameObject child in gameObject.Children.ToArray())
        {
            GameObject.Destroy(child);
        }
        // Tiles keep their 4:5 shape; the board is as large as the picture allows.
        float cell = Math.Min(gameObject.size.X / columns, gameObject.size.Y / (rows * 1.25f)) * 0.9f;
        var tile = new Vector2(cell, cell * 1.25f);
        var board = new Vector2(columns * tile.X, rows * tile.Y);
        Image felt = UiKit.Panel(gameObject, "Felt", Vector2.Zero, board + new Vector2(6), ring ? Color.FromHex("#23573F") : Palette.FrameLacquer, 4);
        felt.raycastTarget = false;
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                var at = new Vector2((x - (columns - 1) / 2f) * tile.X, ((rows - 1) / 2f - y) * tile.Y);
                UiKit.Picture(felt.gameObject, "Tile", "hai/back", at, tile);
            }
        }
    }
}
