/*
 * Builds a saw as a post with a hub on top, where the hub holds the sphere collider and the Saw
 * component and a child blade holds the spinning parts. Only the blade turns, so the collider and
 * the cap stay still. The drawn sizes derive from PropDefaults.SawRadius, except for the teeth's
 * own size and the cap. Nothing here sets a body, and the post has no collider.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>The spinning saw on its post.</summary>
internal static class SawBuild
{
    // The cutting edge is the collider's round rim.
    public static SceneObject Create(Runtime rt, PropLook look)
    {
        var root = rt.CreateObject("saw");
        var post = rt.CreateObject("post", root.Transform);
        SceneParts.AddBox(post, new Vector3(0.16f, 0.5f, 0.16f), look.Iron).Center = new Vector3(0f, 0.25f, 0f);
        var hub = rt.CreateObject("hub", root.Transform);
        hub.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        hub.AddComponent<SphereCollider>().Radius = PropDefaults.SawRadius;
        hub.AddComponent<Saw>();
        var blade = rt.CreateObject("blade", hub.Transform);
        // One and a half turns a second; the sign sets the way round.
        blade.AddComponent<Spinner>().degreesPerSecond = -540f;
        // A dark disc with bright teeth: the spin shows as the teeth go round, the teeth as danger.
        var disc = rt.CreateObject("disc", blade.Transform);
        // Turns the cylinder's axis from y to z, so the disc lies in the plane of play and its
        // face looks toward the view.
        disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        SceneParts.AddBox(disc, new Vector3(PropDefaults.SawRadius * 1.9f, 0.04f, PropDefaults.SawRadius * 1.9f), look.Iron, MeshShape.Cylinder);
        var ring = rt.CreateObject("ring", blade.Transform);
        // The layers step toward the view, which is -z, so that none hides the next: the disc's
        // front is at -0.02, the ring's at -0.035, the slot's at -0.04 and the cap's at -0.08.
        ring.Transform.LocalPosition = new Vector3(0f, 0f, -0.025f);
        ring.Transform.LocalRotation = disc.Transform.LocalRotation;
        SceneParts.AddBox(ring, new Vector3(PropDefaults.SawRadius * 1.2f, 0.02f, PropDefaults.SawRadius * 1.2f), look.Warning, MeshShape.Cylinder);
        const int Teeth = 12;
        for (var i = 0; i < Teeth; i++)
        {
            var tooth = rt.CreateObject("tooth", blade.Transform);
            var angle = i * 2f * MathF.PI / Teeth;
            // Tooth centres lie on a circle of radius 0.53, just past the disc's rim at 0.52. For
            // i = 3 the angle is 90 degrees, which puts the tooth at the top.
            tooth.Transform.LocalPosition = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * (PropDefaults.SawRadius * 0.97f);
            // The extra 45 degrees makes a corner of the square point straight out from the
            // centre, wherever the tooth sits.
            tooth.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle + (MathF.PI / 4f));
            SceneParts.AddBox(tooth, new Vector3(0.13f, 0.13f, 0.05f), look.Edge);
        }

        // One slot in the disc, so even a still picture shows which way it has turned.
        var slot = rt.CreateObject("slot", blade.Transform);
        // The slot runs from 0.11 to 0.385 out from the centre, on one side only, so the blade
        // does not look the same after part of a turn.
        slot.Transform.LocalPosition = new Vector3(PropDefaults.SawRadius * 0.45f, 0f, -0.03f);
        SceneParts.AddBox(slot, new Vector3(PropDefaults.SawRadius * 0.5f, 0.05f, 0.02f), look.WarningDark);

        var cap = rt.CreateObject("cap", hub.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, 0f, -0.05f);
        SceneParts.AddBox(cap, new Vector3(0.18f, 0.18f, 0.06f), look.Bloodied, MeshShape.Sphere);
        return root;
    }
}
