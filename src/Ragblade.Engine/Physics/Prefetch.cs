using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Ragblade.Engine.Physics;

/// <summary>
/// Asks the processor to start loading the bodies a step's loop reaches a few turns later: the
/// bodies, their transforms and solver bodies lie all over the heap, and waiting for each in turn
/// costs more than the work on it. Hints only: a stale or missing address does no harm.
/// </summary>
internal static class Prefetch
{
    private const int Distance = 4;

    public static void Ahead(ReadOnlySpan<PhysicsBody> bodies, int index)
    {
        if (!Sse.IsSupported)
        {
            return;
        }

        // The body first; a few turns later, once it has come in, what it points to.
        if (index + (2 * Distance) < bodies.Length)
        {
            Line(bodies[index + (2 * Distance)]);
        }

        if (index + Distance < bodies.Length)
        {
            var body = bodies[index + Distance];
            Line(body.Transform);
            Line(body.Jitter);
        }
    }

    private static unsafe void Line(object target) => Sse.Prefetch0(*(void**)Unsafe.AsPointer(ref target));
}
