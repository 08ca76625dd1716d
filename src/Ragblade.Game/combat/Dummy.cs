namespace Ragblade.Game;

/// <summary>A training dummy: an enemy kind of its own for the levels, with the plain enemy model.</summary>
public class Dummy : Enemy
{
}
