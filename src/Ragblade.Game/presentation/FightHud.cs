using System.Globalization;
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// The fight's own screen feedback over the HUD: a health bar large enough to read at a glance,
/// the call-out of a headshot, and the finisher's burst of coins and confetti. Nothing in it takes
/// a press. Rebuilt after a scene load took it away.
/// </summary>
public sealed class FightHud(Runtime runtime, FinisherLook look)
{
    public const float CallOutTime = 0.9f;

    /// <summary>The call-out's heights above the screen's middle, in canvas units: its own, and the one below the fighters it steps to when an enemy's bar is in the way.</summary>
    public const float CallOutHigh = 170f;
    public const float CallOutLow = -210f;

    /// <summary>About the box the word fills on screen, in canvas units.</summary>
    public static readonly Vector2 CallOutBox = new(600f, 110f);

    private static readonly Color Healthy = new(0.35f, 0.85f, 0.35f);
    private static readonly Color Hurt = new(0.95f, 0.25f, 0.2f);

    private SceneObject? _canvas;
    private SceneObject? _bar;
    private Image? _fill;
    private TextLabel? _healthText;
    private TextLabel? _callOut;
    private float _callOutLeft;
    private int _shownHealth = int.MinValue;
    private int _shownMax = int.MinValue;

    /// <summary>The call-out now on screen, or null.</summary>
    public string? CallOutText => _callOutLeft > 0f ? _callOut?.Text : null;

    /// <summary>The health bar's fill, 0 to 1, as drawn.</summary>
    public float HealthFill => _fill?.FillAmount ?? 0f;

    public bool ShowsHealth => _bar is { ActiveInHierarchy: true };

    /// <summary>The call-out's height above the screen's middle, in canvas units.</summary>
    public float CallOutHeight => _callOut?.GetComponent<ScreenRect>()?.AnchoredPosition.Y ?? CallOutHigh;

    /// <summary>
    /// The call-out's box in pixels from the bottom-left corner at <paramref name="height"/>, in a
    /// <paramref name="width"/>×<paramref name="screenHeight"/> picture.
    /// </summary>
    public (Vector2 Low, Vector2 High) CallOutRect(float height, int width, int screenHeight)
    {
        Build();
        var scale = _canvas!.GetComponent<Canvas>()!.ScaleFor(width, screenHeight);
        var middle = new Vector2(width / 2f, (screenHeight / 2f) + (height * scale));
        var half = new Vector2(MathF.Min(CallOutBox.X * scale, width) / 2f, CallOutBox.Y * scale / 2f);
        return (middle - half, middle + half);
    }

    public void CallOut(string text, float height = CallOutHigh)
    {
        Build();
        _callOut!.Text = text;
        _callOutLeft = CallOutTime;
        if (_callOut.GetComponent<ScreenRect>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(0f, height);
        }
    }

    public void Burst(Vector3 at)
    {
        Spray(at, look.Coins(), "Finisher coins");
        Spray(at, look.Confetti(), "Finisher confetti");
    }

    /// <summary>One frame; <paramref name="panelOpen"/> hides the bar while a menu panel (the shop, the quests) covers the fight.</summary>
    public void Advance(float realSeconds, Player? fighter, bool panelOpen = false)
    {
        Build();
        var inFight = fighter is not null && !panelOpen && runtime.FindObjectOfType<GameScreen>() is not null && runtime.FindObjectOfType<MainScreen>() is null;
        _bar!.SetActive(inFight);
        if (inFight)
        {
            ShowHealth(fighter!);
        }

        _callOutLeft = MathF.Max(0f, _callOutLeft - realSeconds);
        var shown = _callOutLeft > 0f;
        _callOut!.SceneObject.SetActive(shown);
        if (shown)
        {
            // Pops in large, settles, then fades in its last third.
            var age = CallOutTime - _callOutLeft;
            var scale = age < 0.12f ? 1.5f - (age / 0.12f * 0.5f) : 1f;
            _callOut.SceneObject.Transform.LocalScale = new Vector3(scale, scale, 1f);
            _callOut.Color = _callOut.Color.WithAlpha(Math.Clamp(_callOutLeft / (CallOutTime / 3f), 0f, 1f));
        }
    }

    private void ShowHealth(Player fighter)
    {
        var max = MathF.Max(1f, fighter._maxHealth);
        var health = MathF.Max(0f, fighter.CurrentHealth);
        var fraction = Math.Clamp(health / max, 0f, 1f);
        _fill!.FillAmount = fraction;
        _fill.Color = Color.Lerp(Hurt, Healthy, fraction);
        var whole = (int)MathF.Ceiling(health);
        var wholeMax = (int)MathF.Ceiling(max);
        if (whole != _shownHealth || wholeMax != _shownMax)
        {
            // Text only changes with the numbers, so a steady bar builds no strings.
            _shownHealth = whole;
            _shownMax = wholeMax;
            _healthText!.Text = string.Create(CultureInfo.InvariantCulture, $"{whole} / {wholeMax}");
        }
    }

    private void Build()
    {
        if (_canvas is { IsDestroyed: false })
        {
            return;
        }

        _canvas = runtime.CreateCanvas("Fight feedback", 1);
        _bar = _canvas.AddRect("Health", Anchors.TopLeft, new Vector2(330f, 40f), new Vector2(122f, -34f));

        // Upright, the level's name takes the top middle: the bar sits under it.
        _bar.AddComponent<UprightShift>().Offset = new Vector2(-90f, -80f);
        var back = _bar.AddBox("Health back", new Color(0.08f, 0.1f, 0.2f, 0.8f), 20f, Anchors.Center, new Vector2(330f, 40f), Vector2.Zero);
        back.RaycastTarget = false;
        back.OutlineWidth = 3f;
        back.OutlineColor = new Color(1f, 1f, 1f, 0.85f);
        _fill = _bar.AddBox("Health fill", Healthy, 14f, Anchors.Center, new Vector2(318f, 28f), Vector2.Zero);
        _fill.RaycastTarget = false;
        _fill.FillMethod = FillMethod.Horizontal;
        _healthText = _bar.AddLabel("Health text", "", 24f, Anchors.Center, new Vector2(300f, 34f), Vector2.Zero);
        _healthText.OutlineWidth = 2f;
        _healthText.OutlineColor = new Color(0f, 0f, 0f, 0.7f);
        _shownHealth = int.MinValue;

        _callOut = _canvas.AddLabel("Call-out", "", 84f, Anchors.Center, new Vector2(900f, 120f), new Vector2(0f, CallOutHigh));
        _callOut.Color = new Color(1f, 0.82f, 0.2f);
        _callOut.OutlineWidth = 4f;
        _callOut.OutlineColor = new Color(0.45f, 0.05f, 0.05f, 0.95f);
        _callOut.ShadowOffset = new Vector2(0f, -5f);
        _callOut.SceneObject.SetActive(false);
    }

    private void Spray(Vector3 at, ParticleSettings settings, string name)
    {
        var obj = runtime.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddComponent(new ParticleSystem { Effect = settings });
        runtime.Destroy(obj, 4f);
    }
}
