/*
 * Times a world frame and its draw list on a synthetic game screen, built from engine objects
 * alone with no board rules behind it. FrameCpu creates the world, has BuildScene fill it, runs
 * some untimed frames and then measures. BuildScene copies each tile from the single template that
 * TileTemplate returns.
 */
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Bench;

/// <summary>The engine's cost of one frame of the game screen with a full board.</summary>
public static class EngineBench
{
    private const int Tiles = 170;
    private const int UiNodes = 60;

    /// <summary>
    /// <c>world.Frame</c> plus <c>world.BuildDrawList</c> over 170 tiles (a sprite image with a selection and a hint image
    /// below it, both off, an animator looping its idle state, a button) and 60 interface nodes (images, texts, buttons).
    /// </summary>
    public static BenchResult FrameCpu()
    {
        var world = new World(seed: 1);
        BuildScene();
        // Ten untimed frames come first, so that one-time work of the first frames stays out of
        // the samples.
        for (int i = 0; i < 10; i++)
        {
            world.Frame(1f / 60);
            world.BuildDrawList();
        }

        return Measure.Time("engine/frame_cpu_us", "us", 2000, () =>
        {
            world.Frame(1f / 60);
            world.BuildDrawList();
            return 1;
        });
    }

    private static void BuildScene()
    {
        var canvas = new GameObject("Canvas") { size = CanvasFit.CanvasSize };
        new GameObject("Background", canvas) { size = CanvasFit.CanvasSize }.AddComponent<Image>().color = Color.FromHex("#1F4D3A");

        var board = new GameObject("Board", canvas) { localPosition = new Vector2(0, 20), size = new Vector2(360, 540) };
        GameObject tile = TileTemplate();
        for (int i = 0; i < Tiles; i++)
        {
            GameObject copy = GameObject.Instantiate(tile, board);
            // Ten columns 38 apart from x = -170, and rows 30 apart going down from y = 250: tile
            // 169 is column 9, row 16, at (172, -230).
            copy.localPosition = new Vector2(-170 + i % 10 * 38, 250 - i / 10 * 30);
            copy.GetComponent<Image>()!.sprite = $"hai/{i % 34}";
        }

        // Each pass makes three objects (control, label and icon), so 20 passes give the 60 nodes.
        for (int i = 0; i < UiNodes / 3; i++)
        {
            var node = new GameObject($"Control {i}", canvas) { localPosition = new Vector2(-240 + i % 5 * 120, -400 + i / 5 * 60), size = new Vector2(100, 44) };
            node.AddComponent<Image>().color = Color.FromHex("#D9534F");
            node.AddComponent<Button>();
            Text label = new GameObject("Label", node) { size = new Vector2(100, 44) }.AddComponent<Text>();
            label.text = i % 2 == 0 ? "ヒント" : "00:07";
            new GameObject("Icon", node) { size = new Vector2(20, 20) }.AddComponent<Image>().sprite = "icon/hint";
        }
    }

    private static GameObject TileTemplate()
    {
        GameObject tile = GameObject.CreateTemplate("Hai");
        tile.size = new Vector2(36, 45);
        tile.AddComponent<Image>().cornerRadius = 4;
        tile.AddComponent<Button>();
        foreach (string mark in new[] { "Selection", "Hint" })
        {
            var child = new GameObject(mark, tile) { size = new Vector2(40, 49) };
            child.AddComponent<Image>().color = Color.FromHex("#F2C14E");
            // Both marks stay in the tile's tree but inactive, as on a board where nothing is
            // selected or hinted.
            child.SetActive(false);
        }
        // Nothing here plays Miss or HaiDestroy, so the animator work measured is that of Idle.
        tile.AddComponent<Animator>()
            .AddState("Idle", 1, loop: true, (hai, _) => hai.localScale = Vector2.One)
            .AddState("Miss", 0.25f, apply: Tween.MoveCurve(Vector2.Zero, Vector2.Zero), next: "Idle")
            .AddState("HaiDestroy", 0.3f, apply: Tween.ScaleCurve(Vector2.One, new Vector2(1.2f, 1.2f)));
        return tile;
    }
}
