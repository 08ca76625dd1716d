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

    // And the grey blend before it, started at the death, as often as fighters fall.
    private RoutineHandle? _recolourSpare;
    private Recolouring? _recolouring;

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
        _recolourSpare = SpareRoutine();
        _recolouring = new Recolouring(this);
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
        // A blend still running (a death on a death) keeps its own and the new one takes another.
        var blend = _recolouring is not null && _recolourRoutine is not { IsRunning: true } ? _recolouring : new Recolouring(this);
        _recolourRoutine = StartRoutine(blend.Begin(_material.GetColor(Material.BaseColor), greyColor, 0f), _recolourSpare);
        if (Options.Instance?.IsMusicOn == true)
        {
            GetComponent<SoundSource>()?.Play();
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

            _currentAlpha -= 0.5f * Clock.StepThisFrame;
            _material.SetColor(Material.BaseColor, new Color(greyColor.R, greyColor.G, greyColor.B, _currentAlpha));
            yield return null;
        }
    }

    private static float SquaredDistance(Color a, Color b)
    {
        var (r, g, bl, al) = (a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        return (r * r) + (g * g) + (bl * bl) + (al * al);
    }

    /// <summary>The blend from the living colour to grey, a step a frame, then the fade takes over.</summary>
    private sealed class Recolouring(Entity entity) : IEnumerator
    {
        private Color _from;
        private Color _to;
        private float _progress;
        private bool _begun;

        public object? Current => null;

        public Recolouring Begin(Color from, Color to, float progress)
        {
            (_from, _to, _progress, _begun) = (from, to, progress, false);
            return this;
        }

        public bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                entity.healthBar.Hide();
            }

            var current = entity._material.GetColor(Material.BaseColor);
            if (SquaredDistance(current, _to) < ColourMatchThreshold)
            {
                entity.StopRoutine(entity._recolourRoutine);
                entity._fadeOutRoutine = entity.StartRoutine(entity._fadeOut ?? entity.FadeOut(), entity._fadeOutSpare);
                entity._fadeOut = null;
                return false;
            }

            var t = Math.Clamp(_progress, 0f, 1f);
            entity._material.SetColor(Material.BaseColor, new Color(
                _from.R + ((_to.R - _from.R) * t),
                _from.G + ((_to.G - _from.G) * t),
                _from.B + ((_to.B - _from.B) * t),
                _from.A + ((_to.A - _from.A) * t)));
            _progress += 1.5f * entity.Clock.StepThisFrame;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
