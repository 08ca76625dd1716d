using Ragblade.Engine.Physics;

namespace Ragblade.Game.Scenes;

/// <summary>
/// Masses and joint stiffness of the ragdolls. The fighter is light so the drag pull (5500) and
/// the weapon speed (1000) throw it about briskly; enemies are a little heavier and stand firmer.
/// </summary>
public static class FighterTuning
{
    /// <summary>The fighter's limbs and weapon: the layer crossbows watch.</summary>
    public const int FighterLayer = Crossbow.TargetLayer;
    public const int EnemyLayer = 9;

    public const float PelvisMass = 2.5f;
    public const float SpineMass = 3f;
    public const float HeadMass = 1f;
    public const float UpperArmMass = 0.5f;
    public const float LowerArmMass = 0.45f;
    public const float UpperLegMass = 1.4f;
    public const float LowerLegMass = 1.1f;
    public const float WeaponMass = SwordSwing.StandingWeaponMass;

    /// <summary>
    /// The weapon's speed factor, below the usual 1000: at 1000 a drag throws the fighter at
    /// 17 m/s, across the whole picture in a second; at 550 it flies at about 9 m/s and stays
    /// where the player can steer it.
    /// </summary>
    public const float WeaponSpeed = 550f;

    /// <summary>Air drag on the fighter's limbs, so a released fighter slows and drops instead of sailing on.</summary>
    public const float LimbDrag = 0.6f;

    public const float FighterHealth = 300f;
    public const float FighterDamage = 50f;
    public const float SwingStroke = 0.45f;

    /// <summary>The pelvis held upright against the world while standing.</summary>
    public static readonly JointTuning Pelvis = new(new JointDrive(1400f, 60f, 3000f));
    public static readonly JointTuning Spine = new(new JointDrive(900f, 30f, 1500f));
    public static readonly JointTuning Neck = new(new JointDrive(250f, 8f, 300f), -40f, 40f);
    public static readonly JointTuning Shoulder = new(new JointDrive(260f, 8f, 320f), -180f, 180f);
    public static readonly JointTuning Elbow = new(new JointDrive(120f, 5f, 160f), -10f, 140f);
    public static readonly JointTuning Grip = new(new JointDrive(220f, 6f, 320f), -180f, 180f);
    public static readonly JointTuning Hip = new(new JointDrive(900f, 30f, 1500f), -40f, 110f);
    public static readonly JointTuning Knee = new(new JointDrive(900f, 30f, 1500f), -120f, 5f);
}

/// <summary>Healths and joint break loads of an enemy kind, so that cuts feel earned.</summary>
public sealed record EnemyTuning(
    float MaxHealth,
    float Damage,
    float Scale,
    float SpineHealth,
    float HeadHealth,
    float ArmHealth,
    float LegHealth,
    float LimbBreakForce)
{
    public static EnemyTuning Plain { get; } = new(100f, 20f, 1f, 150f, 80f, 45f, 70f, 6000f);

    public static EnemyTuning Boss { get; } = new(400f, 40f, 1.45f, 400f, 220f, 120f, 160f, 15000f);
}
