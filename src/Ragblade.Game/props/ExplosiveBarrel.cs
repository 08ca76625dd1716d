using System.Collections;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;

namespace Ragblade.Game;

/// <summary>
/// Blows up at any touch of the player's weapon or a hard enough knock; the blast only pushes,
/// and the bodies it flings do the hurting when they land.
/// </summary>
public class ExplosiveBarrel : Obstacle, ICollisionListener
{
    public const float BlastImpulse = 40f;
    public const float BlastRadius = 3f;
    public const float BlastLift = 1f;
    public const float SlowMotionDelay = 0.3f;
    public const float SlowMotionPower = 0.8f;
    public const float EffectLifetime = 5f;

    public Template explosionEffect = null!;
    public float _range = 4.5f;

    private bool _hasExploded;
    private readonly List<Collider> _found = [];
    private Action? _leaveWorld;

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.OtherBody?.SceneObject ?? collision.Other;
        if (other.CompareTag(FightNames.PlayerWeapon) || collision.ContactForce() >= _forceToDestroy)
        {
            BlowUp();
        }
    }

    public void BlowUp()
    {
        // Two contacts in one step would otherwise blow it up twice.
        if (_hasExploded)
        {
            return;
        }

        _hasExploded = true;
        var centre = Transform.Position;
        Runtime.Physics.OverlapSphere(centre, _range, _found);
        foreach (var collider in _found)
        {
            if (collider.SceneObject.CompareTag(FightNames.Ground))
            {
                continue;
            }

            collider.GetComponent<Rigidbody>()?.AddExplosionForce(BlastImpulse, centre, BlastRadius, BlastLift, ForceMode.Impulse);
        }

        var at = Transform.ChildCount > 0 ? Transform.GetChild(0).Position : centre;
        var effect = Instantiate(explosionEffect, at);

        // Like blood, an explosion goes with its level: its slow motion must not reach the next one.
        if (Transform.Root.SceneObject.GetComponent<Level>() is { } level)
        {
            effect.Transform.SetParent(level.Transform);
        }

        // The barrel is gone before the slow motion comes, so the wait lives on the effect.
        effect.AddComponent<RoutineHost>().StartRoutine(SlowMoDelay());
        Options.Instance?.Vibrate(VibrationType.defeat);
        if (Options.Instance?.IsMusicOn == true)
        {
            effect.GetComponent<SoundSource>()?.Play();
        }

        Destroy(effect, EffectLifetime);
        Destroy(SceneObject);

        // Out of the world once the step's contacts are all in: the later steps of a long frame
        // must not bounce the flung bodies off a barrel that is gone.
        Runtime.Physics.AfterStepCallbacks(_leaveWorld ??= LeaveWorld);
    }

    private void LeaveWorld()
    {
        SceneObject.GetComponentsInChildren(_found);
        foreach (var collider in _found)
        {
            collider.Enabled = false;
        }

        _found.Clear();
    }

    public static IEnumerator SlowMoDelay()
    {
        yield return new WaitForSeconds(SlowMotionDelay);
        GameManager.ActivateSlowMotion?.Invoke(SlowMotionPower);
    }
}
