/*
 * Breaks a crate into its child planks and fades them out. Awake gathers the direct children that
 * carry a rigid body, along with their materials, and readies the fade routine. A hard contact or
 * the player's weapon leads from OnCollisionEnter to DestroyBox, which disables the shell, frees
 * the planks and starts FadeOut. That routine ends by destroying the whole object.
 */
using System.Collections;
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>A crate that bursts into loose planks at a hard knock or any touch of the weapon, then fades away.</summary>
public class WoodenBox : Obstacle, ICollisionListener
{
    public const float BreakForce = 4000f;
    public const float BurstForce = 2500f;
    public const float BurstRadius = 5f;
    public const float BurstLift = 1f;

    public List<Rigidbody> _rigidParts = [];
    public Material[] materials = [];
    public bool _isDestroyed;
    public float _fadingTime = 5f;
    public Rigidbody? _rigid;

    // The fade after the burst, made with the box: a box bursting mid-fight makes no garbage.
    private IEnumerator? _fadeOut;
    private Ragblade.Engine.Timing.RoutineHandle? _fadeOutSpare;

    protected override void Awake()
    {
        // Overwrites any threshold set through ForceToDestroy before this runs.
        _forceToDestroy = BreakForce;
        _rigidParts = [];
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.GetComponent<Rigidbody>() is { } plank)
            {
                _rigidParts.Add(plank);
            }
        }

        _rigid = GetComponent<Rigidbody>();
        // Throws if a plank has no renderer.
        materials = [.. _rigidParts.Select(plank => plank.GetComponent<Renderer>()!.Material)];
        _fadeOut = FadeOut();
        _fadeOutSpare = SpareRoutine();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_isDestroyed)
        {
            return;
        }

        var other = collision.OtherBody?.SceneObject ?? collision.Other;
        if (collision.ContactForce() > _forceToDestroy || other.CompareTag(FightNames.PlayerWeapon))
        {
            DestroyBox(collision.ContactForce(), other.Transform.Position);
        }
    }

    /// <summary>
    /// The burst spreads from point, which on a collision is the other object's position, not the
    /// contact spot; force does not change its strength.
    /// </summary>
    public void DestroyBox(float force, Vector3 point)
    {
        _ = force;
        _isDestroyed = true;
        if (GetComponent<BoxCollider>() is { } shell)
        {
            shell.Enabled = false;
        }

        if (_rigid is not null)
        {
            _rigid.IsKinematic = true;
        }

        foreach (var plank in _rigidParts)
        {
            // Released before the push, because a kinematic body does not respond to forces.
            plank.IsKinematic = false;
            plank.AddExplosionForce(BurstForce, point, BurstRadius, BurstLift, ForceMode.Force);
        }

        StartRoutine(_fadeOut ?? FadeOut(), _fadeOutSpare);
        _fadeOut = null;
    }

    public IEnumerator FadeOut()
    {
        while (true)
        {
            // The first material decides for all, since each loses the same alpha per frame; with
            // no planks the box goes at once.
            if (materials.Length == 0 || materials[0].Color.A <= 0f)
            {
                Destroy(SceneObject);
                yield break;
            }

            // With a fading time of 5, steps totalling one second take 0.2 off the alpha, so
            // planks starting at 1 last about five seconds.
            var step = Clock.StepThisFrame / _fadingTime;
            foreach (var material in materials)
            {
                var colour = material.Color;
                material.Color = colour with { A = colour.A - step };
            }

            yield return null;
        }
    }
}
