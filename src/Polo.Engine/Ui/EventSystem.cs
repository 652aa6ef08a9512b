using System.Numerics;
using Polo.Engine.Input;

namespace Polo.Engine.Ui;

/// <summary>
/// Routes one device's pointer and keyboard to its widgets, once a frame after Start and before
/// Update. The pointer goes to the top-most widget under it that counts as a hit; hover, press,
/// click (on release over the pressed widget), drag and wheel are then handed to the nearest
/// widget up the tree that wants each kind. A click on an input field gives it keyboard focus.
/// </summary>
public sealed class EventSystem
{
    /// <summary>How far (window pixels) a press must move before it becomes a drag of a widget other than the pressed one.</summary>
    public const float DragThreshold = 10f;

    /// <summary>Layout passes in one go at most, for groups whose placing moves another group.</summary>
    private const int MaxLayoutPasses = 4;

    private readonly PointerEventData data = new();
    private readonly List<VerticalLayoutGroup> groups = [];
    private readonly List<ScrollRect> scrollViews = [];
    private readonly List<UiElement> drawList = [];
    private int laidOutAt = -1;
    private int drawListAt = -1;
    private (int, int, float, float, float) laidOutFor;
    private (int, int, float, float, float) drawListFor;
    private long creationCounter;
    private bool on = true;
    private UiBehaviour? hovered;
    private UiBehaviour? pressed;
    private UiBehaviour? dragTarget;
    private bool dragging;
    private Vector2 lastPointer;
    private InputField? focused;

    internal EventSystem(Device device) => Device = device;

    internal Device Device { get; }

    /// <summary>Switches all widget input off and on. Switching off drops hover, press, drag and focus.</summary>
    public bool Enabled
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            if (!value) Reset();
        }
    }

    /// <summary>The same switch as <see cref="Enabled"/>, under the name scripts use.</summary>
    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>True when the pointer was over a widget that catches it at this frame's widget step.</summary>
    public bool IsPointerOverWidget { get; private set; }

    /// <summary>The object under the pointer at this frame's widget step, if any.</summary>
    public GameObject? PointerTarget { get; private set; }

    public InputField? FocusedField => focused;

    /// <summary>True while an input field (or a <see cref="KeyHolder"/>) has the keyboard, so game shortcuts can stay quiet.</summary>
    public bool IsEditingText => focused is not null || KeyHolder is not null;

    /// <summary>
    /// A text field had the keyboard at this frame's widget step: its keys (an Escape that ended
    /// the edit, say) were the field's, even though the field may have let go since.
    /// </summary>
    public bool KeysTakenByText { get; private set; }

    /// <summary>
    /// Something other than a text field that wants the next key (a control being rebound). While
    /// it is set, <see cref="KeysTakenByText"/> holds as for a field, so shortcuts stay quiet.
    /// </summary>
    public object? KeyHolder { get; set; }

    public bool IsPointerOverGameObject() => IsPointerOverWidget;

    /// <summary>
    /// Places laid-out children and re-clamps scroll views; run before drawing and hit tests.
    /// Does nothing while no widget, rectangle or switch has changed since the last time.
    /// </summary>
    public void UpdateLayout()
    {
        var screen = Device.Screen.LayoutKey;
        if (laidOutAt == Device.LayoutVersion && laidOutFor == screen) return;
        for (var pass = 0; pass < MaxLayoutPasses; pass++)
        {
            var before = Device.LayoutVersion;
            for (var i = 0; i < groups.Count; i++)
            {
                if (groups[i].isActiveAndEnabled) groups[i].Arrange();
            }
            for (var i = 0; i < scrollViews.Count; i++)
            {
                if (scrollViews[i].isActiveAndEnabled) scrollViews[i].Refresh();
            }
            // Placing a group can resize another one; go again until nothing moves.
            if (Device.LayoutVersion == before) break;
        }
        laidOutAt = Device.LayoutVersion;
        laidOutFor = screen;
    }

    /// <summary>
    /// The widgets to draw, back to front, with their window rectangles; kept between frames and
    /// rebuilt only after a change. The list belongs to the event system: read it, do not keep it.
    /// </summary>
    public IReadOnlyList<UiElement> GetDrawList()
    {
        UpdateLayout();
        var screen = Device.Screen.LayoutKey;
        if (drawListAt == Device.LayoutVersion && drawListFor == screen) return drawList;
        drawList.Clear();
        UiTree.CollectDrawList(Device, drawList);
        DrawListBuilds++;
        drawListAt = Device.LayoutVersion;
        drawListFor = screen;
        return drawList;
    }

    internal void AddLayoutPart(UiBehaviour part)
    {
        if (part is VerticalLayoutGroup g && !groups.Contains(g)) groups.Add(g);
        if (part is ScrollRect s && !scrollViews.Contains(s)) scrollViews.Add(s);
    }

    internal void RemoveLayoutPart(UiBehaviour part)
    {
        if (part is VerticalLayoutGroup g) groups.Remove(g);
        if (part is ScrollRect s) scrollViews.Remove(s);
    }

    internal long NextCreationIndex() => ++creationCounter;

    /// <summary>How often the draw list was walked anew (what an idle or headless frame should not do).</summary>
    internal int DrawListBuilds { get; private set; }

    internal void Process()
    {
        if (!on)
        {
            KeysTakenByText = false;
            IsPointerOverWidget = false;
            PointerTarget = null;
            return;
        }
        DropHidden();
        UpdateLayout();
        var input = Device.Input;
        if (!input.PointerSeen)
        {
            // No pointer on this device (a headless run): nothing to route, nothing to draw.
            IsPointerOverWidget = false;
            PointerTarget = null;
            Keyboard(input);
            return;
        }
        var pos = input.PointerPosition;
        var hit = UiTree.HitTest(GetDrawList(), pos);
        PointerTarget = hit?.gameObject;
        IsPointerOverWidget = hit is not null;
        data.position = pos;
        data.scaleFactor = CanvasScaling.ScaleFactor(Device.Screen);
        data.scrollDelta = input.ScrollDelta;

        UpdateHover(PointerTarget);
        if (input.PointerDown) Press(PointerTarget, pos);
        if (pressed is not null || dragTarget is not null) Drag(pos);
        if (input.PointerUp) Release(PointerTarget);
        if (input.ScrollDelta != 0f && Handler(PointerTarget, static w => w.WantsScroll) is { } scroller)
            Send(scroller, w => w.OnScroll(data));
        lastPointer = pos;
        Keyboard(input);
    }

    /// <summary>A widget hidden by its canvas gets no lifecycle call, so it is let go of here.</summary>
    private void DropHidden()
    {
        if (hovered is { IsShown: false } h) { hovered = null; Send(h, w => w.OnPointerExit(data)); }
        if (pressed is { IsShown: false } p) { pressed = null; Send(p, w => w.OnPointerUp(data)); }
        if (dragTarget is { IsShown: false } d)
        {
            dragTarget = null;
            if (dragging) Send(d, w => w.OnEndDrag(data));
            dragging = false;
        }
        if (focused is { IsShown: false } f) Unfocus(f);
    }

    private void UpdateHover(GameObject? target)
    {
        var now = Handler(target, static w => w.WantsHover);
        if (now == hovered) return;
        if (hovered is not null) Send(hovered, w => w.OnPointerExit(data));
        hovered = now;
        if (now is not null) Send(now, w => w.OnPointerEnter(data));
    }

    private void Press(GameObject? target, Vector2 pos)
    {
        data.pressPosition = pos;
        data.delta = Vector2.Zero;
        pressed = Handler(target, static w => w.WantsPress);
        dragTarget = Handler(target, static w => w.WantsDrag);
        dragging = false;
        var field = pressed as InputField;
        if (focused is not null && focused != field) Unfocus(focused);
        if (field is not null && field.IsInteractable()) Focus(field);
        if (pressed is not null) Send(pressed, w => w.OnPointerDown(data));
    }

    private void Drag(Vector2 pos)
    {
        if (dragTarget is null) return;
        var moved = pos - lastPointer;
        if (!dragging)
        {
            // The pressed widget drags at once; a drag of an outer view (a list under a button)
            // waits for real movement and then takes the press away from the button.
            var sameAsPress = dragTarget == pressed;
            if (!sameAsPress && Vector2.Distance(pos, data.pressPosition) < DragThreshold) return;
            if (moved == Vector2.Zero && sameAsPress) return;
            dragging = true;
            if (!sameAsPress && pressed is not null)
            {
                Send(pressed, w => w.OnPointerUp(data));
                pressed = null;
            }
            if (!sameAsPress) moved = pos - data.pressPosition;
            data.delta = moved;
            Send(dragTarget, w => w.OnBeginDrag(data));
        }
        if (moved == Vector2.Zero) return;
        data.delta = moved;
        Send(dragTarget, w => w.OnDrag(data));
    }

    private void Release(GameObject? target)
    {
        var wasPressed = pressed;
        pressed = null;
        if (wasPressed is not null)
        {
            Send(wasPressed, w => w.OnPointerUp(data));
            if (Handler(target, static w => w.WantsPress) == wasPressed) Send(wasPressed, w => w.OnPointerClick(data));
        }
        if (dragTarget is not null && dragging) Send(dragTarget, w => w.OnEndDrag(data));
        dragTarget = null;
        dragging = false;
    }

    private void Keyboard(InputState input)
    {
        KeysTakenByText = focused is not null || KeyHolder is not null;
        if (focused is null) return;
        var field = focused;
        if (!field.IsInteractable()) { Unfocus(field); return; }
        foreach (var c in input.TypedCharacters)
        {
            if (c == '\b') field.Backspace();
            else if (c is '\r' or '\n') { Unfocus(field); return; }
            else field.Type(c);
        }
        if (input.GetKeyDown(Key.Backspace)) field.Backspace();
        if (input.GetKeyDown(Key.Delete)) field.DeleteForward();
        if (input.GetKeyDown(Key.Left)) field.MoveCaret(-1);
        if (input.GetKeyDown(Key.Right)) field.MoveCaret(1);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) Unfocus(field);
    }

    internal void Focus(InputField field)
    {
        if (focused == field) return;
        if (focused is not null) Unfocus(focused);
        focused = field;
        field.GainFocus();
    }

    internal void Unfocus(InputField field)
    {
        if (focused != field) return;
        focused = null;
        Send(field, static w => w.OnFocusLost());
    }

    /// <summary>A widget that went away or was switched off takes no further events.</summary>
    internal void Forget(UiBehaviour widget)
    {
        if (widget is InputField f) Unfocus(f);
        if (hovered == widget) hovered = null;
        if (pressed == widget) pressed = null;
        if (dragTarget == widget) { dragTarget = null; dragging = false; }
    }

    private void Reset()
    {
        if (hovered is not null) Send(hovered, w => w.OnPointerExit(data));
        if (pressed is not null) Send(pressed, w => w.OnPointerUp(data));
        if (dragTarget is not null && dragging) Send(dragTarget, w => w.OnEndDrag(data));
        if (focused is not null) Unfocus(focused);
        hovered = pressed = dragTarget = null;
        dragging = false;
        IsPointerOverWidget = false;
        PointerTarget = null;
    }

    private static UiBehaviour? Handler(GameObject? from, Func<UiBehaviour, bool> wants)
    {
        for (var t = from?.transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
            {
                if (c is UiBehaviour w && w.isActiveAndEnabled && wants(w)) return w;
            }
        }
        return null;
    }

    private void Send(UiBehaviour widget, Action<UiBehaviour> step)
    {
        if (widget.IsDestroyed) return;
        Device.Guard(widget, () => step(widget));
    }
}
