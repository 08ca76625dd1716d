namespace Ragblade.Game.Scenes;

/// <summary>The tuning of the level props.</summary>
internal static class PropTuning
{
    /// <summary>Far below what a thrown enemy lands with, well above a barrel settling on the ground.</summary>
    public const float BarrelBreakForce = 2500f;
    public const float BarrelMass = 6f;
    public const float SawRadius = 0.55f;
    public const float FanPush = 12f;
    public const float BoxSize = 0.9f;
    public const float PlankMass = 2.5f;
    public const float BoltMass = 0.068f;
}
