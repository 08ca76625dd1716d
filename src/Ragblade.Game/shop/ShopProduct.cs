namespace Ragblade.Game;

/// <summary>The cards of one shop page, in position order.</summary>
public sealed record ShopProduct(ShopCard[] products);
