using System.Numerics;
using System.Runtime.InteropServices;
using Elemorph.Engine.Rendering;

namespace Elemorph.Desktop.Rendering;

/// <summary>
/// What one drawn instance hands the instanced lighting shader, laid out as its vertex
/// attributes read it (see <see cref="LitShader.InstancedVertex"/>).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public const int Stride = 36 * sizeof(float);

    public Matrix4x4 Model;
    public Vector4 Normal0;
    public Vector4 Normal1;
    public Vector4 Normal2;
    public Vector4 Color;
    public Vector4 Emission;

    /// <summary>
    /// One object at <paramref name="model"/> in <paramref name="material"/>, tinted. The colour goes
    /// through bytes as Raylib's material colour always did, so a batch shades exactly like one draw per object.
    /// </summary>
    public static InstanceData For(in Matrix4x4 model, Material material, Color tint)
    {
        var normal = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        return new InstanceData
        {
            Model = model,
            Normal0 = new Vector4(normal.M11, normal.M12, normal.M13, material.RimStrength),
            Normal1 = new Vector4(normal.M21, normal.M22, normal.M23, material.Unlit ? 1f : 0f),
            Normal2 = new Vector4(normal.M31, normal.M32, normal.M33, 0f),
            Color = Quantised(RaylibColors.Multiply(material.Color, tint)),
            Emission = new Vector4(material.Emission.R, material.Emission.G, material.Emission.B, 0f),
        };
    }

    /// <summary>A colour as the GPU saw it through a byte per channel.</summary>
    public static Vector4 Quantised(Color c) => new(
        RaylibColors.ToByte(c.R) / 255f, RaylibColors.ToByte(c.G) / 255f, RaylibColors.ToByte(c.B) / 255f, RaylibColors.ToByte(c.A) / 255f);

    /// <summary>True when the instance blends with what is behind it, so it must keep its place in the draw order.</summary>
    public readonly bool Translucent => Color.W < 1f;
}
