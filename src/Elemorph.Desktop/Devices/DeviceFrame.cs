using System.Numerics;
using Elemorph.Engine.Input;

namespace Elemorph.Desktop.Devices;

/// <summary>
/// What the mouse, the keyboard and the gamepad did over one drawn frame: every press and release
/// in the order they came (so a press and its release between two frames both count), and how
/// things stand at the end of it. The host reads one of these a frame; it is reused, never remade.
/// </summary>
public sealed class DeviceFrame
{
    /// <summary>The most edges a frame keeps; more in one frame than any hands can make are dropped.</summary>
    public const int MaxEdges = 64;

    private readonly DeviceEdge[] _edges = new DeviceEdge[MaxEdges];

    /// <summary>The presses and releases, oldest first.</summary>
    public ReadOnlySpan<DeviceEdge> Edges => _edges.AsSpan(0, EdgeCount);

    /// <summary>How many edges the frame holds.</summary>
    public int EdgeCount { get; private set; }

    /// <summary>The mouse position in window units (what the operating system reports), y down.</summary>
    public Vector2 Mouse { get; set; }

    /// <summary>The left mouse button is down.</summary>
    public bool MouseHeld { get; set; }

    /// <summary>Which keys are down, by <see cref="Key"/>.</summary>
    public bool[] Keys { get; } = new bool[InputNames.KeyCount];

    /// <summary>A gamepad is connected (the first one found).</summary>
    public bool PadConnected { get; set; }

    /// <summary>The gamepad's sticks by <see cref="PadAxis"/>, -1..1, y down as pads report them, dead zone applied.</summary>
    public float[] PadAxes { get; } = new float[(int)PadAxis.RightY + 1];

    /// <summary>Which gamepad buttons are down, by <see cref="PadButton"/>.</summary>
    public bool[] PadButtons { get; } = new bool[(int)PadButton.DpadRight + 1];

    /// <summary>Adds a press or release after the ones already there.</summary>
    public void Add(in DeviceEdge edge)
    {
        if (EdgeCount < MaxEdges)
        {
            _edges[EdgeCount++] = edge;
        }
    }

    /// <summary>Forgets the edges (the state stays).</summary>
    public void ClearEdges() => EdgeCount = 0;

    /// <summary>Copies everything into <paramref name="into"/>.</summary>
    public void CopyTo(DeviceFrame into)
    {
        _edges.AsSpan(0, EdgeCount).CopyTo(into._edges);
        into.EdgeCount = EdgeCount;
        into.Mouse = Mouse;
        into.MouseHeld = MouseHeld;
        Keys.CopyTo(into.Keys, 0);
        into.PadConnected = PadConnected;
        PadAxes.CopyTo(into.PadAxes, 0);
        PadButtons.CopyTo(into.PadButtons, 0);
    }
}
