using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pipkindle;

/// <summary>
/// rlgl's per-vertex calls without the managed-to-native transition. They only store a few numbers
/// in rlgl's batch (at worst flushing it), never block and never call back into managed code, so
/// skipping the transition is safe; a frame makes some ten thousand of them.
/// </summary>
static unsafe partial class FastRlgl
{
    const string Lib = "raylib";

    [LibraryImport(Lib, EntryPoint = "rlVertex2f"), SuppressGCTransition, UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static partial void Vertex2f(float x, float y);

    [LibraryImport(Lib, EntryPoint = "rlTexCoord2f"), SuppressGCTransition, UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static partial void TexCoord2f(float x, float y);

    [LibraryImport(Lib, EntryPoint = "rlColor4ub"), SuppressGCTransition, UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static partial void Color4ub(byte r, byte g, byte b, byte a);
}
