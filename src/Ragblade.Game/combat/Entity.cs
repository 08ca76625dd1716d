using System.Collections;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;

namespace Ragblade.Game;

/// <summary>
/// A fighter at the root of a ragdoll: health, the bar above it, the body material it recolours
/// and the blood it sheds. A dying enemy turns grey, fades out and is removed.
/// </summary>
public class Entity : Component
{
    /// <summary>Below this summed squared channel difference two colours count as equal.</summary>
    public const float ColourMatchThreshold = 9.9999994e-11f;

    public HealthBar healthBar = null!;
    public SkinnedBodyRenderer skinnedRenderer = null!;
    public Color greyColor = new(0.42f, 0.42f, 0.44f);
    public float _maxHealth = 100f;
    public Template[] bloodEffects = [];

    protected float _currentHealth;
    protected Material _material = null!;
    protected RoutineHandle? _recolourRoutine;
    protected bool _isDamagedOverTime;
    protected bool _isAlive;

    private float _currentAlpha;
    private RoutineHandle? _fadeOutRoutine;

    // Made with the fighter: the fade takes over from the grey blend mid-play, where nothing may make garbage.
    private RoutineHandle? _fadeOutSpare;
    private IEnumerator? _fadeOut;

    public Entity() => _isAlive = true;

    /// <summary>Raised on every death path; the enemy's limbs let go of the body on it.</summary>
    public Action? OnEnemyDestruction;

    public float CurrentHealth => _currentHealth;

    public bool IsAlive => _isAlive;

    public float CurrentAlpha => _currentAlpha;

    protected override void Start()
    {
        _currentAlpha = 1f;
        _currentHealth = _maxHealth;

        // Each fighter recolours its own copy, leaving the others untouched.
        _material = skinnedRenderer.Material;
        _fadeOutSpare = SpareRoutine();
        _fadeOut = FadeOut();
    }

    /// <summary>The head came off: instant death unless this is a boss.</summary>
    public virtual void HeadHit(float damage)
    {
        _ = damage;
        if (!IsBoss)
        {
            _currentHealth = 0f;
            Quests.OnMakeHeadShot?.Invoke(Quests.MakeHeadShot);
            OnEnemyDestruction?.Invoke();
            if (_isAlive)
            {
                _isAlive = false;
                HeadShotDeath();
            }
        }

        healthBar.UpdateParams(_currentHealth, _maxHealth);
    }

    /// <summary>The once-only steps of a death by head hit, after the alive flag is cleared.</summary>
    protected virtual void HeadShotDeath()
    {
        Quests.OnKillEnemy?.Invoke(Quests.KillEnemy);
        GameManager.OnEnemyDefeat?.Invoke(SceneObject);
        DeathTail();
    }

    /// <summary>A random entry of the blood effects, shown at a point and removed after 1.6 s.</summary>
    public void ShowBlood(System.Numerics.Vector3 position)
    {
        if (bloodEffects.Length == 0)
        {
            return;
        }

        var effect = Instantiate(bloodEffects[Random.Range(0, bloodEffects.Length)], position);

        // Blood spilt on a level goes with it, so none lingers on the next one.
        if (Transform.Root.SceneObject.GetComponent<Level>() is { } level)
        {
            effect.Transform.SetParent(level.Transform);
        }

        Destroy(effect, BloodLifetime);
    }

    public const float BloodLifetime = 1.6f;

    protected bool IsBoss => SceneObject.CompareTag(FightNames.Boss);

    /// <summary>The steps every recolouring death shares: the grey blend and the death sound.</summary>
    protected void DeathTail()
    {
        _recolourRoutine = StartRoutine(Recolour(_material.GetColor(Material.BaseColor), greyColor, 0f));
        if (Options.Instance?.IsMusicOn == true)
        {
            GetComponent<SoundSource>()?.Play();
        }
    }

    protected IEnumerator Recolour(Color from, Color to, float progress)
    {
        healthBar.Hide();
        while (true)
        {
            var current = _material.GetColor(Material.BaseColor);
            if (SquaredDistance(current, to) < ColourMatchThreshold)
            {
                StopRoutine(_recolourRoutine);
                _fadeOutRoutine = StartRoutine(_fadeOut ?? FadeOut(), _fadeOutSpare);
                _fadeOut = null;
                yield break;
            }

            var t = Math.Clamp(progress, 0f, 1f);
            _material.SetColor(Material.BaseColor, new Color(
                from.R + ((to.R - from.R) * t),
                from.G + ((to.G - from.G) * t),
                from.B + ((to.B - from.B) * t),
                from.A + ((to.A - from.A) * t)));
            progress += 1.5f * Clock.FixedDeltaTime;
            yield return null;
        }
    }

    private IEnumerator FadeOut()
    {
        while (true)
        {
            if (_currentAlpha <= 0f)
            {
                StopRoutine(_fadeOutRoutine);
                Destroy(SceneObject);
                yield break;
            }

            _currentAlpha -= 0.5f * Clock.FixedDeltaTime;
            _material.SetColor(Material.BaseColor, new Color(greyColor.R, greyColor.G, greyColor.B, _currentAlpha));
            yield return null;
        }
    }

    private static float SquaredDistance(Color a, Color b)
    {
        var (r, g, bl, al) = (a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        return (r * r) + (g * g) + (bl * bl) + (al * al);
    }
}
