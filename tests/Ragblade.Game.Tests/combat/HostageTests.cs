/*
 * Follows a hostage from its tied state to its release and checks which touches may free it. The
 * constructor starts listening to the static save event, builds the hostage at the origin and runs
 * one frame, and this happens anew for each test. Tests then call the trigger handler with a
 * tagged collider, send a moving body through the hostage, or release it directly, and look at the
 * bonds, the spine, the animator and the list of saved numbers. The camera-facing cloud is tested
 * here too.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.combat;

/// <summary>The real hostage template in an empty scene, touched by tagged colliders.</summary>
public sealed class HostageTests : IDisposable
{
    private readonly EmptyScene _scene = new();
    private readonly List<int> _saved = [];
    private readonly SceneObject _root;
    private readonly Hostage _hostage;

    public HostageTests()
    {
        Quests.OnSaveHostage += _saved.Add;
        _root = HostageBuild.Build(Runtime, new Palette(), Vector3.Zero);
        _hostage = _root.GetComponent<Hostage>()!;
        Frame();
    }

    public void Dispose()
    {
        // This makes a new delegate, but delegates with the same target and method are equal, so
        // it removes the one added in the constructor. That holds only while _saved stays the same
        // list.
        Quests.OnSaveHostage -= _saved.Add;
        _scene.Dispose();
    }

    private Runtime Runtime => _scene.Runtime;

    private MemoryLogSink Log => _scene.Log;

    private void Frame(int count = 1) => _scene.Frame(count);

    private Collider Touching(string tag)
    {
        var obj = Runtime.CreateObject("toucher");
        obj.Tag = tag;
        // Off to the side of the hostage at the origin, so that the handler call made by the test
        // is the contact under test, not an overlap found by physics.
        obj.Transform.Position = new Vector3(5f, 5f, 0f);
        return obj.AddComponent<SphereCollider>();
    }

    private SceneObject Spine => _hostage.spine!;

    [Fact]
    public void A_tied_hostage_keeps_its_arms_and_body_still()
    {
        Frame(30);

        Assert.False(_root.GetComponent<SwordSwing>()!.IsActive);
        Assert.False(Spine.ActiveSelf);
        Assert.True(_hostage.IsTied);
    }

    [Theory]
    [InlineData(FightNames.Player)]
    [InlineData(FightNames.EnemyWeapon)]
    [InlineData("Untagged")]
    public void Only_the_players_weapon_frees_a_hostage_other_touches_are_only_logged(string tag)
    {
        _hostage.OnTriggerEnter(Touching(tag));
        // The extra frames give a release that was wrongly started time to show in the checks
        // below.
        Frame(60);

        Assert.Contains(tag, Log.Plain);
        Assert.True(_hostage.IsTied);
        Assert.Empty(_saved);
        Assert.All(_hostage.toDestroy, bond => Assert.False(bond.IsDestroyed));
        Assert.False(Spine.ActiveSelf);
    }

    [Fact]
    public void The_weapon_cuts_the_bonds_and_the_stand_up_hands_the_body_to_physics()
    {
        // Kept in a local so that the bonds can still be checked, whatever the release does to the
        // hostage's own field.
        var bonds = _hostage.toDestroy;
        var weapon = Touching(FightNames.PlayerWeapon);

        _hostage.OnTriggerEnter(weapon);
        Frame();

        Assert.Equal([5], _saved);
        Assert.False(_hostage.IsTied);
        Assert.All(bonds, bond => Assert.True(bond.IsDestroyed));
        Assert.True(_root.GetComponent<Animator>()!.IsInState(Hostage.StandUpTrigger));
        // One frame after the cut the spine is still inactive: physics takes the body over only
        // when the stand-up has run its time.
        Assert.False(Spine.ActiveSelf);

        // A second touch during the stand-up must not count again, so the saved list still holds a
        // single 5 afterwards.
        _hostage.OnTriggerEnter(weapon);
        // Seconds become frames at 50 a second; the cast drops a fraction and the five spare
        // frames make up for it. A time of 1.5 s would give 80 frames.
        Frame((int)(HostageBuild.StandUpTime * 50f) + 5);

        Assert.Equal([5], _saved);
        Assert.True(Spine.ActiveSelf);
        Assert.False(Spine.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(_root.GetComponent<Animator>()!.Enabled);
        Assert.True(_root.GetComponent<SwordSwing>()!.IsActive);
        Assert.False(_root.Transform.Find("figure")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_weapon_body_passing_through_the_hostage_frees_it()
    {
        var blade = Touching(FightNames.PlayerWeapon);
        var body = blade.SceneObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Replaces the spot given by Touching. At 50 frames a second, 40 frames at speed 6 cover
        // 4.8 units, from X = -2 to 2.8, right across the hostage; without gravity the blade keeps
        // its height of 0.8.
        blade.Transform.Position = new Vector3(-2f, 0.8f, 0f);
        body.Velocity = new Vector3(6f, 0f, 0f);

        Frame(40);

        Assert.Equal([5], _saved);
    }

    [Fact]
    public void Without_bonds_the_release_still_stands_up_and_counts()
    {
        _hostage.toDestroy = [];

        _hostage.OnTriggerEnter(Touching(FightNames.PlayerWeapon));
        Frame((int)(HostageBuild.StandUpTime * 50f) + 5);

        Assert.Equal([5], _saved);
        Assert.True(Spine.ActiveSelf);
    }

    [Fact]
    public void The_freed_hostage_stands_on_the_ground_with_swinging_arms()
    {
        var ground = Runtime.CreateObject("ground");
        // A box one unit high centred at -0.5 has its top at Y = 0, the height the hostage was
        // built at.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 3f);
        var shoulder = _root.GetComponent<SwordSwing>()!._handLeft!;

        _hostage.Release();
        Frame(100);
        // Two samples ten frames apart show that the target is still moving, which a single
        // reading could not.
        var first = shoulder.TargetRotation.X;
        Frame(10);

        Assert.InRange(Spine.Transform.Position.Y, 0.6f, 1.2f);
        Assert.NotEqual(first, shoulder.TargetRotation.X);
    }

    [Fact]
    public void The_cloud_turns_its_front_to_the_main_camera_and_rests_without_one()
    {
        // This half must come before the camera is created, since it checks that the rotation
        // stays as it was when there is nothing to face.
        var unseen = _root.GetComponentInChildren<HostageCloud>()!;
        var resting = unseen.Transform.Rotation;
        unseen.AlignCamera();
        Assert.Equal(resting, unseen.Transform.Rotation);

        var camera = Runtime.CreateObject("camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(4f, 2f, -10f);
        camera.AddComponent<Camera>();
        var cloud = Runtime.CreateObject("cloud");
        cloud.Transform.Position = new Vector3(0f, 2f, 0f);
        cloud.AddComponent<HostageCloud>();
        // Here the frame itself has to turn the cloud; AlignCamera is not called by hand as it was
        // above.
        Frame();

        var towardCamera = Vector3.Normalize(camera.Transform.Position - cloud.Transform.Position);
        var front = cloud.Transform.Forward;
        Assert.True(Vector3.Distance(towardCamera, front) < 1e-3f, $"front {front}, camera {towardCamera}");
    }
}
