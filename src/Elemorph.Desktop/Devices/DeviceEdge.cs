using System.Numerics;
using Elemorph.Engine.Input;

namespace Elemorph.Desktop.Devices;

/// <summary>What went down or up on a device.</summary>
public enum DeviceEdgeKind : byte
{
    /// <summary>The left mouse button went down.</summary>
    MouseDown,
    /// <summary>The left mouse button went up.</summary>
    MouseUp,
    /// <summary>A key went down.</summary>
    KeyDown,
    /// <summary>A key went up.</summary>
    KeyUp,
    /// <summary>A gamepad button went down.</summary>
    PadDown,
    /// <summary>A gamepad button went up.</summary>
    PadUp,
}

/// <summary>A press or a release as a device reported it, with where the mouse was (window units, y down).</summary>
public readonly record struct DeviceEdge(DeviceEdgeKind Kind, Key Key, PadButton Button, Vector2 Mouse)
{
    /// <summary>The left mouse button went down or up at <paramref name="mouse"/>.</summary>
    public static DeviceEdge OfMouse(bool down, Vector2 mouse) => new(down ? DeviceEdgeKind.MouseDown : DeviceEdgeKind.MouseUp, Key.None, default, mouse);

    /// <summary>The key went down or up.</summary>
    public static DeviceEdge OfKey(Key key, bool down, Vector2 mouse) => new(down ? DeviceEdgeKind.KeyDown : DeviceEdgeKind.KeyUp, key, default, mouse);

    /// <summary>The pad button went down or up.</summary>
    public static DeviceEdge OfPad(PadButton button, bool down, Vector2 mouse) => new(down ? DeviceEdgeKind.PadDown : DeviceEdgeKind.PadUp, Key.None, button, mouse);

    /// <summary>A press (not a release).</summary>
    public bool IsDown => Kind is DeviceEdgeKind.MouseDown or DeviceEdgeKind.KeyDown or DeviceEdgeKind.PadDown;
}
