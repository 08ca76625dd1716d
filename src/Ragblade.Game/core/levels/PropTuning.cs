namespace Ragblade.Game.Levels;

/// <summary>
/// A level's own values for one prop; an unset value keeps the prop's built-in one. Damage is
/// for saws and spikes, the break force for barrels, push and reach for fans.
/// </summary>
public readonly record struct PropTuning
{
    public float? Damage { get; init; }

    public float? BreakForce { get; init; }

    public float? Push { get; init; }

    public float? Reach { get; init; }

    /// <summary>A fan that blows toward −x instead of +x.</summary>
    public bool FacesLeft { get; init; }
}
