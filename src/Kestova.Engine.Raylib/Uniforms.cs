/*
 * Hands single values to rlgl, which writes them to whichever shader program is in use at the
 * call, so the caller must enable the program that owns the location first.
 */
using System.Numerics;
using Raylib_cs;

namespace Kestova.Engine.Raylib;

/// <summary>Sets a shader program's uniforms; a location the program does not have (-1) is left alone.</summary>
internal static unsafe class Uniforms
{
    public static void SetMatrix(int location, Matrix4x4 m)
    {
        if (location >= 0)
        {
            // Goes through GlMath.ToGl, since rlgl takes the matrix as given.
            Rlgl.SetUniformMatrix(location, GlMath.ToGl(m));
        }
    }

    public static void SetInt(int location, int value)
    {
        if (location >= 0)
        {
            // A by-value parameter lives on the stack, so its address needs no pinning.
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
        }
    }

    public static void SetFloat(int location, float value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
        }
    }

    public static void SetVec2(int location, Vector2 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
        }
    }

    public static void SetVec3(int location, Vector3 value)
    {
        if (location >= 0)
        {
            // The type tag tells rlgl how much to read through the pointer: three floats here, 12
            // bytes, so it must match the parameter's type.
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    public static void SetVec4(int location, Vector4 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
        }
    }
}
