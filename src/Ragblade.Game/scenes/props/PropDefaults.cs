namespace Ragblade.Game.Scenes;

/// <summary>The built-in tuning of the level props; a level may override some per prop.</summary>
internal static class PropDefaults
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
