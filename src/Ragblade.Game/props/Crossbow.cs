using System.Numerics;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;

namespace Ragblade.Game;

/// <summary>A trap that shoots a bolt along its sight line whenever something on its target layer crosses it.</summary>
public class Crossbow : Component
{
    public const int TargetLayer = 3;
    public const float ReloadTime = 1f;
    public static readonly Vector3 BoltScale = new(2f, 2f, 2f);

    public Template crossbowBolt = null!;
    public bool _isReady = true;
    public RaycastHit hit;
    public SoundSource? audio;
    public int layerMask = 1 << TargetLayer;

    private RoutinePool<AfterSeconds>? _reloads;

    protected override void Start()
    {
        audio = GetComponent<SoundSource>();
        _reloads = Reloads();
    }

    protected override void FixedUpdate()
    {
        if (!_isReady)
        {
            return;
        }

        var forward = Transform.Forward with { Z = 0f };
        if (forward.LengthSquared() < 1e-8f)
        {
            // Aimed into the screen: the sight line has no direction in the playing plane.
            return;
        }

        if (Runtime.Physics.Raycast(Transform.Position, Vector3.Normalize(forward), out hit, float.PositiveInfinity, layerMask))
        {
            Shot();
            _isReady = false;
        }
    }

    public void Shot()
    {
        var bolt = Instantiate(crossbowBolt, Transform.Position, Transform.Rotation, Transform.Parent);
        bolt.Transform.LocalScale = BoltScale;
        if (audio is not null && Options.Instance?.IsMusicOn == true)
        {
            audio.Play();
        }

        var reloads = _reloads ??= Reloads();
        reloads.Start(reloads.Free().Begin());
    }

    // Made ahead: a trap fires again and again mid-play, where nothing may make garbage; ready
    // again after the reload time.
    private RoutinePool<AfterSeconds> Reloads() => new(this, () => new AfterSeconds(ReloadTime, () => _isReady = true), madeAhead: 1);
}
