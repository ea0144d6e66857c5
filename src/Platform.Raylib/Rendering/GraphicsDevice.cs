using System.Runtime.InteropServices;

namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// What the window's OpenGL context runs on, read from the driver's renderer string once a window is open, and
/// whether that is a software rasteriser (Mesa's llvmpipe, softpipe or swrast), where every pixel and every
/// sample costs CPU time.
/// </summary>
public static class GraphicsDevice
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] s_softwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer"];

    /// <summary>True when <paramref name="renderer"/> names a software rasteriser; false for null or empty (unknown counts as hardware).</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
        {
            return false;
        }
        foreach (string name in s_softwareNames)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// True when this machine can only draw in software, known before any window opens: Linux with no graphics
    /// device nodes under /dev/dri. Elsewhere, or with a device, it takes the driver's renderer string to know.
    /// </summary>
    public static bool HasNoGraphicsDevice(string deviceFolder = "/dev/dri") =>
        OperatingSystem.IsLinux() && (!Directory.Exists(deviceFolder) || Directory.GetFileSystemEntries(deviceFolder).Length == 0);

    /// <summary>The current context's GL_RENDERER string; empty when it cannot be read. Needs an open window.</summary>
    public static unsafe string ReadRendererName()
    {
        try
        {
            var getString = FindGetString();
            if (getString == null)
            {
                return "";
            }
            byte* text = getString(GlRenderer);
            return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "";
        }
    }

    /// <summary>
    /// The current context's glFlush, which hands the draws so far to the driver to carry out while more are issued;
    /// null when it cannot be found. Needs an open window.
    /// </summary>
    internal static unsafe delegate* unmanaged<void> FindFlush()
    {
        try
        {
            return (delegate* unmanaged<void>)FindGlFunction("glFlush");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static unsafe delegate* unmanaged<uint, byte*> FindGetString() => (delegate* unmanaged<uint, byte*>)FindGlFunction("glGetString");

    private static unsafe nint FindGlFunction(string name)
    {
        // Raylib keeps the GL entry points it loaded in exported pointers; that is the context's own function.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot))
        {
            var function = *(nint*)slot;
            if (function != 0)
            {
                return function;
            }
        }
        string system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(system, out var gl) && NativeLibrary.TryGetExport(gl, name, out var export))
        {
            return export;
        }
        return 0;
    }
}
