using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;
using Ragblade.Game.LocalServices;

namespace Ragblade.Game;

/// <summary>
/// The window's effects around a fight: the drawn camera's framing, the finisher after the last
/// kill, the held moment of a death, hit flashes, the red edge, hit-stops and call-outs. It reads
/// the game and writes only draw-only state (the camera's drawn shift, draw-only fades and glows,
/// the runtime's presentation), so the rules run the same with it or without it.
/// Advanced once a frame with real seconds, after the game's frame.
/// </summary>
public sealed class FightPresentation : IDisposable
{
    /// <summary>The freeze on a weapon's hit, in real seconds.</summary>
    public const float HitStop = 0.05f;

    /// <summary>How long a hit on the fighter glows, in real seconds.</summary>
    public const float FlashTime = 0.3f;

    private static readonly Color FlashColor = new(1f, 0.25f, 0.2f, 1f);
    private static readonly Color EdgeColor = new(0.85f, 0.05f, 0.05f, 1f);

    /// <summary>Half an enemy health bar's width in metres, a little over for the big ones.</summary>
    private const float BarReach = 0.5f;

    private readonly Runtime _runtime;
    private readonly ViewFraming _framing = new();
    private readonly FightHud _hud;
    private readonly List<Rigidbody> _parts = [];
    private Player? _fighter;
    private GameManager? _game;
    private Level? _level;
    private Beat? _beat;
    private float _beatTime;
    private Vector2 _focus;
    private Vector2 _lastEnemy;
    private bool _wasComplete;
    private bool _wasDefeated;
    private float _lastHealth;
    private float _flash;
    private float _hitStop;
    private bool _hitStopRequested;

    public FightPresentation(Runtime runtime, FinisherLook look)
    {
        _runtime = runtime;
        _hud = new FightHud(runtime, look);
        Coins = new CoinFlight(runtime, look.CoinSprite);
        GameManager.ActivateSlowMotion += OnWeaponHit;
        Quests.OnMakeHeadShot += OnHeadShot;
    }

    /// <summary>The held moment under way, if any.</summary>
    public Beat? CurrentBeat => _beat;

    /// <summary>Real seconds into <see cref="CurrentBeat"/>.</summary>
    public float BeatTime => _beatTime;

    public ViewFraming Framing => _framing;

    internal FightHud Hud => _hud;

    /// <summary>Paid coins flying to the counter.</summary>
    public CoinFlight Coins { get; }

    public void Dispose()
    {
        GameManager.ActivateSlowMotion -= OnWeaponHit;
        Quests.OnMakeHeadShot -= OnHeadShot;
        Coins.Dispose();
        _runtime.Presentation.FrameTimeScale = 1f;
        _runtime.Presentation.HoldsInput = false;
        _runtime.Presentation.EdgeGlow = Color.Clear;
    }

    /// <summary>One frame of effects, <paramref name="realSeconds"/> after the last.</summary>
    public void Advance(float realSeconds)
    {
        realSeconds = float.IsFinite(realSeconds) ? Math.Clamp(realSeconds, 0f, 0.25f) : 0f;
        FindFight();
        WatchForBeats();
        var timeScale = AdvanceBeat(realSeconds);
        AdvanceHits(realSeconds);
        if (_hitStop > 0f)
        {
            timeScale = 0f;
        }

        _runtime.Presentation.FrameTimeScale = timeScale;
        _runtime.Presentation.HoldsInput = _beat is { } beat && beat.HoldsInput(_beatTime);
        Frame(realSeconds);

        // The shop and the chests show the coins themselves: the HUD's pill left beside them only
        // doubled them, dimmed, under the shop's close control and the chests' edge.
        var ui = _game?.uiManager;
        var counted = ui?.OpenPanel is UIManager.ShopPanel or UIManager.RewardPanel;
        SetPanelFade(ui?._gameScreen?.GetComponent<GameScreen>()?._coinsText?.Transform.Parent?.SceneObject, counted ? 0f : 1f, 1f);

        // The chests' panel lies over the main screen and counts crystals and keys itself: the
        // main screen's pills only peeked out, dimmed, behind its edge.
        var main = ui?._mainScreen?.GetComponent<MainScreen>();
        SetPanelFade(main?._crystalsText?.Transform.Parent?.SceneObject, counted ? 0f : 1f, 1f);
        SetPanelFade(main?._keysContainer?.SceneObject, counted ? 0f : 1f, 1f);

        // The edge arrows show the way in a fight: over the main screen and its menus they only
        // poked out from under the arena's control.
        var menus = ui?._mainScreen is { ActiveSelf: true } || ui?.OpenPanel is UIManager.ShopPanel or UIManager.QuestsPanel or UIManager.RewardPanel;
        SetPanelFade(_game?.pointerController?.SceneObject, menus ? 0f : 1f, 1f);
        Coins.Advance(realSeconds, _beat is { } held && held.PanelAlpha(_beatTime) < 1f);
        _hud.Advance(realSeconds, _fighter, _game?.uiManager?.OpenPanel is UIManager.ShopPanel or UIManager.QuestsPanel);
    }

    private void FindFight()
    {
        if (_game is null || _game.IsDestroyed)
        {
            _game = _runtime.FindObjectOfType<GameManager>();
        }

        var fighter = _game?.player is { IsDestroyed: false } registered ? registered : null;
        if (fighter != _fighter)
        {
            // A new level or a restart: its picture starts in place, not eased from the last one.
            _fighter = fighter;
            _framing.Reset();
            _beat = null;
            _wasComplete = _game?.IsLevelComplete ?? false;
            _wasDefeated = fighter?.IsGameOver ?? false;
            _lastHealth = fighter?.CurrentHealth ?? 0f;
            _flash = 0f;
        }
    }

    private void WatchForBeats()
    {
        if (_game is null || _fighter is null)
        {
            return;
        }

        var enemies = _game.EnemiesOnLevel;
        if (enemies.Count > 0 && enemies[enemies.Count - 1] is { IsDestroyed: false } last)
        {
            _lastEnemy = PartPosition(last);
        }

        var complete = _game.IsLevelComplete;
        if (complete && !_wasComplete && !_fighter.IsGameOver)
        {
            Start(new Beat(BeatKind.Finisher), _lastEnemy);
            _hud.Burst(new Vector3(_lastEnemy, 0f) + new Vector3(0f, 1f, 0f));
        }

        var defeated = _fighter.IsGameOver;
        if (defeated && !_wasDefeated)
        {
            Start(new Beat(BeatKind.Defeat), Pelvis(_fighter));
        }

        _wasComplete = complete;
        _wasDefeated = defeated;
    }

    private void Start(Beat beat, Vector2 focus)
    {
        _beat = beat;
        _beatTime = 0f;
        _focus = focus;
    }

    private float AdvanceBeat(float realSeconds)
    {
        var ui = _game?.uiManager;
        if (_beat is not { } beat)
        {
            SetPanelFade(ui?._levelCompleteScreen, 1f, 1f);
            SetPanelFade(ui?._gameOverScreen, 1f, 1f);
            SetCardFade(1f);
            return 1f;
        }

        _beatTime += realSeconds;
        var t = _beatTime;
        var panel = beat.Kind == BeatKind.Finisher ? ui?._levelCompleteScreen : ui?._gameOverScreen;
        SetPanelFade(panel, beat.PanelAlpha(t), beat.PanelScale(t));

        // The interstitial the rules asked for waits until the panel is in.
        SetCardFade(t >= beat.Length ? 1f : 0f);
        if (t >= beat.Length + 0.5f)
        {
            _beat = null;
        }

        return beat.TimeScale(t);
    }

    private void AdvanceHits(float realSeconds)
    {
        if (_hitStopRequested)
        {
            _hitStopRequested = false;
            _hitStop = HitStop;
        }
        else
        {
            _hitStop = MathF.Max(0f, _hitStop - realSeconds);
        }

        if (_fighter is not null)
        {
            var health = _fighter.CurrentHealth;
            if (health < _lastHealth - 0.001f)
            {
                _flash = FlashTime;
            }

            _lastHealth = health;
        }

        _flash = MathF.Max(0f, _flash - realSeconds);
        var strength = _flash / FlashTime;
        if (_fighter?.skinnedRenderer is { } body)
        {
            body.DrawnGlow = FlashColor.WithAlpha(0.75f * strength);
        }

        // The edge keeps a faint red while the fighter is low on health.
        var low = _fighter is { } f && f._maxHealth > 0f && f.CurrentHealth < f._maxHealth * 0.35f && !f.IsGameOver ? 0.18f : 0f;
        var edge = MathF.Max(low, 0.6f * strength);
        _runtime.Presentation.EdgeGlow = EdgeColor.WithAlpha(edge);
    }

    private void Frame(float realSeconds)
    {
        if (Camera.FindMain(_runtime) is not { } camera)
        {
            return;
        }

        // The arena's camera frames its own fight: the intro's wide shot of the TVs, then the glide
        // to a follow pose that looks ahead to the bots.
        if (_fighter is null || _game is null || _runtime.ActiveSceneName == SceneNames.Arena)
        {
            camera.DrawnOffset = Vector3.Zero;
            camera.DrawnZoom = 1f;
            return;
        }

        var pelvis = Pelvis(_fighter);
        var ground = _fighter.Transform.Position.Y;
        var nearest = NearestEnemy(pelvis);

        // A far enemy is left to its edge arrow; one with no arrow (a bonus level has none) is
        // framed however far it stands, or the player is left looking at an empty field.
        var reach = nearest is not null && !HasEdgeArrow(nearest) ? float.PositiveInfinity : ViewFraming.EnemyReach;
        var target = ViewFraming.Target(pelvis, ground, nearest is { } n ? PartPosition(n) : null, camera.Aspect, reach);
        if (_beat is { } beat)
        {
            target = ViewFraming.PushedToward(target, _focus, beat.Push(_beatTime));
        }

        // Whoever is in the fight shows whole, head included: a tall enemy on a ledge is not cut
        // off at the top, not even while a death is held on the fighter.
        if (BodyBox(_fighter.SceneObject) is { } fighterBox)
        {
            var (low, high) = fighterBox;
            if (nearest is not null && MathF.Abs(PartPosition(nearest).X - pelvis.X) <= reach && BodyBox(nearest) is { } enemyBox)
            {
                (low, high) = (Vector2.Min(low, enemyBox.Low), Vector2.Max(high, enemyBox.High));
            }

            target = ViewFraming.KeptInFrame(target, low, high, camera.Aspect);
        }

        target = ViewFraming.Clamped(target, Bounds(ground), camera.Aspect);

        _framing.Ease(target, realSeconds);
        var (offset, zoom) = _framing.ToCamera(camera.Transform.Position, camera.Transform.Forward, camera.EffectiveFieldOfView);
        camera.DrawnOffset = offset;
        camera.DrawnZoom = zoom;
    }

    private LevelBounds Bounds(float ground)
    {
        if (_level is null || _level.IsDestroyed || !_level.SceneObject.ActiveInHierarchy)
        {
            _level = _runtime.FindObjectOfType<Level>();
        }

        if (_level is null)
        {
            return default;
        }

        var origin = _level.Transform.Position;
        return new LevelBounds(origin.X + _level.left, origin.X + _level.right, origin.Y + _level.top, ground);
    }

    private bool HasEdgeArrow(SceneObject enemy) => _game?.pointerController is { } arrows && arrows.Pointers.ContainsKey(enemy);

    private SceneObject? NearestEnemy(Vector2 from)
    {
        SceneObject? nearest = null;
        var best = float.MaxValue;
        var enemies = _game!.EnemiesOnLevel;
        for (var i = 0; i < enemies.Count; i++)
        {
            if (enemies[i].IsDestroyed || !enemies[i].ActiveInHierarchy)
            {
                continue;
            }

            var at = PartPosition(enemies[i]);
            var distance = Vector2.DistanceSquared(at, from);
            if (distance < best)
            {
                best = distance;
                nearest = enemies[i];
            }
        }

        return nearest;
    }

    /// <summary>
    /// The box a body fills, its limbs' reach included: every part still joined to it. Null for
    /// one with no parts, or one flung apart beyond any sensible size.
    /// </summary>
    private (Vector2 Low, Vector2 High)? BodyBox(SceneObject body)
    {
        const float reach = 0.25f;
        const float largest = 6f;
        _parts.Clear();
        body.GetComponentsInChildren(_parts);
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (var i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (part.IsDestroyed || part.SceneObject.GetComponent<BreakableBodyPart>() is { IsAttached: false })
            {
                continue;
            }

            var p = part.Transform.Position;
            low = Vector2.Min(low, new Vector2(p.X, p.Y));
            high = Vector2.Max(high, new Vector2(p.X, p.Y));
        }

        _parts.Clear();

        // The bar rides above the head: it counts as part of the body, so it stays clear of the HUD too.
        if (low.X <= high.X && body.GetComponent<Entity>()?.healthBar is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } bar)
        {
            var p = bar.Transform.Position;
            low = Vector2.Min(low, new Vector2(p.X, p.Y));
            high = Vector2.Max(high, new Vector2(p.X, p.Y));
        }

        if (low.X > high.X || high.X - low.X > largest || high.Y - low.Y > largest)
        {
            return null;
        }

        return (low - new Vector2(reach), high + new Vector2(reach));
    }

    private static Vector2 Pelvis(Player fighter)
    {
        var p = fighter.body is { IsDestroyed: false } body ? body.Transform.Position : fighter.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where an enemy is seen: its trunk if it still has one, else its root.</summary>
    private static Vector2 PartPosition(SceneObject enemy)
    {
        var p = enemy.GetComponentInChildren<Rigidbody>() is { IsDestroyed: false } trunk ? trunk.Transform.Position : enemy.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private static void SetPanelFade(SceneObject? panel, float alpha, float scale)
    {
        if (panel is null || panel.IsDestroyed)
        {
            return;
        }

        var fade = panel.GetComponent<DrawnFade>();
        if (fade is null)
        {
            if (alpha >= 1f && scale == 1f)
            {
                return;
            }

            fade = panel.AddComponent<DrawnFade>();
        }

        fade.Alpha = alpha;
        fade.Scale = scale;
    }

    private void SetCardFade(float alpha)
    {
        if (_runtime.FindObjectOfType<AdsOverlay>() is { cardPanel: { } card })
        {
            SetPanelFade(card, alpha, 1f);
        }
    }

    private void OnWeaponHit(float power)
    {
        _ = power;
        _hitStopRequested = true;
    }

    private void OnHeadShot(int questType)
    {
        _ = questType;

        // The word is drawn over the world: where it would hide an enemy's health bar it steps
        // below the fighters, and stays put when both places have one.
        var height = FightHud.CallOutHigh;
        if (BarUnder(FightHud.CallOutHigh) && !BarUnder(FightHud.CallOutLow))
        {
            height = FightHud.CallOutLow;
        }

        _hud.CallOut("HEADSHOT", height);
    }

    /// <summary>Whether a shown enemy health bar lies under the call-out placed at <paramref name="height"/>.</summary>
    private bool BarUnder(float height)
    {
        if (_game is null || Camera.FindMain(_runtime) is not { } camera)
        {
            return false;
        }

        var (low, high) = _hud.CallOutRect(height, camera.PixelWidth, camera.PixelHeight);
        var side = camera.Transform.Right * BarReach;
        var enemies = _game.EnemiesOnLevel;
        for (var i = 0; i < enemies.Count; i++)
        {
            if (enemies[i].IsDestroyed || !enemies[i].ActiveInHierarchy || enemies[i].GetComponent<Entity>()?.healthBar is not { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } bar)
            {
                continue;
            }

            var at = bar.Transform.Position;
            var a = camera.DrawnWorldToScreenPoint(at - side);
            var b = camera.DrawnWorldToScreenPoint(at + side);
            var pad = MathF.Abs(a.X - b.X) * 0.15f;
            if (a.Z > 0f && MathF.Max(a.X, b.X) >= low.X && MathF.Min(a.X, b.X) <= high.X
                && MathF.Max(a.Y, b.Y) + pad >= low.Y && MathF.Min(a.Y, b.Y) - pad <= high.Y)
            {
                return true;
            }
        }

        return false;
    }
}
