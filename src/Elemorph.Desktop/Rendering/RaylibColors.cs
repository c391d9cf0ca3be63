/*
 * Multiplies colours as unclamped floats and limits them to Raylib's byte range only on
 * conversion.
 */
using EngineColor = Elemorph.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Elemorph.Desktop.Rendering;

/// <summary>Conversions between the engine's float colours and Raylib's bytes.</summary>
public static class RaylibColors
{
    public static RlColor ToRaylib(this EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping comes before the byte cast, which would otherwise wrap: 1.2 gives 306, stored as
    /// 255, not 50.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
