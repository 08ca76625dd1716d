using System.Collections;
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// Turns the pages of one shop tab: the new page slides in from the right, the old one fades
/// out; the dots and the two arrows follow.
/// </summary>
public sealed class ShopListing : Component
{
    public CanvasGroup[] _pages = [];
    public Image[] _listing = [];
    /// <summary>
    /// Index 0 is the dot of the current page, index 1 the dot of the others; _pointTints uses the
    /// same order.
    /// </summary>
    public Sprite?[] _points = [];

    /// <summary>Tints that go with the two dot sprites, for dots that share one sprite.</summary>
    public Color[] _pointTints = [];
    public Button[] _arrowButtons = [];
    public float _animationTime = 0.2f;
    public float _canvasFadingAlpha = 0.65f;

    private CanvasGroup[] _arrowCanvases = [];
    private CanvasGroup? _currentPage;
    private Dictionary<CanvasGroup, RoutineHandle> _fadeOuts = [];

    protected override void Start()
    {
        BuildArrowCanvases();
        _currentPage = _pages.Length > 0 ? _pages[0] : null;
        _fadeOuts = [];
    }

    public int GetCurrentPage() => _currentPage is null ? 0 : Array.IndexOf(_pages, _currentPage);

    public void NextPage() => TurnTo(GetCurrentPage() + 1);

    public void PrevPage() => TurnTo(GetCurrentPage() - 1);

    public void ToggleArrowButton(int buttonNumber, bool isActive)
    {
        if (buttonNumber < _arrowButtons.Length)
        {
            _arrowButtons[buttonNumber].Interactable = isActive;
        }

        if (buttonNumber < _arrowCanvases.Length)
        {
            _arrowCanvases[buttonNumber].Alpha = isActive ? 1f : _canvasFadingAlpha;
        }
    }

    /// <summary>Each arrow live only where it leads somewhere: off at the first page (previous) and the last (next).</summary>
    public void RefreshArrows()
    {
        // The shop may ask before this tab has ever been shown.
        if (_arrowCanvases.Length == 0)
        {
            BuildArrowCanvases();
        }

        var page = GetCurrentPage();
        ToggleArrowButton(0, page > 0);
        ToggleArrowButton(1, page < _pages.Length - 1);
    }

    public IEnumerator FadeOut(CanvasGroup page)
    {
        // With a 0.02 s step and 0.2 s animation time, alpha drops 0.15 a frame, so the page is
        // gone after 7 frames.
        while (page.Alpha > 0f)
        {
            // The physics step, not the frame time: the fade takes as many frames at any frame rate.
            page.Alpha -= 1.5f * Clock.FixedDeltaTime / _animationTime;
            yield return null;
        }

        // Hidden first, then made opaque and parked one screen width to the right, so the reset is
        // not seen.
        page.SceneObject.SetActive(false);
        page.Alpha = 1f;
        SetX(page, Runtime.Display.Width);
        _fadeOuts.Remove(page);
    }

    public IEnumerator Appear(CanvasGroup page)
    {
        page.SceneObject.SetActive(true);
        SetX(page, Runtime.Display.Width);
        // Undoes the partial fade left on a page whose FadeOut was stopped midway.
        if (_currentPage is not null)
        {
            _currentPage.Alpha = 1f;
        }

        // The part of the remaining distance covered per frame: 0.02 / 0.2 gives 0.1, so x shrinks
        // to 90% each time and the slide slows as it nears 0. The upper clamp keeps a very short
        // animation time from overshooting to the left.
        var share = Math.Clamp(Clock.FixedDeltaTime / _animationTime, 0f, 1f);
        while (true)
        {
            var x = page.Transform.LocalPosition.X;
            if (x > 1f)
            {
                SetX(page, x * (1f - share));
                yield return null;
            }
            else
            {
                SetX(page, 0f);
                yield break;
            }
        }
    }

    private void BuildArrowCanvases() =>
        _arrowCanvases = [.. _arrowButtons.Select(button => button.SceneObject.GetComponent<CanvasGroup>() ?? button.SceneObject.AddComponent<CanvasGroup>())];

    private void TurnTo(int target)
    {
        var current = GetCurrentPage();
        if (_currentPage is null || target < 0 || target >= _pages.Length)
        {
            return;
        }

        // A page on its way out takes no taps: its card would be equipped under the new page's numbers.
        var leaving = _currentPage;
        leaving.Interactable = false;
        _fadeOuts[leaving] = StartRoutine(FadeOut(leaving));
        SetDot(current, 1);
        SetDot(target, 0);
        _currentPage = _pages[target];
        _currentPage.Interactable = true;
        ShopDisplay.OnTurningPage?.Invoke();
        if (_fadeOuts.Remove(_currentPage, out var fading))
        {
            StopRoutine(fading);
        }

        if (target > current)
        {
            if (target == _pages.Length - 1)
            {
                ToggleArrowButton(1, false);
            }

            ToggleArrowButton(0, true);
        }
        else
        {
            if (target == 0)
            {
                ToggleArrowButton(0, false);
            }

            ToggleArrowButton(1, true);
        }

        StartRoutine(Appear(_currentPage));
    }

    /// <summary>
    /// Sprite and tint are applied independently, and a dot or entry missing from the arrays is
    /// skipped.
    /// </summary>
    private void SetDot(int index, int point)
    {
        if (index < _listing.Length && point < _points.Length)
        {
            _listing[index].Sprite = _points[point];
        }

        if (index < _listing.Length && point < _pointTints.Length)
        {
            _listing[index].Color = _pointTints[point];
        }
    }

    private static void SetX(CanvasGroup page, float x)
    {
        var position = page.Transform.LocalPosition;
        page.Transform.LocalPosition = new Vector3(x, position.Y, position.Z);
    }
}
