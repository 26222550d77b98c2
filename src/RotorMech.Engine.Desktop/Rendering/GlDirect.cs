using System.Runtime.InteropServices;

namespace RotorMech.Engine.Desktop.Rendering;

/// <summary>The one OpenGL call raylib does not offer: clearing depth alone, for cameras that
/// draw over another camera's picture.</summary>
internal static unsafe class GlDirect
{
    const uint DepthBufferBit = 0x100;
    static delegate* unmanaged<uint, void> glClear;
    static bool looked;

    /// <summary>False where the system's OpenGL library cannot be reached.</summary>
    public static bool ClearDepth()
    {
        if (!looked)
        {
            looked = true;
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, "glClear", out var fn))
                glClear = (delegate* unmanaged<uint, void>)fn;
            else
                Log.Warning("Could not reach OpenGL's glClear; a camera that clears only depth clears everything");
        }
        if (glClear == null) return false;
        glClear(DepthBufferBit);
        return true;
    }
}
