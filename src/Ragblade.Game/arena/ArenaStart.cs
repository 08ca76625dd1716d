/*
 * Relays the intro's calls to the TV animator, the camera, the platform objects and the start
 * event that sets the bots and their weapons moving. The fighter arrives by event: ArenaManager
 * raises OnPlayerCreated in its own Start, at run order 100, so this component has to subscribe
 * before then.
 */
using Ragblade.Engine.Animation;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>The four steps the arena's intro animation calls: hide the TV, move the camera, drop the platform, start.</summary>
public sealed class ArenaStart : Component
{
    public const string HideTrigger = "hide";

    public Animator? _animatorTV;
    public ArenaCameraFollow _arenaCameraFollow = null!;
    public SceneObject[] platformObjects = [];

    private Player? _player;

    public Player? Fighter => _player;

    protected override void Start() => ArenaManager.OnPlayerCreated += InitializePlayer;

    protected override void OnDestroy() => ArenaManager.OnPlayerCreated -= InitializePlayer;

    public void InitializePlayer(Player player) => _player = player;

    public void HideTV() => _animatorTV?.SetTrigger(HideTrigger);

    public void MoveCamera() => _arenaCameraFollow.StartAlignment();

    public void RemovePlatform()
    {
        foreach (var platform in platformObjects)
        {
            // Null entries and platforms already destroyed are skipped.
            if (platform is { IsDestroyed: false })
            {
                Destroy(platform);
            }
        }
    }

    public void StartArena() => GameManager.OnGameStart?.Invoke(true);
}
