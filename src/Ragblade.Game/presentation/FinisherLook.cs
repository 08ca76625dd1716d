using Ragblade.Engine.Rendering;

namespace Ragblade.Game;

/// <summary>The particle bursts of a finisher and the sprite of a paid coin, handed in by whoever builds the scene's look.</summary>
public sealed record FinisherLook(Func<ParticleSettings> Coins, Func<ParticleSettings> Confetti, string CoinSprite);
