using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// Runs an arena match: creates the fighter at the spawn point, lists the bots of the container
/// in child order, removes each bot that dies and opens the win screen when none is left. It
/// starts after the bots and the scene's other parts, which must hear the fighter's creation.
/// </summary>
[RunOrder(100)]
public sealed class ArenaManager : Component
{
    public static Action<Player>? OnPlayerCreated;
    public static Action<Bot>? OnBotDeath;

    public UIManager uiManager = null!;
    public Transform enemiesContainer = null!;
    public Transform _playerPosition = null!;
    public Template _playerTemplate = null!;
    public Template? _botTemplate;

    private Player _player = null!;
    private List<Bot> _enemiesList = [];
    private bool _isLost;

    public Player Player => _player;

    public IReadOnlyList<Bot> EnemiesList => _enemiesList;

    protected override void Start()
    {
        _enemiesList = [];
        var fighter = Instantiate(_playerTemplate, _playerPosition.Position);
        _player = fighter.GetComponent<Player>()
            ?? throw new InvalidOperationException($"The fighter template '{_playerTemplate.Name}' has no Player at its root.");
        OnPlayerCreated?.Invoke(_player);
        OnBotDeath += UpdateEnemyList;
        GameManager.OnGameOver += LoseMatch;
        foreach (var child in enemiesContainer.Children)
        {
            if (child.SceneObject.GetComponent<Bot>() is { } bot)
            {
                _enemiesList.Add(bot);
            }
        }
    }

    protected override void OnDestroy()
    {
        OnBotDeath -= UpdateEnemyList;
        GameManager.OnGameOver -= LoseMatch;
    }

    /// <summary>A fallen fighter has lost: bots that still die afterwards do not turn it into a win.</summary>
    public void LoseMatch(bool status)
    {
        _ = status;
        _isLost = true;
    }

    public void UpdateEnemyList(Bot bot)
    {
        // A bot that was never listed (or is already gone) cannot end the match a second time.
        if (!_enemiesList.Remove(bot))
        {
            return;
        }

        Destroy(bot.SceneObject);
        if (_enemiesList.Count == 0 && !_isLost)
        {
            uiManager.Gui_OpenAreaWin();
            _player.body.IsKinematic = true;

            // A fatal hit in the step that felled the last bot is forgiven: the match is won.
            _player.GetInvincibility(false);
        }
    }
}
