using Tessera.Engine;

/// <summary>How a hasty player presses a button more than once.</summary>
public enum Twice
{
    /// <summary>Two clicks between two frames (a quick double tap, a touchpad's taps).</summary>
    InOneFrame,

    /// <summary>A click, then two more while its dialog closes or its scene fades.</summary>
    Later,

    /// <summary>Enter and Space on the focused button in one frame, and Enter again the next (a key repeat).</summary>
    ByKeys,
}

public static class Presses
{
    /// <summary>Every way of <see cref="Twice"/>, for a theory.</summary>
    public static readonly TheoryData<Twice> EveryWay = [Twice.InOneFrame, Twice.Later, Twice.ByKeys];

    /// <summary>The button showing <paramref name="caption"/> as its whole caption (the top-most when several do).</summary>
    internal static Button ButtonShowing(this HeadlessHost host, string caption) =>
        host.FindAll<Text>().Last(t => t.text == caption && t.gameObject.activeInHierarchy).gameObject.GetComponentInParent<Button>()
        ?? throw new InvalidOperationException("no button shows " + caption);

    /// <summary>Presses <paramref name="button"/> more than once, as <paramref name="how"/> says, and runs the frames that takes.</summary>
    internal static void PressTwice(this HeadlessHost host, Button button, Twice how)
    {
        System.Numerics.Vector2 at = button.gameObject.position;
        switch (how)
        {
            case Twice.InOneFrame:
                for (int i = 0; i < 2; i++)
                {
                    host.World.SetPointer(at, down: true);
                    host.World.SetPointer(at, down: false);
                }
                host.RunFrames();
                break;
            case Twice.Later:
                for (int i = 0; i < 3; i++)
                {
                    host.Tap(at);
                    host.RunFrames(3);
                }
                break;
            case Twice.ByKeys:
                host.World.Keyboard.Focus(button);
                host.World.PressEnter();
                host.World.PressKey(KeyCode.Space);
                host.RunFrames();
                host.World.PressEnter();
                host.RunFrames();
                break;
        }
    }
}
