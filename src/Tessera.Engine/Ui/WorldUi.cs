using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// The interface of one world: the router that takes the frame's input to its components, and the walks over the
/// canvas that draw it and hit test it. It joins the world's frames when first used (the host's first input report
/// or first drawing), so a world that never shows an interface carries none.
/// </summary>
internal sealed class WorldUi
{
    private static readonly PerWorld<WorldUi> PerWorld = new(world => new WorldUi(world));

    public readonly InputRouter input;
    public readonly DrawList drawList = new();
    public readonly List<Text> drawnTexts = [];
    private readonly World world;
    private readonly DrawVisitor drawVisitor;
    private readonly HitVisitor hitVisitor = new();
    private readonly List<CanvasWalker.Deferred> deferred = [];

    private WorldUi(World world)
    {
        this.world = world;
        input = new InputRouter(world);
        drawVisitor = new DrawVisitor(drawList, drawnTexts);
        world.AddSystem(FrameStep.Input, input.Dispatch);
    }

    public static WorldUi Of(World world) => PerWorld.Of(world);

    public DrawList BuildDrawList()
    {
        drawList.Clear();
        drawnTexts.Clear();
        drawVisitor.focus = input.Keyboard.Focused?.gameObject;
        drawVisitor.hover = Hovered()?.gameObject;
        CanvasWalker.Walk(world.scenes.Live, drawVisitor, deferred);
        return drawList;
    }

    /// <summary>
    /// The control the pointer rests on and a click would press now, to be lightened; none while the pointer is out of
    /// the window. A control whose own picture is clear is a tap area over pictures of its owner, which marks them
    /// itself (the board marks the tile under the pointer): there is no face to lighten.
    /// </summary>
    private Selectable? Hovered() =>
        world.input.PointerPresent && InputRouter.Handler<Selectable>(HitTest(world.input.Position)) is { } control && control.IsInteractable()
            && control.GetComponent<Image>() is not { color.a: 0 }
            ? control
            : null;

    public GameObject? HitTest(Vector2 canvasPoint)
    {
        hitVisitor.Begin(canvasPoint);
        CanvasWalker.Walk(world.scenes.Live, hitVisitor, deferred);
        return hitVisitor.Hit;
    }

    public List<GameObject> DrawOrder()
    {
        var order = new OrderVisitor();
        CanvasWalker.Walk(world.scenes.Live, order, deferred);
        return order.nodes;
    }
}

/// <summary>What a host and tests do with a world's interface: report input to it, draw it, hit test it.</summary>
public static class WorldUiExtensions
{
    extension(World world)
    {
        /// <summary>Reports the pointer, in canvas units; presses and releases between two frames are all seen, in order.</summary>
        public void SetPointer(Vector2 canvasPosition, bool down) => Queue(world).SetPointer(canvasPosition, down);

        /// <summary>The pointer left the window (or the screen): no hover until it is reported again.</summary>
        public void PointerLeft() => Queue(world).PointerLeft();

        /// <summary>The back key (Escape on the desktop): <c>Input.GetKeyDown(KeyCode.Escape)</c> in the next frame, unless it closes the top dialog.</summary>
        public void PressBack() => world.PressKey(KeyCode.Escape);

        /// <summary>Characters typed on the keyboard, for the focused input field.</summary>
        public void TypeText(string text) => Queue(world).Queue(InputKind.Text, text);

        public void PressBackspace() => world.PressKey(KeyCode.Backspace);

        public void PressEnter() => world.PressKey(KeyCode.Return);

        /// <summary>A key went down (repeats too) with <paramref name="modifiers"/> held: the focused field, the keyboard focus or the screen gets it in the next frame.</summary>
        public void PressKey(KeyCode key, KeyModifiers modifiers = KeyModifiers.None) => Queue(world).QueueKey(key, modifiers);

        /// <summary>The secondary (right) pointer button went down: <c>Input.GetMouseButtonDown(1)</c> in the next frame.</summary>
        public void PressSecondary() => Queue(world).Queue(InputKind.SecondaryPress);

        /// <summary>The mouse wheel turned by <paramref name="notches"/> (positive away from the player): the scroll list under the pointer moves.</summary>
        public void Scroll(float notches) => Queue(world).QueueScroll(notches);

        /// <summary>The input field that receives typed text, if any; the host may show a text cursor or an IME for it.</summary>
        public InputField? FocusedField => WorldUi.Of(world).input.Keyboard.FocusedField;

        /// <summary>Keyboard focus over the controls; its ring is drawn around the focused one.</summary>
        public KeyboardFocus Keyboard => WorldUi.Of(world).input.Keyboard;

        /// <summary>The items of the last <see cref="BuildDrawList"/>.</summary>
        public DrawList DrawList => WorldUi.Of(world).drawList;

        /// <summary>The texts drawn in the last frame, in drawing order (the last on top).</summary>
        public IReadOnlyList<Text> DrawnTexts => WorldUi.Of(world).drawnTexts;

        /// <summary>Fills <see cref="DrawList"/> with the visible tree, in drawing order, and returns it.</summary>
        public DrawList BuildDrawList() => WorldUi.Of(world).BuildDrawList();

        /// <summary>
        /// The top-most (last drawn) active node under <paramref name="canvasPoint"/> with an enabled raycast-target
        /// graphic, inside every clip and under no CanvasGroup that lets rays through; null when there is none.
        /// </summary>
        public GameObject? HitTest(Vector2 canvasPoint) => WorldUi.Of(world).HitTest(canvasPoint);

        /// <summary>The visible nodes in drawing order (the last on top), layers applied, as drawing and hit testing see them.</summary>
        public List<GameObject> DrawOrder() => WorldUi.Of(world).DrawOrder();
    }

    /// <summary>The world's input queue, once its interface is there to take what is queued.</summary>
    private static InputState Queue(World world)
    {
        WorldUi.Of(world);
        return world.input;
    }
}
