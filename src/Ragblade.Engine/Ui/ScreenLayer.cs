using System.Numerics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Ui;

/// <summary>
/// One laid-out screen element: where its rectangle lands on the screen and how it is drawn.
/// <see cref="LocalToScreen"/> maps the element's own space (around its pivot, canvas units)
/// to screen pixels from the bottom-left corner. The layer reuses items from one layout to the
/// next, so an item describes the element as of the layout that returned it.
/// </summary>
public sealed class ScreenItem
{
    private Matrix3x2 _toLocal;
    private bool _invertible;

    internal ScreenItem()
    {
        Element = null!;
    }

    public SceneObject Element { get; private set; }

    public Graphic? Graphic { get; private set; }

    public Rect LocalRect { get; private set; }

    public Matrix3x2 LocalToScreen { get; private set; }

    public float Alpha { get; private set; }

    public Color Tint { get; private set; }

    public bool TakesPointer { get; private set; }

    public float CanvasScale { get; private set; }

    /// <summary>The screen position of a point in the element's own space.</summary>
    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    public bool Contains(Vector2 screenPoint) =>
        _invertible && LocalRect.Contains(Vector2.Transform(screenPoint, _toLocal));

    internal void Set(SceneObject obj, Graphic? graphic, Rect localRect, Matrix3x2 localToScreen, float alpha, Color tint, bool takesPointer, float canvasScale)
    {
        Element = obj;
        Graphic = graphic;
        LocalRect = localRect;
        LocalToScreen = localToScreen;
        Alpha = alpha;
        Tint = tint;
        TakesPointer = takesPointer;
        CanvasScale = canvasScale;
        _invertible = Matrix3x2.Invert(localToScreen, out _toLocal);
    }
}

/// <summary>
/// The screen layer: lays out every canvas's elements for the display, decides by hit testing
/// which button a press lands on, and drives the buttons' looks and clicks. The window draws
/// the items it lays out; headless runs route presses the same way.
/// </summary>
public sealed class ScreenLayer(Display display)
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _roots = [];
    private readonly LayoutBuffer _picture = new();
    private readonly LayoutBuffer _routing = new();
    /// <summary>
    /// The longest a double tap takes, from the first click to the second press. A screen a click
    /// opens under the pointer takes no press at the click's spot sooner than this: the second tap
    /// of a double tap on Back opened the level on the main screen that Back brought up.
    /// </summary>
    public const double DoubleTapSeconds = 0.35;

    /// <summary>How near the first click's spot a press counts as a double tap's second, in pixels.</summary>
    public const float DoubleTapReach = 32f;

    private Button? _pressed;
    private Button? _hovered;
    private Button? _lastClicked;
    private Vector2 _lastClickAt;
    private double _lastClickTime = double.NegativeInfinity;

    public SpriteSet Sprites { get; } = new();

    private readonly HashSet<string> _picturesAhead = [];

    /// <summary>Item pictures the screens are about to show (a prize being rolled): a window makes them now, while something happens, not in a quiet frame later.</summary>
    public IReadOnlyCollection<string> PicturesAhead => _picturesAhead;

    /// <summary>Asks for the picture of <paramref name="key"/> ahead of its first showing; a window takes it with <see cref="ClearPicturesAhead"/>.</summary>
    public void WantPictureAhead(string key) => _picturesAhead.Add(key);

    public void ClearPicturesAhead() => _picturesAhead.Clear();

    /// <summary>The button the arrow keys or a d-pad walked to; the host moves and activates it.</summary>
    public ScreenFocus Focus { get; } = new();

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The button a press in progress began on, if any.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>Takes up a press in progress on <paramref name="button"/>, as a replay starting mid-press needs.</summary>
    public void RestorePress(Button? button)
    {
        _pressed = button;
        if (button is not null)
        {
            button.IsPressed = true;
        }
    }

    /// <summary>True when the pointer is over an element that takes presses.</summary>
    public bool IsPointerOverElement { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    /// <summary>
    /// Makes layout items ahead for every element of the root canvases, hidden panels included,
    /// when a canvas is first laid out, so the first time a panel shows mid-play its layout makes
    /// no garbage.
    /// </summary>
    private void Reserve()
    {
        var total = 0;
        foreach (var canvas in _roots)
        {
            if (canvas.ElementCount < 0)
            {
                canvas.ElementCount = CountElements(canvas.SceneObject);
            }

            total += canvas.ElementCount;
        }

        _picture.Reserve(total);
        _routing.Reserve(total);
    }

    private static int CountElements(SceneObject obj)
    {
        var count = obj.GetComponent<Graphic>() is not null || obj.GetComponent<Button>() is not null ? 1 : 0;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            count += CountElements(children[i].SceneObject);
        }

        return count;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        if (_pressed is not null && _pressed.Transform.IsChildOf(canvas.Transform))
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }
    }

    /// <summary>
    /// Every visible element in drawing order: canvases by sort order, then depth first. The list
    /// and its items are reused by the next call, so read them before laying out again.
    /// </summary>
    public IReadOnlyList<ScreenItem> Layout() => Fill(_picture);

    /// <summary>The topmost element that takes presses at a screen point, or null.</summary>
    public ScreenItem? HitTest(Vector2 screenPoint) => HitTest(Fill(_routing), screenPoint);

    /// <summary>The topmost element of a layout that takes presses at a screen point, or null.</summary>
    public static ScreenItem? HitTest(IReadOnlyList<ScreenItem> items, Vector2 point)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].TakesPointer && items[i].Contains(point))
            {
                return items[i];
            }
        }

        return null;
    }

    /// <summary>The button that a press at this point would go to, or null.</summary>
    public Button? ButtonAt(Vector2 screenPoint) => ButtonOf(HitTest(screenPoint));

    /// <summary>The button of a layout that a press at this point would go to, or null.</summary>
    public static Button? ButtonAt(IReadOnlyList<ScreenItem> items, Vector2 screenPoint) => ButtonOf(HitTest(items, screenPoint));

    /// <summary>
    /// Runs once a frame after the pointer is fed and before the game's updates: updates hover and
    /// pressed looks, marks a press that lands on a button as taken by the screen, and clicks a
    /// button when a press that began on it is released on it.
    /// </summary>
    public void ProcessPointer(PointerInput input) => ProcessPointer(input, double.PositiveInfinity);

    /// <summary>
    /// As <see cref="ProcessPointer(PointerInput)"/>, with the real seconds of this frame: a press
    /// that is a double tap's second goes to the control its first clicked, or to none.
    /// </summary>
    public void ProcessPointer(PointerInput input, double now)
    {
        var position = new Vector2(input.Position.X, input.Position.Y);
        var hit = HitTest(Fill(_routing), position);
        IsPointerOverElement = hit is not null;
        var under = ButtonOf(hit);
        if (_hovered != under)
        {
            if (_hovered is not null)
            {
                _hovered.IsHovered = false;
            }

            _hovered = under;
        }

        if (under is not null)
        {
            under.IsHovered = true;
        }

        if (input.WasPressedThisFrame)
        {
            // A tap inside one frame went down where it started, which may not be where it ended.
            var pressedOn = input.PressPosition == input.Position
                ? under
                : ButtonOf(HitTest(Layout(), new Vector2(input.PressPosition.X, input.PressPosition.Y)));
            var at = new Vector2(input.PressPosition.X, input.PressPosition.Y);
            if (pressedOn is not null && pressedOn != _lastClicked && IsDoubleTap(at, now))
            {
                // What the first tap opened was not there to be aimed at: the press is spent on nothing.
                pressedOn = null;
                input.PressTakenByScreen = true;
            }

            _pressed = pressedOn;
            if (pressedOn is not null)
            {
                input.PressTakenByScreen = true;
            }
        }

        if (_pressed is null)
        {
            return;
        }

        _pressed.IsPressed = input.IsHeld && under == _pressed;
        if (input.WasReleasedThisFrame || !input.IsHeld)
        {
            var button = _pressed;
            _pressed = null;
            button.IsPressed = false;

            // The click counts where the press came up, even if the pointer moved on in the same frame.
            var releasedOver = input.ReleasePosition == input.Position
                ? under
                : ButtonOf(HitTest(Layout(), new Vector2(input.ReleasePosition.X, input.ReleasePosition.Y)));
            if (releasedOver == button && button.IsClickable)
            {
                _lastClicked = button;
                _lastClickAt = new Vector2(input.ReleasePosition.X, input.ReleasePosition.Y);
                _lastClickTime = now;
                button.Click();
            }
        }
    }

    private bool IsDoubleTap(Vector2 at, double now) =>
        now - _lastClickTime < DoubleTapSeconds && Vector2.DistanceSquared(at, _lastClickAt) <= DoubleTapReach * DoubleTapReach;

    private static Button? ButtonOf(ScreenItem? item)
    {
        // A press bubbles up to the nearest button; a locked button stops it there.
        for (var t = item?.Element.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { } button)
            {
                return button.IsClickable ? button : null;
            }

            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    private static bool IsRootCanvas(Canvas canvas) =>
        canvas.IsActiveAndEnabled && canvas.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    private IReadOnlyList<ScreenItem> Fill(LayoutBuffer buffer)
    {
        buffer.Clear();
        _roots.Clear();
        var uncounted = false;
        foreach (var canvas in _canvases)
        {
            if (IsRootCanvas(canvas))
            {
                _roots.Add(canvas);
                uncounted |= canvas.ElementCount < 0;
            }
        }

        if (uncounted)
        {
            Reserve();
        }

        // Stable by sort order, as canvases registered earlier draw first among equals.
        for (var i = 1; i < _roots.Count; i++)
        {
            var canvas = _roots[i];
            var j = i - 1;
            for (; j >= 0 && _roots[j].SortOrder > canvas.SortOrder; j--)
            {
                _roots[j + 1] = _roots[j];
            }

            _roots[j + 1] = canvas;
        }

        foreach (var canvas in _roots)
        {
            var scale = canvas.ScaleFor(display.Width, display.Height);
            var size = canvas.SizeFor(display.Width, display.Height);
            var root = new Rect(0f, 0f, size.X, size.Y);
            var state = new LayoutState(Matrix3x2.CreateScale(scale), 1f, Color.White, true, scale);
            VisitChildren(canvas.SceneObject, root, state, buffer);
        }

        return buffer.Items;
    }

    private static void VisitChildren(SceneObject parent, Rect parentRect, LayoutState state, LayoutBuffer buffer)
    {
        var children = parent.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].SceneObject, parentRect, state, buffer);
        }
    }

    private static void Visit(SceneObject obj, Rect parentRect, LayoutState state, LayoutBuffer buffer)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        var rect = parentRect;
        var matrix = state.Matrix;
        if (obj.GetComponent<ScreenRect>() is { } screenRect)
        {
            var t = obj.Transform;
            var pivot = screenRect.PivotInParent(parentRect);
            var angle = EulerAngles.FromQuaternion(t.LocalRotation).Z * MathF.PI / 180f;
            matrix = Matrix3x2.CreateScale(t.LocalScale.X, t.LocalScale.Y)
                * Matrix3x2.CreateRotation(angle)
                * Matrix3x2.CreateTranslation(pivot)
                * state.Matrix;
            rect = screenRect.LocalRect(parentRect);
        }

        var alpha = state.Alpha;
        var takesPointer = state.BlocksRaycasts;
        if (obj.GetComponent<CanvasGroup>() is { } group)
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            takesPointer &= group.BlocksRaycasts;
        }

        var tint = state.Tint;
        var button = obj.GetComponent<Button>();
        if (button is not null)
        {
            var look = button.CurrentTint;
            tint = new Color(tint.R * look.R, tint.G * look.G, tint.B * look.B, tint.A * look.A);
            var scale = button.CurrentScale;
            if (scale != 1f)
            {
                var center = rect.Center;
                matrix = Matrix3x2.CreateScale(scale, center) * matrix;
            }
        }

        var graphic = obj.GetEnabledComponent<Graphic>();
        if (graphic is not null || button is not null)
        {
            var hittable = takesPointer && (graphic?.RaycastTarget ?? false) && alpha > 0f;
            buffer.Add(obj, graphic, rect, matrix, alpha, tint, hittable, state.CanvasScale);
        }

        VisitChildren(obj, rect, new LayoutState(matrix, alpha, tint, takesPointer, state.CanvasScale), buffer);
    }

    private readonly record struct LayoutState(Matrix3x2 Matrix, float Alpha, Color Tint, bool BlocksRaycasts, float CanvasScale);

    /// <summary>A layout's items, kept from one layout to the next so that laying out allocates nothing once warm.</summary>
    private sealed class LayoutBuffer
    {
        private readonly List<ScreenItem> _items = [];
        private readonly List<ScreenItem> _spare = [];

        public IReadOnlyList<ScreenItem> Items => _items;

        public void Reserve(int count)
        {
            _items.Capacity = Math.Max(_items.Capacity, count);
            _spare.Capacity = Math.Max(_spare.Capacity, count);
            for (var i = _items.Count + _spare.Count; i < count; i++)
            {
                _spare.Add(new ScreenItem());
            }
        }

        public void Clear()
        {
            _spare.AddRange(_items);
            _items.Clear();
        }

        public void Add(SceneObject obj, Graphic? graphic, Rect rect, Matrix3x2 matrix, float alpha, Color tint, bool takesPointer, float canvasScale)
        {
            ScreenItem item;
            if (_spare.Count > 0)
            {
                item = _spare[^1];
                _spare.RemoveAt(_spare.Count - 1);
            }
            else
            {
                item = new ScreenItem();
            }

            item.Set(obj, graphic, rect, matrix, alpha, tint, takesPointer, canvasScale);
            _items.Add(item);
        }
    }
}
