using System.Runtime.CompilerServices;

namespace Pipkindle.Engine;

/// <summary>
/// How the few hot loops that run before tiered compilation could reach them (a kept page's meshes and
/// hashes, in its first frame) are compiled. Where the program is precompiled (published builds), they
/// are left to it: a method marked for full optimisation at once is never precompiled, and would be
/// compiled on the spot. Elsewhere (a development build) they are compiled optimised at once.
/// </summary>
static class Hot
{
#if PRECOMPILED
    public const MethodImplOptions Loop = 0;
#else
    public const MethodImplOptions Loop = MethodImplOptions.AggressiveOptimization;
#endif
}
