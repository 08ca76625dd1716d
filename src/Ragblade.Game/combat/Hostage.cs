using Ragblade.Engine.Animation;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// A tied character that the player's weapon cuts free: the bonds go, it stands up, a saved
/// hostage is counted, and at the end of the stand-up its body is handed to physics.
/// </summary>
public class Hostage : Component, ITriggerListener
{
    public const string StandUpTrigger = "standUp";

    public SceneObject[] toDestroy = [];
    public SceneObject? spine;

    private Animator? _animator;
    private SwordSwing? _swordSwing;
    private bool _isTied = true;

    public bool IsTied => _isTied;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _swordSwing = GetComponent<SwordSwing>();
        // Tied hands do not swing.
        _swordSwing?.DisableSwing();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!_isTied)
        {
            return;
        }

        Log.Info(other.SceneObject.Tag);
        if (other.SceneObject.CompareTag(FightNames.PlayerWeapon))
        {
            Release();
            _isTied = false;
        }
    }

    public void Release()
    {
        foreach (var bond in toDestroy)
        {
            Destroy(bond);
        }

        _animator?.SetTrigger(StandUpTrigger);
        Quests.OnSaveHostage?.Invoke(5);
    }

    /// <summary>Called by the end of the stand-up clip.</summary>
    public void TriggerAnimation()
    {
        if (_animator is not null)
        {
            _animator.Enabled = false;
        }

        if (spine is not null)
        {
            spine.SetActive(true);
            if (spine.GetComponent<Rigidbody>() is { } body)
            {
                body.IsKinematic = false;
            }
        }

        _swordSwing?.EnableSwing();
    }
}
