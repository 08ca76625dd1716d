using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Keeps the level camera at a fixed offset from the current fighter's pelvis; never turns it.</summary>
public sealed class CameraFollow : Component
{
    public Vector3 distance = new(0f, 2.5f, -16f);

    private SceneObject? _player;
    private bool _isFollow;

    public SceneObject? Followed => _player;

    protected override void Start() => Player.OnPlayerCreating += InitializePlayer;

    protected override void OnDestroy() => Player.OnPlayerCreating -= InitializePlayer;

    public void InitializePlayer(Player player)
    {
        _player = player.FollowedBody();
        _isFollow = true;
    }

    protected override void Update() => Follow();

    // After the fighter has moved this frame, so the picture does not lag a frame behind.
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        // A fighter already gone leaves the camera where it is until the next one arrives.
        if (_isFollow && _player is { IsDestroyed: false })
        {
            Transform.Position = _player.Transform.Position + distance;
        }
    }
}
