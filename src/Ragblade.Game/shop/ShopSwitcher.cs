/*
 * Switches the shop between two tabs. OpenTab clears the display's buttons, fires an animator
 * trigger, then swaps icons and button images around the change of _currentTab. AnimationTrigger
 * is separate: it raises the static page-turning event and touches no tab state.
 */
using Ragblade.Engine.Animation;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>The shop's two tab buttons, skins and weapons, and the switch between the tabs.</summary>
public sealed class ShopSwitcher : Component
{
    public const string OpenWeaponTrigger = "OpenWeapon";
    public const string OpenClothTrigger = "OpenCloth";

    public ShopDisplay _shopDisplay = null!;
    public Button[] _buttons = [];
    public Sprite?[] _activeIcons = [];
    public Sprite?[] _inactiveIcons = [];
    public Image[] _tabIcons = [];
    public int _currentTab;

    private Animator? _animator;

    public int CurrentTab => _currentTab;

    protected override void Awake() => _animator = SceneObject.GetComponent<Animator>();

    public void OpenTab(int number)
    {
        // Reopening the current tab does nothing, so the scene must already look like the tab in
        // _currentTab at first.
        if (number == _currentTab)
        {
            return;
        }

        _shopDisplay.DeactivateButtons();
        _animator ??= SceneObject.GetComponent<Animator>();
        // Only 1 selects weapons; another number plays the cloth trigger, yet ShowOpen still uses
        // it as an index, so it must not be negative.
        var weapons = number == 1;
        _animator?.SetTrigger(weapons ? OpenWeaponTrigger : OpenClothTrigger);
        SetIcon(0, weapons ? _inactiveIcons : _activeIcons);
        SetIcon(1, weapons ? _activeIcons : _inactiveIcons);
        // Runs while _currentTab still names the tab being left.
        ShowOpen(_currentTab, false);
        _currentTab = number;
        ShowOpen(_currentTab, true);
    }

    public void AnimationTrigger() => ShopDisplay.OnTurningPage?.Invoke();

    private void SetIcon(int tab, Sprite?[] icons)
    {
        if (tab < _tabIcons.Length && tab < icons.Length)
        {
            _tabIcons[tab].Sprite = icons[tab];
        }
    }

    private void ShowOpen(int tab, bool open)
    {
        if (tab >= _buttons.Length)
        {
            return;
        }

        var button = _buttons[tab].SceneObject;
        // The button's own image marks it open, its first child's image marks it closed.
        if (button.GetComponent<Image>() is { } own)
        {
            own.Enabled = open;
        }

        if (button.Transform.ChildCount > 0 && button.Transform.GetChild(0).SceneObject.GetComponent<Image>() is { } child)
        {
            child.Enabled = !open;
        }
    }
}
