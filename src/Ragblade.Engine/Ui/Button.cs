using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Ui;

/// <summary>
/// Calls its actions when a press that began on it is released on it. Its look follows its
/// state: a tint and a scale that the window applies to the element and its children.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> _onClick = [];

    // The actions a click runs, copied first so one may bind or unbind others; kept from click to click.
    private Action[] _clicking = [];
    private bool _inClick;

    public bool Interactable { get; set; } = true;

    public Color NormalTint { get; set; } = Color.White;

    public Color HoverTint { get; set; } = new(1f, 1f, 1f);

    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);

    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.6f);

    public float HoverScale { get; set; } = 1.04f;

    public float PressedScale { get; set; } = 0.94f;

    /// <summary>The pointer is over the button (and nothing above it takes the press).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A press that began here is held over the button.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Clickable now: enabled, active, interactable, and not locked by a canvas group.</summary>
    public bool IsClickable => IsActiveAndEnabled && Interactable && GroupsAllowInteraction();

    public Color CurrentTint => !IsClickable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : NormalTint;

    public float CurrentScale => !IsClickable ? 1f : IsPressed ? PressedScale : IsHovered ? HoverScale : 1f;

    /// <summary>Binds an action; actions run in the order they were added.</summary>
    public void AddListener(Action action)
    {
        _onClick.Add(action);
        if (_clicking.Length < _onClick.Count)
        {
            // Grown as actions are bound (while a screen is built), never on the click itself.
            Array.Resize(ref _clicking, Math.Max(4, _onClick.Count * 2));
        }
    }

    public void RemoveListener(Action action) => _onClick.Remove(action);

    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>Runs the bound actions, as a completed press does; a failing action is logged and the rest still run.</summary>
    public void Click()
    {
        // A click from inside an action (rare) takes its own copy rather than overwrite the outer one's.
        var actions = _inClick ? _onClick.ToArray() : _clicking;
        var count = _onClick.Count;
        _onClick.CopyTo(actions);
        var outer = !_inClick;
        _inClick = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                Run(actions[i]);
            }
        }
        finally
        {
            if (outer)
            {
                _inClick = false;
                Array.Clear(actions, 0, count);
            }
        }
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"Button '{Name}' action failed: {ex}");
        }
    }

    private bool GroupsAllowInteraction()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Interactable: false })
            {
                return false;
            }
        }

        return true;
    }
}
