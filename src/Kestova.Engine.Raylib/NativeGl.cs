using System.Runtime.InteropServices;

namespace Kestova.Engine.Raylib;

/// <summary>
/// The few OpenGL 1.1 entry points the drawing library's own layer does not reach, taken from the system's
/// OpenGL library (they act on whatever context is current). Where they cannot be found they are not used.
/// </summary>
internal static unsafe class NativeGl
{
    public const int Texture2D = 0x0DE1;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int LessOrEqual = 0x0203;

    private static readonly delegate* unmanaged<int, uint, void> BindTextureFn;
    private static readonly delegate* unmanaged<int, int, int, void> TexParameterFn;

    static NativeGl()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib)
                && NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var parameter))
            {
                BindTextureFn = (delegate* unmanaged<int, uint, void>)bind;
                TexParameterFn = (delegate* unmanaged<int, int, int, void>)parameter;
                return;
            }
        }
    }

    /// <summary>
    /// Makes a depth texture answer reads with the share of its texels that lie beyond a given depth (the
    /// comparison done and blended by the texture unit: one read for a filtered shadow). False where it cannot.
    /// </summary>
    public static bool CompareDepth(uint texture)
    {
        if (BindTextureFn == null || TexParameterFn == null)
        {
            return false;
        }

        BindTextureFn(Texture2D, texture);
        TexParameterFn(Texture2D, TextureCompareMode, CompareRefToTexture);
        TexParameterFn(Texture2D, TextureCompareFunc, LessOrEqual);
        BindTextureFn(Texture2D, 0);
        return true;
    }
}
