using System.Runtime.InteropServices;
using Raylib_cs;

namespace Polo.Desktop.Rendering;

/// <summary>
/// The two GL calls raylib does not wrap: a clear of colour, depth and stencil at once, and the
/// depth test's comparison. Taken from raylib's own GL loader where its library exports it, else
/// from the system's GL library; <see cref="Load"/> gives null when neither has them.
/// </summary>
internal sealed unsafe class GlCalls
{
    private const uint ColorBufferBit = 0x4000;
    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;
    private const uint Less = 0x0201;
    private const uint LessOrEqual = 0x0203;

    private readonly delegate* unmanaged<uint, void> clear;
    private readonly delegate* unmanaged<uint, void> depthFunc;

    private GlCalls(delegate* unmanaged<uint, void> clear, delegate* unmanaged<uint, void> depthFunc)
    {
        this.clear = clear;
        this.depthFunc = depthFunc;
    }

    /// <summary>Call with the window's GL context current.</summary>
    public static GlCalls? Load()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glClear", out var clearSlot)
            && NativeLibrary.TryGetExport(raylib, "glad_glDepthFunc", out var depthSlot))
        {
            // raylib's loader keeps each entry point in an exported variable.
            var fromRaylib = Make(*(IntPtr*)clearSlot, *(IntPtr*)depthSlot);
            if (fromRaylib is not null) return fromRaylib;
        }
        var system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(system, out var gl)
            && NativeLibrary.TryGetExport(gl, "glClear", out var clearEntry)
            && NativeLibrary.TryGetExport(gl, "glDepthFunc", out var depthEntry))
            return Make(clearEntry, depthEntry);
        return null;
    }

    private static GlCalls? Make(IntPtr clear, IntPtr depthFunc) =>
        clear == IntPtr.Zero || depthFunc == IntPtr.Zero ? null
            : new GlCalls((delegate* unmanaged<uint, void>)clear, (delegate* unmanaged<uint, void>)depthFunc);

    /// <summary>
    /// Clears to raylib's clear colour. Software GL keeps depth and stencil in one word and clears
    /// the depth alone by reading and rewriting every pixel; both at once is a plain fill.
    /// </summary>
    public void ClearAll() => clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);

    /// <summary>A fragment at the same depth as what is drawn loses (true) or wins (false, raylib's setting).</summary>
    public void DepthTieKeepsFirst(bool keepFirst) => depthFunc(keepFirst ? Less : LessOrEqual);
}
