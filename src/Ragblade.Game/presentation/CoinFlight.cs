using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// Coins paid fly from the middle of the screen to the HUD's coin counter, a handful for a
/// payment, one after another along a short arc. The counter already shows the new total: this
/// only draws where the money went. Rebuilt after a scene load took its canvas away.
/// </summary>
public sealed class CoinFlight : IDisposable
{
    public const float FlightTime = 0.6f;
    public const float Stagger = 0.06f;

    private readonly Runtime _runtime;
    private readonly string _sprite;
    private readonly List<(Image Coin, Vector2 From, Vector2 To, float Age)> _flying = [];
    private SceneObject? _canvas;
    private int? _lastCoins;

    public CoinFlight(Runtime runtime, string coinSprite)
    {
        _runtime = runtime;
        _sprite = coinSprite;
        GameManager.OnCurrencyChanging += OnCurrency;
    }

    /// <summary>Coins still on their way.</summary>
    public int InFlight => _flying.Count;

    public void Dispose() => GameManager.OnCurrencyChanging -= OnCurrency;

    /// <summary>Sends a handful of coins for <paramref name="amount"/> toward the counter, if one is shown.</summary>
    public void Pay(int amount)
    {
        if (amount <= 0 || Counter() is not { } to || _runtime.ScreenLayer.Sprites.Get(_sprite) is not { } sprite)
        {
            return;
        }

        var canvas = Canvas();
        var middle = new Vector2(_runtime.Display.Width, _runtime.Display.Height) * 0.5f / Scale(canvas);
        var count = Math.Clamp(amount / 10, 3, 10);
        for (var i = 0; i < count; i++)
        {
            var spread = new Vector2(((i % 5) - 2) * 26f, ((i / 5) - 0.5f) * 30f);
            var coin = canvas.AddIcon("flying coin", sprite, Anchors.BottomLeft, new Vector2(54f), middle + spread);
            _flying.Add((coin, middle + spread, to, -i * Stagger));
        }
    }

    /// <summary>One frame; while <paramref name="waiting"/> (a held moment before its panel) the coins wait unseen.</summary>
    public void Advance(float realSeconds, bool waiting = false)
    {
        // The payments are told apart from the total the fight began with.
        _lastCoins ??= _runtime.FindObjectOfType<GameManager>()?.GetCurrency()[0];
        for (var i = _flying.Count - 1; i >= 0; i--)
        {
            var (coin, from, to, age) = _flying[i];
            if (waiting && !coin.IsDestroyed)
            {
                coin.SceneObject.SetActive(false);
                continue;
            }

            age += realSeconds;
            if (coin.IsDestroyed || age >= FlightTime)
            {
                if (!coin.IsDestroyed)
                {
                    _runtime.Destroy(coin.SceneObject);
                }

                _flying.RemoveAt(i);
                continue;
            }

            var t = Math.Clamp(age / FlightTime, 0f, 1f);
            var eased = t * t * (3f - (2f * t));

            // A short arc: up and over before it drops into the counter.
            var at = Vector2.Lerp(from, to, eased) + new Vector2(0f, 120f * MathF.Sin(eased * MathF.PI));
            coin.SceneObject.GetComponent<ScreenRect>()!.AnchoredPosition = at;
            coin.SceneObject.SetActive(age >= 0f);
            var size = 1f - (0.35f * eased);
            coin.Transform.LocalScale = new Vector3(size, size, 1f);
            _flying[i] = (coin, from, to, age);
        }
    }

    private void OnCurrency(int coins, int crystals, int hammers, int keys)
    {
        _ = (crystals, hammers, keys);
        if (_lastCoins is { } last && coins > last)
        {
            Pay(coins - last);
        }

        _lastCoins = coins;
    }

    /// <summary>The coin counter's middle in this canvas's units, while the HUD shows it (not faded out under the shop or the chests).</summary>
    private Vector2? Counter()
    {
        if (_runtime.FindObjectOfType<GameScreen>()?._coinsText is not { } text || !text.SceneObject.ActiveInHierarchy || DrawnFade.Of(text.SceneObject).Alpha <= 0f)
        {
            return null;
        }

        foreach (var item in _runtime.ScreenLayer.Layout())
        {
            if (item.Element == text.SceneObject)
            {
                // The counter's icon sits at the pill's left end; aim a little left of the number.
                return (item.ToScreen(item.LocalRect.Center) / Scale(Canvas())) - new Vector2(40f, 0f);
            }
        }

        return null;
    }

    private SceneObject Canvas()
    {
        if (_canvas is { IsDestroyed: false })
        {
            return _canvas;
        }

        _flying.Clear();
        _canvas = _runtime.CreateCanvas("Coin flight", 30);
        return _canvas;
    }

    private float Scale(SceneObject canvas) => canvas.GetComponent<Canvas>()!.ScaleFor(_runtime.Display.Width, _runtime.Display.Height);
}
