using System.Globalization;
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// A quest's reward box: glows gold and breathes while its reward waits, and when it is taken a
/// "+25" (or "+3") rises from it and fades. Only the look; the quest keeps the state.
/// </summary>
public sealed class RewardGlow : Component
{
    public const float PopTime = 1.1f;

    private static readonly Color Ready = new(1f, 0.78f, 0.18f);

    public Image? background;
    public Color normal = Color.White;
    public TextLabel? pop;

    private float _popLeft;
    private float _phase;

    public bool IsGlowing { get; private set; }

    /// <summary>The text now rising from the box, or null.</summary>
    public string? Popped => _popLeft > 0f ? pop?.Text : null;

    public void Show(int reward)
    {
        IsGlowing = reward is Quest.CoinsWaiting or Quest.CrystalsWaiting;
        if (!IsGlowing)
        {
            Settle();
        }
    }

    public void Claimed(int amount)
    {
        if (pop is null)
        {
            return;
        }

        pop.Text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        _popLeft = PopTime;
        pop.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        var dt = Clock.UnscaledDeltaTime;
        if (IsGlowing && background is not null)
        {
            _phase += dt * 5f;
            var wave = 0.5f + (0.5f * MathF.Sin(_phase));
            background.Color = Color.Lerp(Ready, Color.White, wave * 0.35f);
            var scale = 1f + (0.07f * wave);
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        if (pop is null || _popLeft <= 0f)
        {
            return;
        }

        _popLeft = MathF.Max(0f, _popLeft - dt);
        var age = PopTime - _popLeft;
        pop.Transform.LocalPosition = new Vector3(0f, 40f + (age * 70f), 0f);
        pop.Color = pop.Color.WithAlpha(Math.Clamp(_popLeft / (PopTime * 0.4f), 0f, 1f));
        if (_popLeft <= 0f)
        {
            pop.SceneObject.SetActive(false);
        }
    }

    private void Settle()
    {
        _phase = 0f;
        if (background is not null)
        {
            background.Color = normal;
        }

        Transform.LocalScale = Vector3.One;
    }
}
