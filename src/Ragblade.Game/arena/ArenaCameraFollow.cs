using System.Collections;
using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// The arena camera: glides from its intro pose to the follow pose over the fighter's pelvis,
/// then follows the pelvis exactly at a fixed offset.
/// </summary>
public sealed class ArenaCameraFollow : Component
{
    /// <summary>Closer than this the glide snaps into place and following begins.</summary>
    public const float ArrivalDistance = 0.05f;

    public Vector3 distance;
    public Vector3 rotation;

    private Transform? _player;
    private bool _isFollow;

    // The intro's glide, made with the camera rather than when the intro calls for it.
    private IEnumerator? _alignment;
    private Ragblade.Engine.Timing.RoutineHandle? _alignmentSpare;

    public bool IsFollowing => _isFollow;

    protected override void Start()
    {
        Player.OnPlayerCreating += InitializePlayer;
        _alignment = Alignment();
        _alignmentSpare = SpareRoutine();
    }

    protected override void OnDestroy() => Player.OnPlayerCreating -= InitializePlayer;

    protected override void LateUpdate()
    {
        if (_isFollow && _player is not null)
        {
            Transform.Position = _player.Position + distance;
        }
    }

    public void InitializePlayer(Player player) => _player = player.body.Transform;

    public void StartAlignment()
    {
        StartRoutine(_alignment ?? Alignment(), _alignmentSpare);
        _alignment = null;
    }

    private IEnumerator Alignment()
    {
        var pose = EulerAngles.ToQuaternion(rotation);
        while (true)
        {
            var target = (_player?.Position ?? Vector3.Zero) + distance;
            if (Vector3.Distance(Transform.Position, target) < ArrivalDistance)
            {
                break;
            }

            var dt = Clock.DeltaTime;
            Transform.Position += (target - Transform.Position) * Math.Clamp(dt * 5f, 0f, 1f);
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, pose, Math.Clamp(dt * 6f, 0f, 1f)));
            yield return null;
        }

        Transform.Rotation = pose;
        _isFollow = true;
    }
}
